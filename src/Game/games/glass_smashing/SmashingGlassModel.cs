using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>One row of the "smashingglass" table.</summary>
public sealed class SmashingGlassItem : GameItem
{
}

/// <summary>The "smashingglass" table, loaded once at start.</summary>
public sealed class SmashingGlassModel : GameTable<SmashingGlassItem>
{
    public static SmashingGlassModel gameInstance => Live.Single(static () => new SmashingGlassModel());

    public override string FileName => "smashingglass";
    public Dictionary<string, SmashingGlassItem> smashingGlassDic => Rows;

    public SmashingGlassItem? GetSmashingGlassByStage(int stage, int round) => Lookup(stage, round);
}
