/*
 * Checks the petal table in two ways: the game's own rows must form a winnable curve of stages,
 * and faulty rows must be reported by file, row or stage, and round. The good cases start a
 * GameDriver without replacement tables and, for the playthrough, hand each level to PetalRig and
 * its bot. The faulty cases build a small JSON table with Rows and read the answer from
 * PetalContent.Problems, from the exception of Check, or from the driver's Faults after a start.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games;
using Fidgetorium.Game.Games.PetalPulling;

namespace Fidgetorium.Game.Tests;

/// <summary>The shipped "pullOffpetals" table for every stage the stage table routes to the petal scene, and its faults.</summary>
public class PetalContentTests
{
    /// <summary>
    /// Bees per stage must rise strictly in total, while the largest round may stay equal. The hop
    /// delay is compared at eleven petals because stages 1 and 3 differ there, 1 s against 0.8 s;
    /// at twelve or six petals both wait equally long.
    /// </summary>
    [Fact]
    public void Every_routed_petal_stage_has_its_rounds_and_the_stages_bring_more_bees_and_quicker_hops()
    {
        using var driver = new GameDriver().Start();
        var stages = driver.Model.stageDic.Values.Where(s => s.sence == PullOffPetals_Game.SceneName).OrderBy(s => s.Stage).ToList();
        Assert.True(stages.Count >= 4, "the petal game has a curve of stages");
        Assert.Empty(PetalContent.Problems(driver.Model.stageDic.Values, PullOffPetalsModel.gameInstance));

        var table = PullOffPetalsModel.gameInstance;
        // Round 1 of a stage says how many rounds to fetch, so a TotalRound of 0 would give an
        // empty list. The next check catches that before Max fails on it.
        var rows = stages.Select(s => Enumerable.Range(1, table.GetPullOffPetalsByStage(s.Stage, 1)!.TotalRound)
            .Select(r => table.GetPullOffPetalsByStage(s.Stage, r)!).ToList()).ToList();
        Assert.Equal(0, rows.Count(r => r.Count == 0));
        Assert.True(rows[0].Max(r => r.BeeNum) <= 2, "the first flower is gentle");
        for (int i = 1; i < rows.Count; i++)
        {
            Assert.True(rows[i].Sum(r => r.BeeNum) > rows[i - 1].Sum(r => r.BeeNum), $"stage {stages[i].Stage} brings more bees than stage {stages[i - 1].Stage}");
            Assert.True(rows[i].Max(r => r.BeeNum) >= rows[i - 1].Max(r => r.BeeNum));
        }
        // From the third stage on the bees keep the quicker rhythm.
        Assert.True(PullOffPetals_Game.FlyDelay(stages[2].Stage, 11) < PullOffPetals_Game.FlyDelay(stages[0].Stage, 11));
    }

    [Fact]
    public void A_player_who_pulls_only_bee_free_petals_wins_every_shipped_petal_level_in_time()
    {
        // The levels are copied out and this driver is disposed before the playthroughs, since
        // each rig starts a driver of its own and the running game is reached through static
        // instances.
        List<(int Level, int Stage)> levels;
        using (var driver = new GameDriver().Start())
            levels = driver.Model.stageDic.Values.Where(s => s.sence == PullOffPetals_Game.SceneName).Select(s => (s.Id, s.Stage)).ToList();
        foreach (var (level, stage) in levels)
        {
            using var rig = PetalRig.PlayShipped(level);
            Assert.Equal(stage, rig.Game.currStage);
            rig.WaitForRound();
            rig.PullSafelyUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 200f);
            Assert.True(rig.Driver.Model.matchResult, $"level {level} (stage {stage}) is won, {rig.Game.currTime} s left of {rig.Game.totalTime}");
        }
    }

    /// <summary>
    /// Each stage carries a different fault. Stage 1 announces three rounds but has no second; its
    /// 60 s give 20 s a flower, which is enough. Stage 2 has 20 s for two flowers, 10 s each, and
    /// is reported once although both its rows say so. Stage 3 has no row at all, so the level that
    /// needs it is named. Stage 9 is routed by no level and goes unreported.
    /// </summary>
    [Fact]
    public void A_broken_row_is_named_by_file_stage_and_round()
    {
        const string stage = "{\"Datas\":[" +
            "{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"8\",\"sence\":\"PullOffPetals\",\"stage\":\"1\",\"icon\":\"\"}," +
            "{\"open\":\"1\",\"id\":\"2\",\"gameType\":\"8\",\"sence\":\"PullOffPetals\",\"stage\":\"2\",\"icon\":\"\"}," +
            "{\"open\":\"1\",\"id\":\"3\",\"gameType\":\"8\",\"sence\":\"PullOffPetals\",\"stage\":\"3\",\"icon\":\"\"}]}";
        using var driver = new GameDriver(tables: new Dictionary<string, string>
        {
            ["stage"] = stage,
            ["pullOffpetals"] = Rows((1, 1, 3, 60, 1), (1, 3, 3, 60, 2), (2, 1, 2, 20, 1), (2, 2, 2, 20, 3), (9, 1, 1, 60, 1)),
        }).Start();
        Assert.Equal(new[]
        {
            "Jsons/pullOffpetals stage 1 round 2: missing",
            "Jsons/pullOffpetals stage 2 round 1: totalTime '20' leaves less than 15 s for each of 2 flowers",
            "Jsons/pullOffpetals stage 3 round 1: missing (level 3)",
        }, PetalContent.Problems(driver.Model.stageDic.Values, PullOffPetalsModel.gameInstance));
    }

    public static TheoryData<string, string> BadBees => new()
    {
        // beeNum as written, what the start-up check says of it
        { "13", "beeNum \"13\" is not a number of bees from 0 to 12" },
        { "-1", "beeNum \"-1\" is not a number of bees from 0 to 12" },
        { "three", "beeNum \"three\" is not a whole number" },
        { "", "beeNum is missing or empty" },
    };

    [Theory, MemberData(nameof(BadBees))]
    public void A_bad_bee_count_stops_the_start_naming_the_file_stage_and_round(string beeNum, string said)
    {
        // The replaced text, a quoted 5 followed by the closing brace, occurs once, at the end of
        // the second row, so the bad value lands in row 2 (stage 4, round 2). The driver is built
        // but not started, and Check is called directly to get the exception itself.
        using var driver = new GameDriver(tables: new Dictionary<string, string> { ["pullOffpetals"] = Rows((4, 1, 2, 60, 1), (4, 2, 2, 60, 5)).Replace("\"5\"}", $"\"{beeNum}\"}}") });
        var ex = Assert.Throws<GameDataException>(PullOffPetalsModel.gameInstance.Check);
        Assert.StartsWith($"configuration file Jsons/pullOffpetals, row 2: {said}", ex.Message);
        Assert.EndsWith("(stage 4, round 2)", ex.Message);
    }

    [Fact]
    public void A_bad_table_is_shown_at_start_and_the_game_does_not_crash()
    {
        using var driver = new GameDriver(tables: new Dictionary<string, string> { ["pullOffpetals"] = Rows((1, 1, 1, 60, 40)) });
        driver.Start();
        var shown = driver.Faults.Select(f => f.Message).ToList();
        // Both parts must be in the same message, so that the row and its stage and round are
        // reported together.
        Assert.Contains(shown, m => m.Contains("Jsons/pullOffpetals, row 1: beeNum \"40\"", StringComparison.Ordinal) && m.Contains("(stage 1, round 1)", StringComparison.Ordinal));
        // Ten more frames must add no fault: the error is reported once, not again on each step.
        int faults = driver.Faults.Count;
        driver.Host.Step(10); // the message window is up and the game runs on
        Assert.Equal(faults, driver.Faults.Count);
        Assert.Null(PullOffPetals_Game.gameInstane);
    }

    /// <summary>
    /// Writes numbers as quoted strings, the form the table uses, and keeps beeNum last, because
    /// the bad-count test finds its value by the closing brace.
    /// </summary>
    static string Rows(params (int Stage, int Round, int Rounds, int Time, int Bees)[] rows) =>
        "{\"Datas\":[" + string.Join(",", rows.Select(r =>
            $"{{\"stage\":\"{r.Stage}\",\"round\":\"{r.Round}\",\"totalRound\":\"{r.Rounds}\",\"totalTime\":\"{r.Time}\",\"beeNum\":\"{r.Bees}\"}}")) + "]}";
}
