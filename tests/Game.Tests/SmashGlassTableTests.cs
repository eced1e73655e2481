/*
 * Goes through the glass-smashing levels held by a GameDriver's model and checks that each is
 * complete and leaves enough balls to win. The level rows come from the stage table, and each
 * level's rounds are then looked up by stage and round number. For each round the templates are
 * loaded and the start positions parsed, while the share of moving items is gathered per level for
 * the comparison of first and last at the end.
 */
using Fidgetorium.Game.Games;
using Fidgetorium.Game.Games.GlassSmashing;

namespace Fidgetorium.Game.Tests;

/// <summary>The shipped glass levels: complete, within view, winnable, and growing from standing panes to movers.</summary>
public class SmashGlassTableTests
{
    [Fact]
    public void Every_glass_level_has_all_its_rounds_with_known_templates_and_enough_but_not_many_spare_balls()
    {
        using var driver = new GameDriver();
        var table = SmashingGlassModel.gameInstance;
        var levels = driver.Model.stageDic.Values.Where(r => r.sence == SmashingGlass.SceneName).OrderBy(r => r.Id).ToList();
        Assert.InRange(levels.Count, 5, 8);
        Assert.All(levels, r => Assert.Equal(2, r.GameType));
        var movingShare = new List<double>();
        foreach (var level in levels)
        {
            var first = table.GetSmashingGlassByStage(level.Stage, 1)!;
            Assert.NotNull(first);
            // Counted over all rounds of the level, so the share weighs items and not rounds.
            int moving = 0, all = 0;
            for (int round = 1; round <= first.TotalRound; round++)
            {
                var row = table.GetSmashingGlassByStage(level.Stage, round);
                Assert.NotNull(row);
                Assert.Null(row!.Problem());
                int targets = 0;
                // The lists resources, startPositions and acts run in parallel: index i is the
                // same item in all three.
                for (int i = 0; i < row.resources.Count; i++)
                {
                    var template = driver.Engine.Resources.LoadTemplate(SGMapOne.TemplateFolder + row.resources[i]);
                    Assert.NotNull(template);
                    // Passing true includes inactive children, so a pane hidden in the template
                    // still counts as needing a ball.
                    targets += template!.GetComponentsInChildren<BoxCollider>(true).Count(c => DesSelf.IsGlass(c.GameObject.Tag));
                    var at = SmashingGlassItem.ParsePosition(row.startPositions[i]);
                    Assert.InRange(at.X, -1.8f, 1.8f);
                    Assert.InRange(at.Y, -2.2f, 2.2f);
                    if (row.acts[i] is "1" or "2") moving++;
                    all++;
                }
                // Every glass needs a ball; at most two to spare.
                Assert.InRange(row.BallNum - targets, 0, 2);
            }
            // Rounds count from 1, and the lookup has to give null just past the last one.
            Assert.Null(table.GetSmashingGlassByStage(level.Stage, first.TotalRound + 1));
            movingShare.Add((double)moving / all);
        }
        Assert.Equal(0, movingShare[0]);            // the first level stands still
        Assert.True(movingShare[^1] >= 0.75);       // the last one hardly does
        Assert.Empty(driver.Faults);
    }
}
