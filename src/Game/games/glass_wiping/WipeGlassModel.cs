using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>One row of the "wipeglass" table.</summary>
public sealed class WipeGlassItem : TimedGameItem
{
}

/// <summary>The "wipeglass" table, loaded once at start.</summary>
public sealed class WipeGlassModel : GameTable<WipeGlassItem>
{
    public static WipeGlassModel gameInstance => Live.Single(static () => new WipeGlassModel());

    public override string FileName => "wipeglass";
    public Dictionary<string, WipeGlassItem> wipeGlassDic => Rows;

    public WipeGlassItem? GetWipeGlassByStage(int stage, int round) => Lookup(stage, round);
}
