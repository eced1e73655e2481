using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>One row of the "pullOffpetals" table.</summary>
public sealed class PullOffPetalsItem : TimedGameItem
{
    /// <summary>The flower has this many petals, so at most this many bees find a seat.</summary>
    public const int MaxBees = 12;

    /// <summary>Bees perched on the flower when the round begins, 0 to 12.</summary>
    public string beeNum = "";

    public int BeeNum => ConfigNumber.Parse(beeNum);

    protected override void CheckFields(RowCheck row) => row
        .Integer(nameof(beeNum), beeNum)
        .Rule(nameof(beeNum), BeeNum is >= 0 and <= MaxBees ? null : $"\"{beeNum}\" is not a number of bees from 0 to {MaxBees}");
}

/// <summary>The "pullOffpetals" table, loaded once at start.</summary>
public sealed class PullOffPetalsModel : GameTable<PullOffPetalsItem>
{
    public static PullOffPetalsModel gameInstance => Live.Single(static () => new PullOffPetalsModel());

    public override string FileName => "pullOffpetals";
    public Dictionary<string, PullOffPetalsItem> pullOffPetalsDic => Rows;

    public PullOffPetalsItem? GetPullOffPetalsByStage(int stage, int round) => Lookup(stage, round);
}
