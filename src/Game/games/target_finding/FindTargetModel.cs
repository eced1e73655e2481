using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>One row of the "findtarget" table.</summary>
public sealed class FindTargetItem : TimedGameItem
{
}

/// <summary>The "findtarget" table, loaded once at start.</summary>
public sealed class FindTargetModel : GameTable<FindTargetItem>
{
    public static FindTargetModel gameInstance => Live.Single(static () => new FindTargetModel());

    public override string FileName => "findtarget";
    public Dictionary<string, FindTargetItem> findTargetDic => Rows;

    public FindTargetItem? GetFindTargetByStage(int stage, int round) => Lookup(stage, round);
}
