/*
 * Checks the card level's "findsame" table in three ways: the shipped rows, a small broken table,
 * and a start with one picture missing. FindSameContent.Problems compares the routed stages with
 * the table and returns a message for what is wrong, or nothing. Each test goes through a
 * GameDriver, and the last two hand it tables or a resource folder of their own.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games;
using Fidgetorium.Game.Games.MatchingPairs;

namespace Fidgetorium.Game.Tests;

/// <summary>The shipped "findsame" table for every stage the stage table routes to the card level, and broken rows named.</summary>
public class CardContentTests
{
    [Fact]
    public void Every_routed_card_stage_has_its_rounds_and_the_pairs_grow_from_three_to_nine()
    {
        using var driver = new GameDriver().Start();
        var stages = driver.Model.stageDic.Values.Where(s => s.sence == FindSame_Game.SceneName).OrderBy(s => s.Id).ToList();
        Assert.True(stages.Count >= 6, "the card level has a series of stages");
        // This comes first because the query below takes every round up to TotalRound as present.
        Assert.Empty(FindSameContent.Problems(stages, FindSameModel.gameInstance));

        var table = FindSameModel.gameInstance;
        // byStage keeps the order of stages, so index i means the same stage in both lists. Round
        // 1's row tells how many rounds to fetch.
        var byStage = stages.Select(s => Enumerable.Range(1, table.GetFindSameByStage(s.Stage, 1)!.TotalRound)
            .Select(r => table.GetFindSameByStage(s.Stage, r)!).ToList()).ToList();
        Assert.Equal(3, byStage[0].Max(r => r.PairNum));
        Assert.Single(byStage[0]);
        Assert.Equal(9, byStage[^1].Max(r => r.PairNum));
        for (int i = 1; i < byStage.Count; i++)
        {
            Assert.True(byStage[i].Max(r => r.PairNum) >= byStage[i - 1].Max(r => r.PairNum), $"stage {stages[i].Stage} is no smaller than the one before");
            Assert.True(byStage[i].Count >= byStage[i - 1].Count, $"stage {stages[i].Stage} has no fewer rounds than the one before");
            // Time to spare for a player who needs three looks a pair: about a second a look.
            int looks = byStage[i].Sum(r => 3 * r.PairNum);
            // One round of 3 pairs makes 9 looks, so its time must lie between 9 and 27 s. The
            // time in round 1's row is held against the looks of all rounds.
            Assert.InRange(byStage[i][0].TotalTime, looks, 3 * looks);
        }
    }

    [Fact]
    public void A_missing_round_or_a_pair_count_off_the_board_is_named_by_file_stage_and_round()
    {
        const string stage = "{\"Datas\":[" +
            "{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"8\",\"sence\":\"FindSame\",\"stage\":\"1\",\"icon\":\"\"}," +
            "{\"open\":\"1\",\"id\":\"2\",\"gameType\":\"8\",\"sence\":\"FindSame\",\"stage\":\"2\",\"icon\":\"\"}," +
            "{\"open\":\"1\",\"id\":\"3\",\"gameType\":\"8\",\"sence\":\"FindSame\",\"stage\":\"3\",\"icon\":\"\"}]}";
        const string cards = "{\"Datas\":[" +
            "{\"stage\":\"1\",\"round\":\"1\",\"totalRound\":\"1\",\"totalTime\":\"30\",\"pairNum\":\"3\"}," +
            "{\"stage\":\"2\",\"round\":\"1\",\"totalRound\":\"3\",\"totalTime\":\"60\",\"pairNum\":\"4\"}," +
            "{\"stage\":\"2\",\"round\":\"3\",\"totalRound\":\"3\",\"totalTime\":\"60\",\"pairNum\":\"6\"}," +
            "{\"stage\":\"9\",\"round\":\"1\",\"totalRound\":\"1\",\"totalTime\":\"60\",\"pairNum\":\"9\"}]}"; // not routed
        using var driver = new GameDriver(tables: new Dictionary<string, string> { ["stage"] = stage, ["findsame"] = cards }).Start();
        // Stage 2 promises three rounds but has rows for 1 and 3. Stage 3 has no row at all, so
        // its first round is reported together with the level id. Stage 9 brings no message, as no
        // level leads to it.
        Assert.Equal(new[] { "Jsons/findsame stage 2 round 2: missing", "Jsons/findsame stage 3 round 1: missing (level 3)" },
            FindSameContent.Problems(driver.Model.stageDic.Values, FindSameModel.gameInstance));
    }

    [Fact]
    public void A_round_whose_fruit_has_no_picture_stops_the_start_naming_the_picture_the_stage_and_the_round()
    {
        // A copy in a temporary folder lets one picture be missing while the shipped resources
        // stay whole for other tests.
        var root = Directory.CreateTempSubdirectory("fidgetorium-res-").FullName;
        try
        {
            var shipped = Path.Combine(AppContext.BaseDirectory, "resources");
            foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
            {
                // Forward slashes let the comparison below match on Windows as well.
                var rel = Path.GetRelativePath(shipped, file).Replace('\\', '/');
                if (rel == "FindSame/fruit_7.svg") continue;
                var target = Path.Combine(root, rel);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            // Round 1 with 6 pairs can do without fruit 7, round 2 with 7 pairs cannot. The start
            // must therefore look past the first round to find the gap.
            var table = CardRig.Table(60, 6, 7);
            using var d = new GameDriver(Fw.Progress(2, 2), new Dictionary<string, string> { ["findsame"] = table }, null, root);
            var settings = ((FileSettingsStore)d.Settings).FilePath;
            // The bytes are taken before the start and compared at the end, to show that a refused
            // start leaves the saved settings as they were.
            var before = File.ReadAllBytes(settings);
            d.Start();
            var window = Fw.Window();
            Assert.True(window is { IsShowing: true });
            Assert.Contains("Jsons/findsame, row 2: pairNum 7 needs the picture FindSame/fruit_7, which is missing (stage 1, round 2)", window!.text!.Value);
            Assert.NotEqual(FindSame_Game.SceneName, d.ActiveScene);
            Assert.Equal(before, File.ReadAllBytes(settings));
        }
        finally { Directory.Delete(root, true); }
    }
}
