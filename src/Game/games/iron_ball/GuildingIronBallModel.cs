using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>One row of the "guildingironball" table.</summary>
public sealed class GuildingIronBallItem : TimedGameItem
{
}

/// <summary>The "guildingironball" table, loaded once at start.</summary>
public sealed class GuildingIronBallModel : GameTable<GuildingIronBallItem>
{
    public static GuildingIronBallModel gameInstance => Live.Single(static () => new GuildingIronBallModel());

    public override string FileName => "guildingironball";
    public Dictionary<string, GuildingIronBallItem> guildingIronBallDic => Rows;

    public GuildingIronBallItem? GetGuildingIronBallByStage(int stage, int round) => Lookup(stage, round);
}
