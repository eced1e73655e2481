using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games;

/// <summary>One row of the "guildingironball" table.</summary>
public sealed class GuildingIronBallItem : TimedGameItem
{
    /// <summary>The camera framing: 1 close on the upper left of the board, anything else the whole board.</summary>
    public string playType = "";
    /// <summary>Cells (1 to 126) of the ball's start and of the hole.</summary>
    public string startNum = "";
    public string endNum = "";
    /// <summary>Open cells; a cell listed here stays open even when it is also in <see cref="redNums"/>.</summary>
    public List<string> blankNums = new();
    /// <summary>Cells that hold a glass block.</summary>
    public List<string> redNums = new();

    public int PlayType => ConfigNumber.Parse(playType);
    public int StartNum => ConfigNumber.Parse(startNum);
    public int EndNum => ConfigNumber.Parse(endNum);

    protected override void CheckFields(RowCheck row) => row
        .Integer(nameof(playType), playType)
        .Integer(nameof(startNum), startNum)
        .Integer(nameof(endNum), endNum)
        .Integers(nameof(blankNums), blankNums)
        .Integers(nameof(redNums), redNums);
}

/// <summary>The "guildingironball" table, loaded once at start.</summary>
public sealed class GuildingIronBallModel : GameTable<GuildingIronBallItem>
{
    public static GuildingIronBallModel gameInstance => Live.Single(static () => new GuildingIronBallModel());

    public override string FileName => "guildingironball";
    public Dictionary<string, GuildingIronBallItem> guildingIronBallDic => Rows;

    public GuildingIronBallItem? GetGuildingIronBallByStage(int stage, int round) => Lookup(stage, round);
}
