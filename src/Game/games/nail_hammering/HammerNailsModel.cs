using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>One row of the "hammernails" table.</summary>
public sealed class HammerNailsItem : TimedGameItem
{
}

/// <summary>The "hammernails" table, loaded once at start.</summary>
public sealed class HammerNailsModel : GameTable<HammerNailsItem>
{
    public static HammerNailsModel gameInstance => Live.Single(static () => new HammerNailsModel());

    public override string FileName => "hammernails";
    public Dictionary<string, HammerNailsItem> hammerNailsDic => Rows;

    public HammerNailsItem? GetHammerNailsByStage(int stage, int round) => Lookup(stage, round);
}
