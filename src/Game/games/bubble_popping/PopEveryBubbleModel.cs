using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.BubblePopping;

/// <summary>One row of the "popeverybubble" table.</summary>
public sealed class PopEveryBubbleItem : TimedGameItem
{
    /// <summary>How many bubbles of this round's sheet are red (0 to 104).</summary>
    public string redNum = "";
    public int RedNum => ConfigNumber.Parse(redNum);

    protected override void CheckFields(RowCheck row) => row.Integer(nameof(redNum), redNum);
}

/// <summary>The "popeverybubble" table, loaded once at start.</summary>
public sealed class PopEveryBubbleModel : GameTable<PopEveryBubbleItem>
{
    public static PopEveryBubbleModel gameInstance => Live.Single(static () => new PopEveryBubbleModel());

    public override string FileName => "popeverybubble";
    public Dictionary<string, PopEveryBubbleItem> popEveryBubbleDic => Rows;

    public PopEveryBubbleItem? GetPopEveryBubbleByStage(int stage, int round) => Lookup(stage, round);
}
