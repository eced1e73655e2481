using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>One row of the "findsame" table.</summary>
public sealed class FindSameItem : TimedGameItem
{
    /// <summary>The most pairs a round can hold: the scene has two cards of each of this many fruits.</summary>
    public const int MaxPairs = 9;

    /// <summary>Pairs in this round, 1 to 9: the fruits 1 to <c>pairNum</c> take part.</summary>
    public string pairNum = "";

    public int PairNum => ConfigNumber.Parse(pairNum);

    /// <summary>The resource path of the picture on the face of fruit <paramref name="fruit"/>'s cards.</summary>
    public static string FacePicture(int fruit) => "FindSame/fruit_" + ConfigNumber.Format(fruit);

    protected override void CheckFields(RowCheck row)
    {
        row.Integer(nameof(pairNum), pairNum);
        int pairs = PairNum;
        row.Rule(nameof(pairNum), pairs is < 1 or > MaxPairs ? $"\"{pairNum}\" is not a number of pairs from 1 to {MaxPairs}" : null);
        var resources = GameEngine.Current.Resources;
        for (int f = 1; f <= pairs; f++)
        {
            string picture = FacePicture(f);
            row.Rule(nameof(pairNum), resources.HasFile(picture, ".svg", ".png") ? null : $"{pairs} needs the picture {picture}, which is missing");
        }
    }
}

/// <summary>The "findsame" table, loaded once at start.</summary>
public sealed class FindSameModel : GameTable<FindSameItem>
{
    public static FindSameModel gameInstance => Live.Single(static () => new FindSameModel());

    public override string FileName => "findsame";
    public Dictionary<string, FindSameItem> findSameDic => Rows;

    public FindSameItem? GetFindSameByStage(int stage, int round) => Lookup(stage, round);
}
