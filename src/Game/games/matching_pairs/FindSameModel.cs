using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>One row of the "findsame" table.</summary>
public sealed class FindSameItem : TimedGameItem
{
    /// <summary>Pairs in this round, 1 to 9: the fruits 1 to <c>pairNum</c> take part.</summary>
    public string pairNum = "";

    public int PairNum => ConfigNumber.Parse(pairNum);

    protected override void CheckFields(RowCheck row) => row.Integer(nameof(pairNum), pairNum);
}

/// <summary>The "findsame" table, loaded once at start.</summary>
public sealed class FindSameModel : GameTable<FindSameItem>
{
    public static FindSameModel gameInstance => Live.Single(static () => new FindSameModel());

    public override string FileName => "findsame";
    public Dictionary<string, FindSameItem> findSameDic => Rows;

    public FindSameItem? GetFindSameByStage(int stage, int round) => Lookup(stage, round);
}
