/*
 * Checks the nail table at two points. HammerNailsContent.Problems sets the rounds against the
 * levels routed to them: it must find nothing in the shipped tables and must name each gap in a
 * table broken on purpose. A row with numbers the scene cannot show is caught earlier, while the
 * driver starts, and ends in a message window. Each test runs a GameDriver of its own, on the
 * shipped tables or on JSON put together by Row, and HammerNailsModel.gameInstance is read only
 * once Start has run.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games;
using Fidgetorium.Game.Games.NailHammering;

namespace Fidgetorium.Game.Tests;

/// <summary>The "hammernails" table: the shipped stages, a broken routing, and rows the scene cannot show.</summary>
public class HammerNailsContentTests
{
    [Fact]
    public void Every_routed_stage_has_its_rounds_and_time_for_its_blows_and_the_stages_ask_ever_more()
    {
        using var driver = new GameDriver().Start();
        var stages = driver.Model.stageDic.Values.ToList();
        var table = HammerNailsModel.gameInstance;
        Assert.Empty(HammerNailsContent.Problems(stages, table));

        var levels = stages.Where(s => s.sence == HammerNails_Game.SceneName).OrderBy(s => s.Id).ToList();
        Assert.InRange(levels.Count, 5, 8);
        Assert.All(levels, l => Assert.Equal(8, l.GameType));
        // Round 1 of a stage says how many rounds to fetch. The lookups may go unchecked for null
        // because a missing round would have shown up among the problems above.
        var rows = levels.Select(l => Enumerable.Range(1, table.GetHammerNailsByStage(l.Stage, 1)!.TotalRound).Select(r => table.GetHammerNailsByStage(l.Stage, r)!).ToList()).ToList();
        var first = rows[0];
        Assert.True(first.All(r => r.MaxNum <= 4 && r.DingziNum <= 3), "the first stage is a gentle start: few nails, few blows");
        for (int i = 1; i < rows.Count; i++)
        {
            // The largest nail count may stay level from one stage to the next, but the mean blows
            // summed over the rounds must strictly rise.
            Assert.True(rows[i].Max(r => r.DingziNum) >= rows[i - 1].Max(r => r.DingziNum), $"stage {levels[i].stage} shows no fewer nails");
            Assert.True(rows[i].Sum(HammerNailsContent.MeanBlows) > rows[i - 1].Sum(HammerNailsContent.MeanBlows), $"stage {levels[i].stage} asks more blows");
            // The time in round 1 is spread over the blows of all the stage's rounds. With 60 s
            // for 30 mean blows a stage gives 2.00 s a blow, and the next stage must give less.
            float before = rows[i - 1][0].TotalTime / rows[i - 1].Sum(HammerNailsContent.MeanBlows), now = rows[i][0].TotalTime / rows[i].Sum(HammerNailsContent.MeanBlows);
            Assert.True(now < before, $"stage {levels[i].stage} gives less time a blow ({now:0.00} s after {before:0.00} s)");
        }
        Assert.Empty(driver.Faults);
    }

    [Fact]
    public void A_missing_round_an_unrouted_stage_and_a_clock_too_short_are_named_by_file_stage_and_round()
    {
        const string stage = "{\"Datas\":[" +
            "{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"8\",\"sence\":\"HammerNails\",\"stage\":\"1\",\"icon\":\"\"}," +
            "{\"open\":\"1\",\"id\":\"2\",\"gameType\":\"8\",\"sence\":\"HammerNails\",\"stage\":\"2\",\"icon\":\"\"}," +
            "{\"open\":\"1\",\"id\":\"3\",\"gameType\":\"8\",\"sence\":\"HammerNails\",\"stage\":\"3\",\"icon\":\"\"}]}";
        // Stage 2 gets no row at all. Stage 3 has 10 nails of count 7, and a nail of count n takes
        // n - 1 blows to be flush, so it needs 10 × 6 = 60 blows.
        string nails = "{\"Datas\":[" + string.Join(",",
            Row(1, 1, 3, 60, 2, 2, 3), Row(1, 3, 3, 60, 2, 2, 3), // round 2 left out
            Row(3, 1, 1, 20, 10, 7, 7), // 60 blows in 20 s
            Row(9, 1, 1, 60, 2, 2, 3)) + "]}"; // not routed: not checked
        using var driver = new GameDriver(tables: new Dictionary<string, string> { ["stage"] = stage, ["hammernails"] = nails }).Start();
        // The lists are compared in order, so the problems have to come out by rising stage, and
        // stage 9 must not appear among them.
        Assert.Equal(new[]
        {
            "Jsons/hammernails stage 1 round 2: missing",
            "Jsons/hammernails stage 2 round 1: missing (level 2)",
            "Jsons/hammernails stage 3 round 1: totalTime 20 s is short of the 60 blows the rounds can need (27 s)",
        }, HammerNailsContent.Problems(driver.Model.stageDic.Values, HammerNailsModel.gameInstance));
    }

    /// <summary>
    /// Each case changes one key of a row that is otherwise valid with 3 nails and counts 2 to 4,
    /// which is where the "maxNum 4" in the minNum message comes from. With maxNum 1 the minimum of
    /// 2 is out of range as well, yet the message must name maxNum.
    /// </summary>
    public static TheoryData<string, string, string> RowsTheSceneCannotShow => new()
    {
        // key, its value in stage 2 round 1, what the message says after the key
        { "dingziNum", "13", "13 is not 1 to the 12 blocks of the scene (stage 2, round 1)" },
        { "dingziNum", "0", "0 is not 1 to the 12 blocks of the scene (stage 2, round 1)" },
        { "maxNum", "8", "8 is above 7, the highest count a nail can show (stage 2, round 1)" },
        { "maxNum", "1", "1 leaves no nail to hammer (2 or more is one blow) (stage 2, round 1)" },
        { "minNum", "5", "5 is not 1 to maxNum 4 (stage 2, round 1)" },
        { "minNum", "two", "\"two\" is not a whole number (stage 2, round 1)" },
        { "dingziNum", "", "is missing or empty (a whole number is needed) (stage 2, round 1)" },
    };

    [Theory, MemberData(nameof(RowsTheSceneCannotShow))]
    public void A_row_the_scene_cannot_show_stops_the_start_naming_file_stage_round_and_key(string key, string value, string says)
    {
        // The indexer entry at the end overwrites the valid value of the same key, where an Add
        // would throw on the duplicate.
        var row = new Dictionary<string, string> { ["dingziNum"] = "3", ["minNum"] = "2", ["maxNum"] = "4", [key] = value };
        // The broken row comes second, hence "row 2" in the message. The stage table routes only
        // stage 1, so this check at the start also covers rows that no level uses.
        string nails = "{\"Datas\":[" + Row(1, 1, 1, 60, 2, 2, 3) + "," + Row(2, 1, 1, 60, row["dingziNum"], row["minNum"], row["maxNum"]) + "]}";
        using var d = new GameDriver(Fw.Progress(1, 1), new Dictionary<string, string> { ["stage"] = Fw.Table(Fw.Row("1", "1", "8", "1", HammerNails_Game.SceneName)), ["hammernails"] = nails });
        var file = ((FileSettingsStore)d.Settings).FilePath;
        // Taken before Start, so the comparison at the end shows that a failed start leaves the
        // saved progress untouched.
        var before = File.ReadAllBytes(file);
        d.Start();
        var window = Fw.Window();
        Assert.True(window is { IsShowing: true }, "the message window shows the error");
        Assert.Contains($"configuration file Jsons/hammernails, row 2: {key} {says}", window!.text!.Value);
        Assert.Null(HammerNails_Game.gameInstane);
        Assert.Equal(before, File.ReadAllBytes(file));
    }

    /// <summary>
    /// Formats the numbers and hands them to the overload below, which takes text so that a test
    /// can also write "two" or an empty value.
    /// </summary>
    static string Row(int stage, int round, int rounds, int time, int nails, int min, int max) =>
        Row(stage, round, rounds, time, ConfigNumber.Format(nails), ConfigNumber.Format(min), ConfigNumber.Format(max));

    /// <summary>
    /// Puts the values between the quotes unescaped, so they must not contain quotes or
    /// backslashes.
    /// </summary>
    static string Row(int stage, int round, int rounds, int time, string nails, string min, string max) =>
        $"{{\"stage\":\"{stage}\",\"round\":\"{round}\",\"totalRound\":\"{rounds}\",\"totalTime\":\"{time}\",\"dingziNum\":\"{nails}\",\"minNum\":\"{min}\",\"maxNum\":\"{max}\"}}";
}
