using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>One row of the "pullOffpetals" table.</summary>
public sealed class PullOffPetalsItem : TimedGameItem
{
    /// <summary>Bees perched on the flower when the round begins, 0 to 12.</summary>
    public string beeNum = "";

    public int BeeNum => ConfigNumber.Parse(beeNum);

    protected override void CheckFields(RowCheck row) => row.Integer(nameof(beeNum), beeNum);
}

/// <summary>The "pullOffpetals" table, loaded once at start.</summary>
public sealed class PullOffPetalsModel : GameTable<PullOffPetalsItem>
{
    public static PullOffPetalsModel gameInstance => Live.Single(static () => new PullOffPetalsModel());

    public override string FileName => "pullOffpetals";
    public Dictionary<string, PullOffPetalsItem> pullOffPetalsDic => Rows;

    public PullOffPetalsItem? GetPullOffPetalsByStage(int stage, int round) => Lookup(stage, round);
}
