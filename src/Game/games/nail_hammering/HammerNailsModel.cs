using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>One row of the "hammernails" table.</summary>
public sealed class HammerNailsItem : TimedGameItem
{
    /// <summary>Nails shown in this round.</summary>
    public string dingziNum = "";
    /// <summary>The smallest and largest starting count of a shown nail (1 is flush; at most 7).</summary>
    public string minNum = "";
    public string maxNum = "";

    public int DingziNum => ConfigNumber.Parse(dingziNum);
    public int MinNum => ConfigNumber.Parse(minNum);
    public int MaxNum => ConfigNumber.Parse(maxNum);

    protected override void CheckFields(RowCheck row) => row
        .Integer(nameof(dingziNum), dingziNum)
        .Integer(nameof(minNum), minNum)
        .Integer(nameof(maxNum), maxNum);
}

/// <summary>The "hammernails" table, loaded once at start.</summary>
public sealed class HammerNailsModel : GameTable<HammerNailsItem>
{
    public static HammerNailsModel gameInstance => Live.Single(static () => new HammerNailsModel());

    public override string FileName => "hammernails";
    public Dictionary<string, HammerNailsItem> hammerNailsDic => Rows;

    public HammerNailsItem? GetHammerNailsByStage(int stage, int round) => Lookup(stage, round);
}
