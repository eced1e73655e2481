/*
 * Plays the glass-wiping level from first touch to result screen, using a WipeGlassRig that feeds
 * pointer input to the real game and steps its frames. Most tests follow one path: wait until the
 * level asks for a tap, touch the wall to start the clock, wipe a pane, then let time run and look
 * at the game, the driver's events and the active scene. The order matters, since a pane takes no
 * wipe before the game has started. Times are given a small margin past the moment they check,
 * because the game moves in whole frames.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.GlassWiping;

namespace Fidgetorium.Game.Tests;

/// <summary>The glass-wiping level played through the real game with pointer input.</summary>
public class WipeGlassGameTests
{
    [Fact]
    public void A_bot_wiping_every_pane_wins_a_one_pane_then_two_pane_level()
    {
        // The first number is the clock in seconds and each one after it is the pane count of a
        // round: here 90 s, then a round of one pane and a round of two.
        using var rig = WipeGlassRig.Play(WipeGlassRig.Table(90, 1, 2));
        rig.WaitForTap();
        Assert.False(rig.Game.isStart);
        Assert.False(rig.Pane(2).GameObject.ActiveSelf); // a one-pane round shows one pane
        // Passes both when the bar is inactive and when the search finds none.
        Assert.False(GameObject.Find("mullion")?.ActiveSelf ?? false);
        rig.TouchWall();
        Assert.True(rig.Game.isStart);
        Assert.False(rig.Guide.ActiveSelf);
        rig.WipeClean(rig.Pane(1));
        Assert.Equal(1, GameStatic.Cur_Game_End);
        // Either part of the effect will do, because the first one ends before the second and the
        // wipe may return at any point between.
        Assert.True(rig.Game.FinishEffect[0]!.ActiveSelf || rig.Game.FinishEffect[1]!.ActiveSelf, "the finish effect plays");

        rig.WaitForTap();
        // After one finished round of two, currNum and the label both read 1, while CurActionNum
        // already stands at 2.
        Assert.Equal(1, rig.Game.currNum);
        Assert.Equal("1 / 2", GameObject.Find("tf_goalNum")!.GetComponent<Text>()!.Value);
        Assert.Equal(2, rig.Game.CurActionNum);
        // The end flag set by the first round has to be cleared again before the second one is
        // played.
        Assert.Equal(0, GameStatic.Cur_Game_End);
        var upper = rig.Pane(1);
        var lower = rig.Pane(2);
        Assert.Equal(0f, upper.colorA); // fresh dirt for the new round
        rig.TouchWall();
        rig.WipeClean(upper);
        rig.WaitForTap(); // the second pane waits for its touch
        rig.TouchWall();
        rig.WipeClean(lower);
        var bar = GameObject.Find("mullion")!;
        Assert.True(rig.Driver.RunUntil(() => rig.Game.FinishEffect[1]!.ActiveSelf, 1f), "the praise shows");
        Assert.True(bar.ActiveInHierarchy, "the bar between the panes stays while the finish plays");
        var word = rig.Game.panes!.praiseWord!.GetScreenRect();
        // Screen Y grows upwards, so the word's lower edge must lie higher than the bar's upper
        // edge.
        Assert.True(word.YMin > bar.GetComponent<RectTransform>()!.GetScreenRect().YMax, "the word of praise sits clear above the bar");

        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 6f), "the result screen opens");
        Assert.True(rig.Driver.Model.matchResult);
        Assert.Equal(2, rig.Driver.User.maxLevel);
        // Three panes were wiped in two rounds. The finish events come once per round, while start
        // comes once for each of the three touches that set the clock going.
        Assert.Equal(1, rig.Events("finish_windows_1"));
        Assert.Equal(1, rig.Events("finish_windows_2"));
        Assert.Equal(3, rig.Events("start"));
        Assert.Contains("success", rig.Driver.EventNames());
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void A_bot_that_wipes_too_little_runs_out_of_time_and_loses()
    {
        using var rig = WipeGlassRig.Play(WipeGlassRig.Table(4, 1));
        rig.WaitForTap();
        rig.TouchWall();
        // Wiping only part of the pane leaves it incomplete, so the clock of 4 s runs out first.
        // The limit of 8 s below covers the countdown and the delay before the result screen.
        rig.Wipe(rig.Pane(1), 0.3f);
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 8f), "the result screen opens");
        Assert.True(rig.Game.isTimeout);
        Assert.False(rig.Driver.Model.matchResult);
        Assert.Equal(BaseScene.TimeUpReason, rig.Driver.Model.matchReason);
        // A loss leaves the highest level at 1, where the win in the test above raised it to 2.
        Assert.Equal(1, rig.Driver.User.maxLevel);
        Assert.Contains("fail", rig.Driver.EventNames());
        Assert.False(rig.Game.audioSource!.IsPlaying, "the wiping sound is stopped at the end");
    }

    [Fact]
    public void The_clock_runs_only_while_a_pane_is_wiped_and_stops_for_the_second_panes_touch()
    {
        using var rig = WipeGlassRig.Play(WipeGlassRig.Table(90, 2));
        rig.WaitForTap();
        rig.Host.RunSeconds(3f);
        Assert.Equal(90, rig.Game.currTime); // waiting for the first touch
        rig.TouchWall();
        // The extra 0.05 s puts the check just after the second tick: 90 − 2 = 88.
        rig.Host.RunSeconds(2.05f);
        Assert.Equal(88, rig.Game.currTime);

        rig.WipeClean(rig.Pane(1));
        Assert.True(rig.Guide.ActiveSelf, "the tap hint asks for the touch that resumes the clock");
        // isStart stays true while the clock stands still between panes, so it does not tell
        // whether time is running.
        Assert.True(rig.Game.isStart, "wiping the second pane is still accepted");
        // The round is not over with one of two panes done: the end flag stays at 0 and no finish
        // effect plays.
        Assert.Equal(0, GameStatic.Cur_Game_End);
        Assert.False(rig.Game.FinishEffect[0]!.ActiveSelf);
        int left = rig.Game.currTime;
        rig.Host.RunSeconds(3f);
        Assert.Equal(left, rig.Game.currTime);

        // The pane is wiped before any touch lands elsewhere: its first press restarts the clock too.
        var lower = rig.Pane(2);
        // No TouchWall comes first here, so the press on the pane has to do both jobs: restart the
        // clock and wipe.
        rig.Wipe(lower, 0.2f);
        Assert.True(lower.colorA > 0, "the second pane takes the wipe");
        Assert.False(rig.Guide.ActiveSelf);
        rig.Host.RunSeconds(1.05f);
        Assert.True(rig.Game.currTime < left, "the clock runs again");
    }

    [Fact]
    public void The_last_pane_wins_after_the_finish_effect_and_the_clock_stands_still_meanwhile()
    {
        using var rig = WipeGlassRig.Play(WipeGlassRig.Table(60, 1));
        rig.WaitForTap();
        rig.TouchWall();
        var pane = rig.Pane(1);
        rig.Wipe(pane);
        // The pane is not complete at the moment the wipe ends, so the test waits for it to be
        // switched off. The times below count from there.
        Assert.True(rig.Driver.RunUntil(() => !pane.GameObject.ActiveSelf, 4f));
        int left = rig.Game.currTime;
        var shine = rig.Game.FinishEffect[0]!;
        var stars = rig.Game.FinishEffect[1]!;
        Assert.True(shine.ActiveSelf);
        // The checks fall at 0.15 s, 1.25 s and 2.95 s after the pane went: the second effect is
        // on, then the first is off, then the second is off and the level is won.
        rig.Host.RunSeconds(0.15f);
        Assert.True(stars.ActiveSelf);
        rig.Host.RunSeconds(1.1f);
        Assert.False(shine.ActiveSelf); // 1.2 s after the start of the effect
        Assert.True(stars.ActiveSelf);
        Assert.Equal(left, rig.Game.currTime);
        Assert.False(rig.Game.isWin);
        rig.Host.RunSeconds(1.7f);
        Assert.False(stars.ActiveSelf);
        Assert.True(rig.Game.isWin); // about 2.9 s after the pane completed
        // Winning and leaving are two steps: isWin is already set while the level's own scene is
        // still active.
        Assert.Equal(WipeGlass.SceneName, rig.Driver.ActiveScene);
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 1.5f), "the result screen follows after the end delay");
    }

    [Fact]
    public void Milestones_are_reported_one_per_measurement_and_counted_again_for_each_pane()
    {
        using var rig = WipeGlassRig.Play(WipeGlassRig.Table(90, 2));
        rig.WaitForTap();
        rig.TouchWall();
        var upper = rig.Pane(1);
        // One long wipe passes several thresholds at once. They still come out in order, one at
        // each measurement, so 1.15 s has to be long enough for two of them.
        rig.Wipe(upper); // far past several milestones before the next measurement
        rig.Host.RunSeconds(1.15f);
        var first = rig.Driver.EventNames().Where(n => n.StartsWith("windows_finish_", StringComparison.Ordinal)).ToList();
        // The second number in the name is the pane and the last the share wiped. Take(2) allows
        // further milestones to have been reported by now.
        Assert.Equal(new[] { "windows_finish_1_1_0.2", "windows_finish_1_1_0.4" }, first.Take(2));
        Assert.True(rig.Driver.RunUntil(() => !upper.GameObject.ActiveSelf, 4f));
        rig.TouchWall();
        rig.Wipe(rig.Pane(2), 0.5f);
        rig.Host.RunSeconds(1.2f);
        // The second pane begins again at 0.2, although the first had already gone past that.
        Assert.Contains("windows_finish_1_2_0.2", rig.Driver.EventNames());
    }

    [Fact]
    public void Touches_while_paused_neither_start_the_clock_nor_wipe_and_the_sound_follows_the_finger()
    {
        using var rig = WipeGlassRig.Play(WipeGlassRig.Table(90, 1));
        rig.WaitForTap();
        var pane = rig.Pane(1);
        // Set directly on the model, so the pause is tested without opening its panel.
        rig.Driver.Model.isStop = true;
        rig.TouchWall();
        rig.Wipe(pane, 0.2f);
        Assert.False(rig.Game.isStart);
        Assert.Equal(0f, pane.colorA);
        rig.Driver.Model.isStop = false;

        var at = pane.GetComponent<RectTransform>()!.GetScreenRect().Center;
        rig.Host.Tap(at); // the press comes before the game has started: it wipes nothing, and its touch starts the clock
        Assert.Equal(0f, pane.colorA);
        Assert.True(rig.Game.isStart);
        rig.Host.Press(at);
        rig.Host.Step();
        // A press alone is not enough to test the sound: the finger has to move across the pane to
        // wipe it.
        rig.Host.MoveTo(at + new Vector2(30, 0));
        rig.Host.Step();
        Assert.True(rig.Game.audioSource!.IsPlaying, "the wiping sound plays while wiping");
        Assert.Equal(rig.Engine.Resources.LoadSound(WipeGlass.WipeClip), rig.Game.audioSource.Clip);
        Assert.True(rig.Game.audioSource.Loop);
        rig.Host.Release();
        rig.Host.Step();
        Assert.False(rig.Game.audioSource.IsPlaying, "lifting the finger stops it");
        Assert.True(pane.colorA > 0);
    }

    [Fact]
    public void A_finger_lifted_under_the_pause_panel_ends_the_wiping_sound_once_the_level_resumes()
    {
        using var rig = WipeGlassRig.Play(WipeGlassRig.Table(90, 1));
        rig.WaitForTap();
        rig.TouchWall();
        var at = rig.Pane(1).GetComponent<RectTransform>()!.GetScreenRect().Center;
        rig.Host.Press(at);
        rig.Host.Step();
        rig.Host.MoveTo(at + new Vector2(30, 0));
        rig.Host.Step();
        var sound = rig.Game.audioSource!;
        Assert.True(sound.IsPlaying);

        // The key is tapped while the finger is still down. Release then comes during the pause,
        // so the game must end the sound without being told of the lift.
        rig.Host.TapKey(Key.Escape); // the pause drops the touch under way: no touch-up will come
        Assert.True(rig.Engine.Audio.Paused);
        rig.Host.Release();
        rig.Host.Step(3);
        rig.Host.TapKey(Key.Escape);
        Assert.False(rig.Engine.Audio.Paused);
        // Checked after resuming, when audio is no longer paused as a whole and the source's own
        // state decides whether it is heard.
        Assert.False(sound.IsPlaying, "the wiping sound plays on with no finger on the glass");
    }

    [Fact]
    public void A_view_picture_that_does_not_exist_is_reported_and_the_round_goes_on_over_a_plain_view()
    {
        // This form of the table names the view picture of a round next to its pane count.
        using var rig = WipeGlassRig.Play(WipeGlassRig.Table(90, (1, "no_such_view")));
        rig.WaitForTap();
        Assert.Contains(rig.Driver.Faults, f => f.Message.Contains("UI/WipeGlass/no_such_view", StringComparison.Ordinal));
        var view = GameObject.Find("view")!.GetComponent<Image>()!;
        Assert.Null(view.Sprite);
        Assert.Equal(WipeGlassArt.PlainView, view.Color);
        // A missing link in the chain gives null, which Assert.True rejects just like false.
        Assert.True(Comm_NotDestroy.instance?.go?.GetComponent<UiMessage>()?.IsShowing, "the message window shows the error");
        // The error window is closed first, and then the round has to be playable to a normal win.
        rig.Driver.Click("ok");
        rig.TouchWall();
        rig.WipeClean(rig.Pane(1));
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 6f));
        Assert.True(rig.Driver.Model.matchResult);
    }

    [Fact]
    public void The_window_frame_draws_only_its_sides_and_its_empty_middle_holds_nothing_of_the_picture()
    {
        using var rig = WipeGlassRig.Play(WipeGlassRig.Table(90, 1));
        var frame = GameObject.Find("frame")!.GetComponent<Image>()!;
        Assert.Equal(ImageType.Sliced, frame.Type);
        Assert.False(frame.FillCenter);

        // The middle left undrawn, with a texel more on each side for the filter, is clear in the picture itself.
        var sprite = frame.Sprite!;
        var b = sprite.Border;
        // The border holds left, bottom, right and top in X, Y, Z and W. With a width of 100 and
        // borders of 10, the middle would run from 10 to 90, and the extra texel each side makes
        // it 9 to 91, a width of 82.
        var middle = new RectInt((int)b.X - 1, (int)b.Y - 1, (int)(sprite.Rect.Width - b.X - b.Z) + 2, (int)(sprite.Rect.Height - b.Y - b.W) + 2);
        Assert.True(sprite.Texture.Coverage.VisibleBounds(middle).IsEmpty, $"the frame picture has colour inside {middle}");

        // Drawn at one canvas unit per texel, the sides keep the picture's size: nothing is drawn over the glass's middle.
        var list = new CanvasDrawList();
        rig.Engine.UI.BuildDrawList(list);
        var glass = GameObject.Find("window")!.GetComponent<RectTransform>()!.GetScreenRect();
        // The sides may reach up to 20 units over the rim of the glass, so only the area inside
        // that margin has to stay free.
        var inner = Rect.MinMax(glass.XMin + 20, glass.YMin + 20, glass.XMax - 20, glass.YMax - 20);
        var sides = list.Commands.Where(c => c.Kind == CanvasCommandKind.Quad && c.Texture == sprite.Texture).ToList();
        // A sliced picture is cut into three by three pieces, and leaving out the centre makes
        // eight.
        Assert.Equal(8, sides.Count);
        // P0 and P2 are taken as opposite corners, which is enough to rebuild each piece's
        // rectangle.
        Assert.All(sides, q => Assert.False(Rect.MinMax(q.P0.X, q.P0.Y, q.P2.X, q.P2.Y).Overlaps(inner)));
    }
}
