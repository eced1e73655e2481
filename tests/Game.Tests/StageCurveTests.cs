namespace Fidgetorium.Game.Tests;

/// <summary>The shipped series of levels as a whole: every game met early, each one's stages in order, well mixed.</summary>
public class StageCurveTests
{
    [Fact]
    public void The_series_opens_with_every_game_then_spreads_each_games_harder_stages_in_order_without_repeats()
    {
        using var driver = new GameDriver();
        var levels = driver.Model.stageDic.Values.OrderBy(r => r.Id).ToList();
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(r => r.Id));

        var games = levels.Select(r => r.sence).Distinct().ToList();
        Assert.Equal(13, games.Count);
        // The first level of each game comes before any game's second.
        var opening = levels.Take(games.Count).ToList();
        Assert.All(opening, r => Assert.True(r.Stage == 1, $"level {r.Id} is {r.sence} stage {r.Stage}, before every game was met"));
        Assert.Equal(games.Count, opening.Select(r => r.sence).Distinct().Count());

        foreach (var game in games)
        {
            var stages = levels.Where(r => r.sence == game).Select(r => r.Stage).ToList();
            Assert.True(stages.SequenceEqual(Enumerable.Range(1, stages.Count)), $"{game} plays its stages as {string.Join(",", stages)}");
            Assert.Single(levels.Where(r => r.sence == game).Select(r => r.GameType).Distinct());
        }
        for (int i = 1; i < levels.Count; i++)
            Assert.True(levels[i].sence != levels[i - 1].sence, $"levels {i} and {i + 1} are both {levels[i].sence}");
    }
}
