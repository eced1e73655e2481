using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>One row of the "findtarget" table.</summary>
public sealed class FindTargetItem : TimedGameItem
{
    /// <summary>The target's picture, "UI/FindTarget/" + this name.</summary>
    public string targetRes = "";
    /// <summary>Uniform scale of the target piece (a decimal).</summary>
    public string targetSize = "";
    /// <summary>The decoy groups, three parallel lists: picture name, scale (decimal) and number of pieces of each.</summary>
    public List<string> otherRess = new();
    public List<string> otherSizes = new();
    public List<string> otherNums = new();

    public float TargetSize => ConfigNumber.ParseFloat(targetSize);

    protected override void CheckFields(RowCheck row) => row
        .Decimal(nameof(targetSize), targetSize)
        .List(nameof(otherRess), otherRess)
        .Decimals(nameof(otherSizes), otherSizes)
        .Integers(nameof(otherNums), otherNums)
        .Rule(nameof(otherSizes), otherSizes.Count == otherRess.Count ? null : $"has {otherSizes.Count} entries for {otherRess.Count} groups in otherRess")
        .Rule(nameof(otherNums), otherNums.Count == otherRess.Count ? null : $"has {otherNums.Count} entries for {otherRess.Count} groups in otherRess");
}

/// <summary>The "findtarget" table, loaded once at start.</summary>
public sealed class FindTargetModel : GameTable<FindTargetItem>
{
    public static FindTargetModel gameInstance => Live.Single(static () => new FindTargetModel());

    public override string FileName => "findtarget";
    public Dictionary<string, FindTargetItem> findTargetDic => Rows;

    public FindTargetItem? GetFindTargetByStage(int stage, int round) => Lookup(stage, round);
}
