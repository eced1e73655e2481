using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>One row of the "rolldice" table.</summary>
public sealed class RollDiceItem : TimedGameItem
{
}

/// <summary>The "rolldice" table, loaded once at start.</summary>
public sealed class RollDiceModel : GameTable<RollDiceItem>
{
    public static RollDiceModel gameInstance => Live.Single(static () => new RollDiceModel());

    public override string FileName => "rolldice";
    public Dictionary<string, RollDiceItem> rollDiceDic => Rows;

    public RollDiceItem? GetRollDiceByStage(int stage, int round) => Lookup(stage, round);
}
