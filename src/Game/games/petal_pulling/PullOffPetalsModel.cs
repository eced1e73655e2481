using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>One row of the "pullOffpetals" table.</summary>
public sealed class PullOffPetalsItem : TimedGameItem
{
}

/// <summary>The "pullOffpetals" table, loaded once at start.</summary>
public sealed class PullOffPetalsModel : GameTable<PullOffPetalsItem>
{
    public static PullOffPetalsModel gameInstance => Live.Single(static () => new PullOffPetalsModel());

    public override string FileName => "pullOffpetals";
    public Dictionary<string, PullOffPetalsItem> pullOffPetalsDic => Rows;

    public PullOffPetalsItem? GetPullOffPetalsByStage(int stage, int round) => Lookup(stage, round);
}
