using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>One row of the "rolldice" table.</summary>
public sealed class RollDiceItem : TimedGameItem
{
    /// <summary>The task: 1 a sum above <c>m</c>, 2 at least <c>m</c> dice showing <c>n</c>, else at least <c>m</c> dice alike.</summary>
    public string playType = "";
    public string m = "";
    /// <summary>The face value that task 2 asks for.</summary>
    public string n = "";

    public int PlayType => ConfigNumber.Parse(playType);
    public int M => ConfigNumber.Parse(m);
    public int N => ConfigNumber.Parse(n);

    protected override void CheckFields(RowCheck row) => row
        .Integer(nameof(playType), playType)
        .Integer(nameof(m), m)
        .Integer(nameof(n), n);
}

/// <summary>The "rolldice" table, loaded once at start.</summary>
public sealed class RollDiceModel : GameTable<RollDiceItem>
{
    public static RollDiceModel gameInstance => Live.Single(static () => new RollDiceModel());

    public override string FileName => "rolldice";
    public Dictionary<string, RollDiceItem> rollDiceDic => Rows;

    public RollDiceItem? GetRollDiceByStage(int stage, int round) => Lookup(stage, round);
}
