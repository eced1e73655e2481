using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.BubblePopping;
using Fidgetorium.Game.Scenes.Framework;

namespace Fidgetorium.Game.Tests;

/// <summary>Stars: earned by the share of the clock left at a win, kept as each level's best, shown on the result and the list.</summary>
public class LevelStarsTests
{
    [Theory]
    [InlineData(60, 60, 3)]
    [InlineData(30, 60, 3)]   // exactly half left
    [InlineData(29, 60, 2)]
    [InlineData(15, 60, 2)]   // exactly a quarter left
    [InlineData(14, 60, 1)]
    [InlineData(0, 60, 1)]    // a win in the last second still earns one
    [InlineData(99990, 100000, 3)]
    [InlineData(5, 0, 3)]     // no clock of its own
    public void Stars_follow_the_share_of_the_clock_left(int left, int total, int stars) =>
        Assert.Equal(stars, LevelStars.ForTimeLeft(left, total));

    [Fact]
    public void A_level_keeps_its_best_stars_shows_them_on_the_result_and_on_its_tile_and_a_worse_win_never_lowers_them()
    {
        using var rig = BubbleRig.Play(BubbleRig.Table(60, 0));
        string key = LevelStars.Key(1);
        Assert.Equal("", rig.Driver.Settings.GetString(key, ""));

        Win(rig, secondsPlayed: 40); // 20 of 60 s left: two stars
        Assert.Equal(2, rig.Driver.Model.matchStars);
        Assert.Equal("2", rig.Driver.Settings.GetString(key, ""));
        Assert.Equal(new[] { true, true, false }, LitStars(GameObject.Find("WinPanel")!.Transform.Find("Stars")!));
        Assert.Equal(EarnedStars.MoreCaption, GameObject.Find("StarsCaption")!.GetComponent<Text>()!.Value);

        Retry(rig);
        Win(rig, secondsPlayed: 0); // three stars
        Assert.Equal("3", rig.Driver.Settings.GetString(key, ""));
        Assert.Equal(new[] { true, true, true }, LitStars(GameObject.Find("WinPanel")!.Transform.Find("Stars")!));

        Retry(rig);
        Win(rig, secondsPlayed: 50); // one star, but the best stays
        Assert.Equal(1, rig.Driver.Model.matchStars);
        Assert.Equal(new[] { true, false, false }, LitStars(GameObject.Find("WinPanel")!.Transform.Find("Stars")!));
        Assert.Equal("3", rig.Driver.Settings.GetString(key, ""));

        // The level list: level 1's tile shows its best, level 2 (unlocked by the win) has no stars yet.
        rig.Engine.Scenes.LoadScene(LevelListScene.Name);
        rig.Host.Step(3);
        var grid = GameObject.Find("Panel_Grid")!;
        var tiles = grid.GetComponentsInChildren<SceneName>().OrderBy(t => t.si!.Id).ToArray();
        var first = tiles[0].Transform.Find(LevelListScene.TileStarsName)!;
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal(new[] { true, true, true }, LitStars(first));
        var second = tiles[1].Transform.Find(LevelListScene.TileStarsName)!;
        Assert.Equal(new[] { false, false, false }, LitStars(second)); // unlocked, not won yet
    }

    static bool[] LitStars(Transform row) =>
        Enumerable.Range(0, row.ChildCount).Select(i => row.GetChild(i).LocalScale.X > 0.9f && row.GetChild(i).GameObject.GetComponent<Image>()!.Color.A > 0.9f).ToArray();

    static void Win(BubbleRig rig, float secondsPlayed)
    {
        rig.WaitForRound();
        rig.StartRound();
        if (secondsPlayed > 0) rig.Host.RunSeconds(secondsPlayed);
        rig.SwipeAllRows();
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 2f), "the result screen opens");
        rig.Host.RunSeconds(1.5f); // the stars have popped in
        Assert.True(rig.Driver.Model.matchResult);
    }

    static void Retry(BubbleRig rig)
    {
        var before = PopEveryBubble.I;
        GameEnd.I!.RETRY();
        Assert.True(rig.Driver.RunUntil(() => PopEveryBubble.I is { } g && g != before && g.totalPetals > 0, 3f), "the level opens again");
    }
}
