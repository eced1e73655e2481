using Fidgetorium.Game.Components;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.PencilSharpening;

namespace Fidgetorium.Game.Tests;

/// <summary>The countdown warning: the edge glow blinks in the last ten seconds until the match or the round is over.</summary>
public class CountdownWarningTests
{
    public enum Then { Nothing, RoundEnds, TimeRunsOut, LevelWon, Paused }

    [Theory]
    [InlineData(12, Then.Nothing, false)]
    [InlineData(10, Then.Nothing, false)]
    [InlineData(9, Then.Nothing, true)]
    [InlineData(9, Then.RoundEnds, false)]
    [InlineData(9, Then.TimeRunsOut, false)]
    [InlineData(9, Then.LevelWon, false)]
    [InlineData(9, Then.Paused, false)]
    public void The_glow_blinks_below_ten_seconds_until_the_round_or_the_match_is_over(int left, Then then, bool blinks)
    {
        using var rig = PencilRig.Play(1);
        var ui = GameObject.Find("GameUI")!.GetComponent<UIManager>()!;
        var glow = ui.show!;
        rig.Swipe(); // starts the clock
        if (then == Then.LevelWon)
        {
            for (int p = 0; p < 4; p++) { rig.SharpenOne(); rig.WaitForPencil(); }
            for (int i = 1; i < 14; i++) rig.Swipe(); // the last pencil needs one swipe more
        }
        if (then == Then.Paused)
        {
            Assert.True(rig.Driver.RunUntil(() => ui.time!.Value == "10s", 60f));
            rig.Driver.Model.isTemporaryStop = true;
            ui.time!.Value = "9s"; // what the base writes a second later
        }
        Assert.True(rig.Driver.RunUntil(() => ui.time!.Value == ConfigNumber.Format(left, "s"), 60f));
        rig.Host.Step();
        Assert.Equal(left < UIManager.WarnBelow && then != Then.Paused, ui.Blinking);

        switch (then)
        {
            case Then.RoundEnds:
                GameStatic.Cur_Game_End = 1;
                rig.Host.Step();
                Assert.Equal(0, GameStatic.Cur_Game_End); // taken and cleared at once
                break;
            case Then.TimeRunsOut:
                Assert.True(rig.Driver.RunUntil(() => rig.Game.MatchDecided, 11f));
                rig.Host.Step();
                break;
            case Then.LevelWon:
                rig.Swipe();
                Assert.True(rig.Game.MatchDecided && rig.Driver.Model.matchResult);
                break;
        }

        // Most of a second (before the next tick, or the end before the result screen): the flashes and how long each lasts.
        int flashes = 0, longest = 0, run = 0;
        bool was = glow.ActiveInHierarchy;
        for (int f = 0; f < 54 && rig.Driver.ActiveScene == SPTouchManager.SceneName; f++)
        {
            rig.Host.Step();
            bool on = glow.ActiveInHierarchy;
            if (on && !was) flashes++;
            run = on ? run + 1 : 0;
            longest = Math.Max(longest, run);
            was = on;
        }
        if (blinks)
        {
            Assert.Equal(1, flashes); // one more after the first: two a second
            Assert.Equal(15, longest); // 0.25 s each
        }
        else Assert.Equal((0, 0), (flashes, longest));
        if (then == Then.TimeRunsOut || then == Then.LevelWon)
        {
            Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 3f));
            rig.Host.RunSeconds(1f);
            Assert.False(glow.ActiveInHierarchy);
        }
        if (then == Then.Paused)
        {
            rig.Driver.Model.isTemporaryStop = false;
            rig.Host.Step();
            Assert.True(ui.Blinking, "the warning starts once the game goes on");
        }
    }

    [Fact]
    public void The_glow_is_a_soft_rim_that_leaves_most_of_the_screen_untouched()
    {
        using var rig = PencilRig.Play(1);
        var ui = GameObject.Find("GameUI")!.GetComponent<UIManager>()!;
        ui.show!.SetActive(true);
        rig.Host.Step();
        var screen = rig.Engine.Screen;
        float area = 0f;
        foreach (var image in ui.show.GetComponentsInChildren<Image>())
        {
            var r = image.GetComponent<RectTransform>()!.GetScreenRect();
            area += r.Width * r.Height;
            var pixels = image.Sprite!.Texture.Pixels;
            Assert.True(pixels.Max(p => p.A) <= 0.45f * 255, "never stronger than a light tint");
            Assert.True(pixels.Min(p => p.A) == 0, "fading to nothing inward");
        }
        Assert.InRange(area / (screen.Width * screen.Height), 0.1f, 0.3f);
    }

    [Fact]
    public void Every_level_scene_with_a_countdown_carries_the_warning_on_its_countdown_text()
    {
        using var driver = new GameDriver().Start();
        // Every game routed by the shipped stage table; the glass game is the one without a clock.
        var scenes = driver.Model.stageDic.Values.Select(r => r.sence).Distinct().Where(s => s != "SmashingGlass").ToList();
        Assert.Contains(SPTouchManager.SceneName, scenes);
        foreach (var scene in scenes)
        {
            driver.Engine.Scenes.LoadImmediately(scene);
            driver.Host.Step(2);
            var ui = driver.Model.gameUI!.GetComponent<UIManager>(); // the level's interface, hidden behind the menu
            Assert.True(ui != null, $"{scene} has no countdown warning");
            Assert.Equal("tf_limitTime", ui.time?.GameObject.Name);
            Assert.False(ui.show!.ActiveSelf);
        }
    }
}
