/*
 * Checks two balloon controllers, one through its stage data and a playing bot, the other through
 * direct calls. BalloonContentTests has the bot win each stage, then compares neighbouring stage
 * rows and the level table without playing. BalloonGameMangerTests registers a scene of its own
 * and enters it through the menu. Its Play helper must run first, because it waits for the static
 * controller instance that the tests then use.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.Balloons;

namespace Fidgetorium.Game.Tests;

/// <summary>The balloon game's stages: a rising curve, each one won in good time by a careful player, routed in order.</summary>
public class BalloonContentTests
{
    /// <summary>Every stage row, and one past them (the top row), is won by the careful bot with a quarter of its clock to spare.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Every_stage_is_won_by_a_careful_player_in_time(int stage)
    {
        using var rig = BalloonRig.Play(stage);
        var game = rig.Game;
        Assert.True(rig.PumpUntil(() => game.currNum == BalloonContor.Balloons, game.totalTime), $"stage {stage}: {game.currNum} of 3 balloons matched in {game.totalTime} s");
        // The clock counts down, so currTime is what remains: a stage of 40 s must be won with at
        // least 10 s left.
        Assert.True(game.currTime >= game.totalTime / 4, $"stage {stage}: won with only {game.currTime} of {game.totalTime} s left");
    }

    [Fact]
    public void The_stages_rise_in_size_shrinking_and_time()
    {
        var bad = new List<string>();
        // Running to Count + 1 also compares the row past the last numbered stage with the one
        // before it.
        for (int s = 2; s <= BalloonStages.Count + 1; s++)
        {
            BalloonStage a = BalloonStages.For(s - 1), b = BalloonStages.For(s);
            // The sum of targets must strictly grow, while shrinking speed and time may stay equal
            // from one stage to the next.
            if (b.Sizes.Sum() <= a.Sizes.Sum()) bad.Add($"stage {s}: targets {b.Sizes.Sum()} not above {a.Sizes.Sum()}");
            if (b.ScaleSpeed < a.ScaleSpeed) bad.Add($"stage {s}: shrinks slower than stage {s - 1}");
            if (b.TotalTime < a.TotalTime) bad.Add($"stage {s}: less time than stage {s - 1}");
            if (b.Sizes.Zip(b.Sizes.Skip(1)).Any(p => p.Second < p.First)) bad.Add($"stage {s}: targets do not rise within the level");
        }
        Assert.Empty(bad);
    }

    [Fact]
    public void The_shipped_table_routes_balloon_levels_in_rising_stages()
    {
        // No tables are passed in, so the driver's own level table is what gets read.
        using var driver = new GameDriver();
        var rows = driver.Model.stageDic.Values.Where(r => r.sence == BalloonContor.SceneName).OrderBy(r => r.Id).ToList();
        Assert.InRange(rows.Count, 6, BalloonStages.Count);
        Assert.All(rows, r => Assert.True(r.GameType == 6, $"level {r.Id}: gameType {r.GameType}, not 6"));
        Assert.Equal(Enumerable.Range(1, rows.Count), rows.Select(r => r.Stage)); // stage 1 first, each next stage once
    }
}

/// <summary>The plainer balloon controller, in a bare scene of its own: its goal by stage, won by bursts, lost on time.</summary>
public class BalloonGameMangerTests
{
    /// <summary>
    /// The stage table and the scene registration both use this name; they must agree for the menu
    /// click to open the test scene.
    /// </summary>
    const string Scene = "BalloonBurstTest";

    static GameDriver Play(int stage)
    {
        var driver = new GameDriver(tables: new Dictionary<string, string>
        {
            ["stage"] = "{\"Datas\":[{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"6\",\"sence\":\"" + Scene + "\",\"stage\":\"" + stage + "\",\"icon\":\"\"}]}",
        });
        driver.Engine.Scenes.Register(Scene, engine =>
        {
            Kit.LevelHud.Build(engine);
            new GameObject(Scene) { Tag = BaseScene.WorldTag }.AddComponent<BalloonGameManger>();
        });
        driver.Start();
        Comm_Main_Game.gameInstance!.clickMatch();
        // Waits for the controller to have started and the model to be running, so a test does not
        // act on a level that is still opening.
        Assert.True(driver.RunUntil(() => BalloonGameManger.gameInstane is { isStart: true } && !driver.Model.isStop, 3f), "the level opens: " + driver.ActiveScene + " " + string.Join("; ", driver.Faults.Select(f => f.Message)));
        return driver;
    }

    /// <summary>
    /// Stage 12 has the same goal as stage 3, so the goal stops rising at 5.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 5)]
    [InlineData(12, 5)]
    public void Its_goal_of_bursts_by_stage_wins_and_one_short_does_not(int stage, int goal)
    {
        using var driver = Play(stage);
        var game = BalloonGameManger.gameInstane!;
        Assert.Equal(30, game.totalTime);
        Assert.Equal(goal, game.goalNum);
        Assert.Equal(goal, game.blankNums.Distinct().Count()); // a balloon icon of its own kind for each burst to come
        for (int n = 1; n < goal; n++) game.BoomBalloom();
        // Half a second of frames gives a win declared one burst early time to show as a scene
        // change.
        driver.Host.RunSeconds(0.5f);
        Assert.NotEqual(BaseScene.ResultScene, driver.ActiveScene);
        game.BoomBalloom();
        Assert.True(driver.RunUntil(() => driver.ActiveScene == BaseScene.ResultScene, 2f));
        Assert.True(driver.Model.matchResult);
    }

    [Fact]
    public void Its_clock_running_out_loses()
    {
        using var driver = Play(1);
        // Cutting the clock to its last second avoids playing out all 30.
        BalloonGameManger.gameInstane!.currTime = 1;
        Assert.True(driver.RunUntil(() => driver.ActiveScene == BaseScene.ResultScene, 4f));
        // A win ends on the result scene too, so only matchResult tells the loss apart.
        Assert.False(driver.Model.matchResult);
    }
}
