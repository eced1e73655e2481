/*
 * Checks the dice and maze tables against the stage table through the TiltContent validators,
 * which return lists of problem texts. The first test starts the game on its shipped tables,
 * expects both lists to be empty, then looks at where the loaded maze rows put their glass. The
 * second swaps in three small tables with planted mistakes and expects exactly those back, in
 * order. Both start the driver first, because the stage list and the two model instances are read
 * from the running game.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games;
using Fidgetorium.Game.Games.IronBall;

namespace Fidgetorium.Game.Tests;

/// <summary>The shipped "rolldice" and "guildingironball" tables, row by row, for every stage the stage table routes to them.</summary>
public class IronBallContentTests
{
    [Fact]
    public void Every_routed_dice_task_can_be_met_and_every_routed_maze_has_a_way_to_the_hole()
    {
        using var driver = new GameDriver().Start();
        var stages = driver.Model.stageDic.Values.ToList();
        // With no stage routed to a game, its empty problem list below would prove nothing, so the
        // routing is checked first.
        Assert.Contains(stages, s => s.sence == "RollDice");
        Assert.Contains(stages, s => s.sence == "GuildingIronBall");
        Assert.Empty(TiltContent.DiceProblems(stages, RollDiceModel.gameInstance));
        Assert.Empty(TiltContent.MazeProblems(stages, GuildingIronBallModel.gameInstance));

        foreach (var row in GuildingIronBallModel.gameInstance.All)
        {
            var kinds = MazeRules.Layout(row);
            // Glass waits where a careless tilt goes: beside cells the ball can reach, not on the way itself.
            var reach = new HashSet<int> { Array.IndexOf(kinds, CellKind.Start) };
            // Flood fill from the start cell. The set doubles as the visited mark: a cell is
            // pushed only when Add accepts it, so the loop ends. Walls and glass are not entered.
            var todo = new Stack<int>(reach);
            while (todo.Count > 0)
                foreach (int n in MazeRules.Neighbours(todo.Pop()))
                    if (kinds[n] is not (CellKind.Wall or CellKind.Glass) && reach.Add(n)) todo.Push(n);
            // Counts glass cells, not contacts: one that touches three reached cells still adds
            // one.
            int glassInReach = Enumerable.Range(1, MazeRules.Cells).Count(c => kinds[c] == CellKind.Glass && MazeRules.Neighbours(c).Any(reach.Contains));
            Assert.True(glassInReach >= 2, $"stage {row.stage} round {row.round} puts glass where the ball can go");
            Assert.DoesNotContain(MazeRules.Path(kinds)!, c => kinds[c] == CellKind.Glass);
        }
    }

    [Fact]
    public void A_bad_row_is_named_by_file_stage_and_round()
    {
        // Ids 1 to 3 route dice stage 1 and maze stages 1 and 2. Maze stage 2 gets no row below,
        // which yields "missing (level 3)", the 3 being its id here.
        const string stage = "{\"Datas\":[" +
            "{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"9\",\"sence\":\"RollDice\",\"stage\":\"1\",\"icon\":\"\"}," +
            "{\"open\":\"1\",\"id\":\"2\",\"gameType\":\"10\",\"sence\":\"GuildingIronBall\",\"stage\":\"1\",\"icon\":\"\"}," +
            "{\"open\":\"1\",\"id\":\"3\",\"gameType\":\"10\",\"sence\":\"GuildingIronBall\",\"stage\":\"2\",\"icon\":\"\"}]}";
        // Round 1 must pass and rounds 2 and 3 must fail. Stage 7 must stay unreported, which the
        // exact count of two checks.
        const string dice = "{\"Datas\":[" +
            "{\"stage\":\"1\",\"round\":\"1\",\"totalRound\":\"3\",\"totalTime\":\"60\",\"playType\":\"1\",\"m\":\"9\",\"n\":\"0\"}," +
            "{\"stage\":\"1\",\"round\":\"2\",\"totalRound\":\"3\",\"totalTime\":\"60\",\"playType\":\"1\",\"m\":\"18\",\"n\":\"0\"}," +
            "{\"stage\":\"1\",\"round\":\"3\",\"totalRound\":\"3\",\"totalTime\":\"60\",\"playType\":\"3\",\"m\":\"4\",\"n\":\"0\"}," +
            "{\"stage\":\"7\",\"round\":\"1\",\"totalRound\":\"1\",\"totalTime\":\"60\",\"playType\":\"1\",\"m\":\"99\",\"n\":\"0\"}]}"; // not routed
        // Round 1 is a valid way 1, 2, 3. Round 2 differs only in its start, 127, one past the
        // last cell.
        const string maze = "{\"Datas\":[" +
            "{\"stage\":\"1\",\"round\":\"1\",\"totalRound\":\"2\",\"totalTime\":\"60\",\"playType\":\"2\",\"startNum\":\"1\",\"endNum\":\"3\",\"blankNums\":[\"2\"],\"redNums\":[]}," +
            "{\"stage\":\"1\",\"round\":\"2\",\"totalRound\":\"2\",\"totalTime\":\"60\",\"playType\":\"2\",\"startNum\":\"127\",\"endNum\":\"3\",\"blankNums\":[\"2\"],\"redNums\":[]}]}";
        using var driver = new GameDriver(tables: new Dictionary<string, string> { ["stage"] = stage, ["rolldice"] = dice, ["guildingironball"] = maze }).Start();
        var stages = driver.Model.stageDic.Values.ToList();

        var diceProblems = TiltContent.DiceProblems(stages, RollDiceModel.gameInstance);
        Assert.Equal(2, diceProblems.Count);
        Assert.StartsWith("Jsons/rolldice stage 1 round 2: the task can never be met", diceProblems[0]);
        Assert.StartsWith("Jsons/rolldice stage 1 round 3: the task can never be met", diceProblems[1]);

        var mazeProblems = TiltContent.MazeProblems(stages, GuildingIronBallModel.gameInstance);
        Assert.Equal(new[] { "Jsons/guildingironball stage 1 round 2: startNum '127' is not a cell 1..126", "Jsons/guildingironball stage 2 round 1: missing (level 3)" }, mazeProblems);
    }
}
