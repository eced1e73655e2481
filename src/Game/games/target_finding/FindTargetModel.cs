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

    /// <summary>
    /// The numbers and lists the pile reads, the three decoy lists of one length, and a picture for every name. A fault
    /// names the file and the row, and this row's stage and round.
    /// </summary>
    protected override void CheckFields(RowCheck row)
    {
        try
        {
            row.Decimal(nameof(targetSize), targetSize)
                .List(nameof(otherRess), otherRess)
                .Decimals(nameof(otherSizes), otherSizes)
                .Integers(nameof(otherNums), otherNums)
                .Rule(nameof(otherSizes), otherSizes.Count == otherRess.Count ? null : $"has {otherSizes.Count} entries for {otherRess.Count} groups in otherRess")
                .Rule(nameof(otherNums), otherNums.Count == otherRess.Count ? null : $"has {otherNums.Count} entries for {otherRess.Count} groups in otherRess")
                .Rule(nameof(targetRes), MissingPicture(targetRes) ? $"\"{targetRes}\" has no picture {Folder}{targetRes}" : null);
            for (int i = 0; i < otherRess.Count; i++)
                row.Rule(nameof(otherRess), MissingPicture(otherRess[i]) ? $"entry {i + 1} \"{otherRess[i]}\" has no picture {Folder}{otherRess[i]}" : null);
        }
        catch (GameDataException e)
        {
            throw new GameDataException($"{e.Message} (stage {stage}, round {round})");
        }
    }

    const string Folder = "UI/FindTarget/";

    static bool MissingPicture(string name)
    {
        var resources = GameEngine.Current.Resources;
        return string.IsNullOrEmpty(name) || !(resources.HasFile(Folder + name, ".svg", ".png") || resources.HasSpriteMaker(Folder + name));
    }
}

/// <summary>The "findtarget" table, loaded once at start.</summary>
public sealed class FindTargetModel : GameTable<FindTargetItem>
{
    public static FindTargetModel gameInstance => Live.Single(static () => new FindTargetModel());

    public override string FileName => "findtarget";
    public Dictionary<string, FindTargetItem> findTargetDic => Rows;

    public FindTargetItem? GetFindTargetByStage(int stage, int round) => Lookup(stage, round);
}
