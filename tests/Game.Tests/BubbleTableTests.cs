/*
 * Checks the shipped tables of the bubble game without playing it. A GameDriver supplies the stage
 * table, which picks out the levels routed to this scene, and the bubble table is then read round
 * by round for them. The loop also gathers the seconds per sheet that the difficulty checks after
 * it compare.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.BubblePopping;

namespace Fidgetorium.Game.Tests;

/// <summary>The shipped levels of the bubble game: complete, within the sheet, and rising gently in difficulty.</summary>
public class BubbleTableTests
{
    [Fact]
    public void Every_bubble_level_has_all_its_rounds_and_the_curve_starts_gentle_and_tightens()
    {
        using var driver = new GameDriver();
        var model = driver.Model;
        var table = PopEveryBubbleModel.gameInstance;
        // The order by Id matters: the checks below take the first and last entries as the first
        // and last levels.
        var levels = model.stageDic.Values.Where(r => r.sence == PopEveryBubble.SceneName).OrderBy(r => r.Id).ToList();
        Assert.InRange(levels.Count, 6, 8);
        Assert.All(levels, r => Assert.Equal(12, r.GameType));

        var secondsPerSheet = new List<double>();
        foreach (var level in levels)
        {
            var first = table.GetPopEveryBubbleByStage(level.Stage, 1);
            Assert.NotNull(first);
            for (int round = 1; round <= first!.TotalRound; round++)
            {
                var row = table.GetPopEveryBubbleByStage(level.Stage, round);
                Assert.NotNull(row);
                // At most 104 red leaves at least one of the 105 bubbles to pop.
                Assert.InRange(row!.RedNum, 0, 104);
            }
            Assert.Null(table.GetPopEveryBubbleByStage(level.Stage, first.TotalRound + 1));
            secondsPerSheet.Add((double)first.TotalTime / first.TotalRound);
        }

        var intro = table.GetPopEveryBubbleByStage(levels[0].Stage, 1)!;
        Assert.Equal(0, intro.RedNum);
        Assert.Equal(1, intro.TotalRound);
        // Time per sheet shrinks, but even the last level leaves a human more than 25 s a sheet.
        Assert.True(secondsPerSheet[^1] < secondsPerSheet[0]);
        Assert.All(secondsPerSheet, s => Assert.True(s >= 25, $"{s} s a sheet"));
        Assert.Empty(driver.Faults);
    }
}
