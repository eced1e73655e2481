/*
 * Drives the pencil sharpening level from the menu to the result screen and checks its rules after
 * simulated swipes. PencilRig opens a level, returns once the first pencil has arrived, and turns
 * each swipe into a press, a run of moves and a release, with one engine step for each. The tests
 * then read the state of SPTouchManager: currNum counts used-up pencils, radd holds the turn, and
 * TeachOpen2 is 1 while a pencil flies in. SharpenOne ends with the next pencil still in the air,
 * so WaitForPencil has to follow before further swipes are counted.
 */
using Fidgetorium.Game.Components;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.PencilSharpening;

namespace Fidgetorium.Game.Tests;

/// <summary>The pencil level played through the real game with swipes of the pointer.</summary>
public class PencilGameTests
{
    /// <summary>
    /// Each row gives the stage, its seconds and the swipes needed for pencils one to five. Stage 7
    /// expects the same values as stage 3, so the difficulty stays level from there. Stage 1 adds
    /// up to 54 swipes, stage 3 to 64.
    /// </summary>
    [Theory]
    [InlineData(1, 50, new[] { 7, 9, 12, 12, 14 })]
    [InlineData(2, 55, new[] { 7, 9, 12, 15, 17 })]
    [InlineData(3, 60, new[] { 8, 12, 12, 15, 17 })]
    [InlineData(7, 60, new[] { 8, 12, 12, 15, 17 })]
    public void A_bot_swiping_right_uses_up_five_pencils_with_more_swipes_each_and_wins(int stage, int seconds, int[] swipes)
    {
        using var rig = PencilRig.Play(stage);
        Assert.Equal(seconds, rig.Game.totalTime);
        for (int pencil = 0; pencil < 5; pencil++)
        {
            Assert.Equal(swipes[pencil], rig.SharpenOne());
            Assert.Equal(pencil + 1, rig.Game.currNum);
            if (pencil < 4)
            {
                // The fifth pencil has no successor, so these checks stop after the fourth.
                Assert.Equal(1, rig.Game.TeachOpen2); // the next pencil flies in at full length
                Assert.Equal(1f, rig.Pencil.LocalScale.Z);
                rig.WaitForPencil();
                // Five pencils less the used ones and the one in the sharpener: after the first is
                // used up 5 - 1 - 1 = 3 wait, after the fourth none.
                Assert.Equal(3 - pencil, GameObject.Find("cup")!.GetComponent<PencilCup>()!.Shown); // one fewer waiting in the cup
            }
        }
        Assert.True(rig.Game.doneBurst!.IsRunning, "the last pencil sparkles");
        Assert.Equal(5, Enumerable.Range(1, 5).Count(i => GameObject.Find("icon" + i)?.Transform.GetChild(0).GameObject.ActiveSelf == true));
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 2f), "the result screen opens");
        Assert.True(rig.Driver.Model.matchResult);
        Assert.Empty(rig.Driver.Faults);
    }

    /// <summary>
    /// The rows are one swipe each to the right, left, up and down in dx and dy. The start of a
    /// swipe shortens the pencil and its move events lower radd, whatever the direction; the
    /// visible turn, sound, shavings and camera move depend on the direction.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(-1, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(0, -1, false)]
    public void Every_swipe_shortens_the_pencil_and_only_a_sweep_to_the_right_turns_grinds_drops_shavings_and_closes_in(int dx, int dy, bool right)
    {
        using var rig = PencilRig.Play(1);
        var game = rig.Game;
        var camera = game.C!.Transform;
        float camStart = camera.LocalPosition.Z;
        float radd = game.radd;
        rig.Swipe(dx, dy);
        // One start takes 0.9 / hardness off the length. The first pencil has hardness 6, so 0.15
        // goes and 0.85 is left.
        Assert.Equal(1f - 0.9f / 6f, rig.Pencil.LocalScale.Z, 4);
        Assert.True(game.isStart, "the first swipe starts the clock");
        Assert.Equal(radd - 8 * 60f, game.radd, 2); // eight swipe events, each counting the turn
        // A lump drops on every sixth turning event, so the eight events of one swipe give exactly
        // one.
        Assert.Equal(right ? 1 : 0, ShavingsCount(rig));
        // With no clip set the null-conditional call gives null, and the comparison with true
        // turns that into false, as the other directions expect.
        Assert.Equal(right, game.audioSource!.Clip?.Name.StartsWith("sharpener_", StringComparison.Ordinal) == true);
        if (right)
        {
            // Eight events move the camera 0.1 each.
            Assert.Equal(camStart + 0.8f, camera.LocalPosition.Z, 3);
            Assert.Equal(Rotation.Euler(0, 0, game.radd), rig.Pencil.LocalRotation);
        }
        else
        {
            Assert.Equal(camStart, camera.LocalPosition.Z);
            Assert.Equal(Quaternion.Identity, rig.Pencil.LocalRotation);
        }
    }

    static int ShavingsCount(PencilRig rig) => rig.Engine.Objects.FindObjectsOfType<PencilShavings>().Length;

    [Fact]
    public void Shavings_fall_onto_the_desk_and_the_camera_stops_at_its_limit_and_goes_back_for_the_next_pencil()
    {
        using var rig = PencilRig.Play(1);
        var game = rig.Game;
        var camera = game.C!.Transform;
        for (int i = 0; i < 5; i++) rig.Swipe();
        // The last 0.1 step may carry the camera past the limit, so one step of overshoot is
        // allowed, plus a little for float rounding. Five swipes stay below the seven that would
        // use up this pencil and send the camera back.
        Assert.InRange(camera.LocalPosition.Z, SPTouchManager.CameraLimit, SPTouchManager.CameraLimit + 0.1f + 1e-4f);
        var lumps = rig.Engine.Objects.FindObjectsOfType<PencilShavings>();
        // Five swipes of eight events make 40, and 40 / 6 gives about six lumps.
        Assert.InRange(lumps.Length, 5, 7); // one every sixth turning event
        rig.Host.RunSeconds(1.5f);
        Assert.All(lumps, l => Assert.Equal(l.Curls, l.Landed));
        Assert.All(lumps, l => Assert.All(Enumerable.Range(0, l.Transform.ChildCount), c => Assert.Equal(PencilScenes.DeskTop + 0.02f, l.Transform.GetChild(c).Position.Y, 3)));

        float turned = game.radd;
        // Five of the seven swipes are already done, so this needs just two more.
        rig.SharpenOne();
        Assert.Equal(game.initC!.Transform.Position, camera.Position);
        rig.WaitForPencil();
        Assert.True(game.radd < turned, "the turn goes on from where the last pencil stopped");
        rig.Host.RunSeconds(PencilShavings.ShrinkSeconds + 6f);
        Assert.Empty(rig.Engine.Objects.FindObjectsOfType<PencilShavings>()); // the lumps shrink away in the end
    }

    [Fact]
    public void A_swipe_while_the_pencil_flies_in_shortens_it_but_is_not_counted_until_it_has_arrived()
    {
        using var rig = PencilRig.Play(1);
        var game = rig.Game;
        for (int i = 0; i < 6; i++) rig.Swipe();
        Assert.Equal(0, game.currNum);
        rig.Swipe(); // the seventh start uses it up
        Assert.Equal(1, game.currNum);
        Assert.Equal(1, game.TeachOpen2);
        float radd = game.radd;
        // With one move a swipe lasts three steps, so nine take 27 frames, less than half of the
        // one-second flight. Nine starts are also just enough for hardness 8, which leaves the
        // pencil used up before it arrives.
        for (int i = 0; i < 9; i++) rig.Swipe(frames: 1); // nine starts while the second pencil (hardness 8) is in the air
        Assert.Equal(radd, game.radd); // none of its swipe events counted
        Assert.Equal(1, game.currNum);
        Assert.True(rig.Pencil.LocalScale.Z < SPTouchManager.UsedUp && rig.Pencil.LocalScale.Z > 0f, "shortened, never inside out");
        rig.WaitForPencil();
        rig.Swipe(-1);
        Assert.Equal(2, game.currNum); // found used up at the first swipe event after arrival, by a swipe that is not to the right
    }

    /// <summary>
    /// Shortening hangs on the start of a swipe and is not held back by the stop flag, while the
    /// turn, the camera and the rotation are. Two starts at hardness 6 therefore leave 1 - 0.3 =
    /// 0.7, although just one swipe turned the pencil.
    /// </summary>
    [Fact]
    public void While_the_game_is_stopped_a_swipe_still_shortens_the_pencil_but_nothing_else()
    {
        using var rig = PencilRig.Play(1);
        var game = rig.Game;
        rig.Swipe();
        float radd = game.radd, cam = game.C!.Transform.LocalPosition.Z;
        var turn = rig.Pencil.LocalRotation;
        rig.Driver.Model.isTemporaryStop = true;
        rig.Swipe();
        Assert.Equal(1f - 2 * 0.9f / 6f, rig.Pencil.LocalScale.Z, 4);
        Assert.Equal(radd, game.radd);
        Assert.Equal(cam, game.C.Transform.LocalPosition.Z);
        Assert.Equal(turn, rig.Pencil.LocalRotation);
        rig.Driver.Model.isTemporaryStop = false;
        rig.Swipe();
        Assert.NotEqual(radd, game.radd);
    }

    [Fact]
    public void A_bot_that_sharpens_too_slowly_runs_out_of_time_and_loses()
    {
        using var rig = PencilRig.Play(1);
        for (int i = 0; i < 3; i++)
        {
            rig.SharpenOne();
            rig.WaitForPencil();
            rig.Host.RunSeconds(15f);
        }
        // The three idle spells use 45 of the 50 seconds. The 28 swipes of ten frames take nearly
        // five more, so the clock must end within the extra 8 s.
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 8f), "the clock ends the level");
        Assert.False(rig.Driver.Model.matchResult);
        Assert.Equal(BaseScene.TimeUpReason, rig.Driver.Model.matchReason);
        Assert.Equal(3, rig.Game.currNum);
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void The_swipe_hint_shows_until_the_first_swipe_and_then_goes_with_the_guide()
    {
        using var rig = PencilRig.Play(1);
        var ui = GameObject.Find("GameUI")!.GetComponent<UIManager>()!;
        var guide = GameObject.Find(PencilScenes.GuideName)!;
        Assert.True(ui.ani!.Enabled);
        Assert.True(ui.teach[3]!.ActiveSelf);
        // Collects which of the three hands was lit in any frame of the loop. A frame with no hand
        // is accepted, two at once are not.
        var seen = new bool[3];
        for (int f = 0; f < 4 * 60; f++) // one turn of the loop: the hand waits, slides and waits at the end
        {
            rig.Host.Step();
            var shown = Enumerable.Range(0, 3).Where(i => ui.teach[i]!.ActiveSelf).ToList();
            Assert.True(shown.Count <= 1, "one hand at a time");
            foreach (int i in shown) seen[i] = true;
        }
        Assert.Equal(new[] { true, true, true }, seen);
        Assert.False(rig.Game.isStart, "the clock waits for the first swipe");

        // A downward swipe is used because any direction has to close the guide and start the
        // clock, even one that does not sharpen.
        rig.Swipe(0, -1);
        Assert.Equal(1, rig.Game.TeachOpen);
        Assert.False(guide.ActiveSelf);
        Assert.True(rig.Game.isStart);
        Assert.False(ui.ani.Enabled);
        Assert.All(ui.teach, t => Assert.False(t!.ActiveSelf));
    }

    /// <summary>
    /// The expected counts equal hardness / 0.9 rounded up: 10 / 0.9 = 11.1 gives 12, and 6 / 0.9 =
    /// 6.7 gives 7.
    /// </summary>
    [Theory]
    [InlineData(6f, 7)]
    [InlineData(7f, 8)]
    [InlineData(8f, 9)]
    [InlineData(10f, 12)]
    [InlineData(12f, 14)]
    [InlineData(13f, 15)]
    [InlineData(15f, 17)]
    public void The_starts_that_use_up_a_pencil_follow_its_hardness(float hardness, int starts) =>
        Assert.Equal(starts, SPTouchManager.StartsToUseUp(hardness));

    [Fact]
    public void Every_routed_pencil_stage_can_be_won_at_a_calm_pace()
    {
        using var driver = new GameDriver().Start();
        // No table is passed to the driver, so these rows come from the game's own stage table.
        var rows = driver.Model.stageDic.Values.Where(r => r.sence == SPTouchManager.SceneName).ToList();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            // The pencils fly in for a second each; in the time left a calm player swipes one and a half times a second.
            int swipes = Enumerable.Range(0, 5).Sum(p => SPTouchManager.StartsToUseUp(SPTouchManager.Hardness(row.Stage, p).SpeedIndex));
            // Five seconds go to the five flights. With stage 1's 50 s and 54 swipes, 1.5 * 45 =
            // 67.5 leaves a margin.
            float sharpening = SPTouchManager.TimeFor(row.Stage) - 5f;
            Assert.True(swipes <= 1.5f * sharpening, $"level {row.id} (stage {row.stage}) needs {swipes} swipes in {sharpening} s of sharpening");
        }
        Assert.Equal(new[] { 1, 2, 3 }, rows.Select(r => r.Stage).Distinct().Order());
    }

    [Fact]
    public void A_level_started_from_the_menu_restarts_the_countdown_label_at_twenty_seconds()
    {
        using var rig = PencilRig.Play(1);
        var label = SPTimeManager.I!;
        // Set beforehand, so that the later check for 0 proves that the start of the level cleared
        // it.
        label.end = 1;
        Comm_Main_Game.gameInstance!.CurrentState = 1; // as the menu's play button leaves it
        rig.Host.Step();
        Assert.Equal(3, Comm_Main_Game.gameInstance.CurrentState);
        Assert.Equal(1, SharpenPencils.I!.GameIndex);
        // The step that resets the label may already take one frame, about 0.017 s, off the 20.
        Assert.InRange(label.time, 19.9f, 20f);
        Assert.Equal(0, label.end);
        rig.Host.RunSeconds(20.1f); // down past 0, then held at 0 with the end flag
        Assert.Equal((0f, 1), (label.time, label.end));
        label.TINIT();
        Assert.Equal(0, label.end);
    }
}
