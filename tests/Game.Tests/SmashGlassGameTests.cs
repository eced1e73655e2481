/*
 * Plays the glass level in a headless game, from the menu to the result screen, with taps and
 * drags aimed through the level's camera. Each test describes its rounds with GlassRig.Round and
 * Table, and GlassRig.Play starts the game on those tables and waits until the level is running.
 * World positions become screen points through Screen, so input takes the same path as a finger.
 * Progress is read from SmashingGlass (balls left, rounds cleared) and MouseInstantiate (glass
 * still shown), and time moves only when the test steps the host or driver.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games;
using Fidgetorium.Game.Games.GlassSmashing;

namespace Fidgetorium.Game.Tests;

/// <summary>The glass level played through the real game with pointer input through the level's camera.</summary>
public class SmashGlassGameTests
{
    [Fact]
    public void A_bot_tapping_at_every_glass_clears_both_rounds_and_wins()
    {
        // Two rounds with spare balls: 4 for two glasses, then 5 for a window and a cup that moves
        // (act 1, speed 2).
        using var rig = GlassRig.Play(GlassRig.Table(
            GlassRig.Round(4, ("pane", "-0.9#0.8", "0", ""), ("bottle", "0.9#-0.8", "0", "")),
            GlassRig.Round(5, ("window2", "0#1", "0", ""), ("cup", "-1#-1", "1", "2"))));
        Assert.Equal(2, rig.Game.goalNum);
        Assert.Equal("0 / 2", rig.GoalText);
        Assert.Equal(2, MouseInstantiate.ShownTargets().Count);
        // The counter's text is waited for, as it need not show the round's ball number on the
        // first frame.
        Assert.True(rig.Host.RunUntil(() => rig.BallText == "4", 1f));
        rig.SmashAll();
        // One ball per glass: 4 - 2 = 2 left.
        Assert.Equal(2, rig.Game.SpNum);
        // Breaking the last glass does not end the round; the repeating check does. It runs every
        // 2 s, so 2.5 s is enough for one to fall due.
        Assert.True(rig.Driver.RunUntil(() => rig.Game.currNum == 1, 2.5f), "the round check clears the round");
        Assert.Equal("1 / 2", rig.GoalText);
        // Three targets from two objects: window2 counts as two pieces and the cup as one.
        Assert.True(rig.Driver.RunUntil(() => MouseInstantiate.ShownTargets().Count == 3, 0.5f), "the next round is set up 0.1 s later");
        // The round sets its own 5 balls; the 2 left over are not added.
        Assert.Equal(5, rig.Game.SpNum);

        rig.SmashAll();
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 5f), "the result screen opens");
        Assert.True(rig.Driver.Model.matchResult);
        // A win on level 1 raises the highest level to 2; the losing test expects it to stay at 1.
        Assert.Equal(2, rig.Driver.User.maxLevel);
        Assert.Contains("success", rig.Driver.EventNames());
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void A_bot_throwing_every_ball_at_the_empty_wall_loses_three_seconds_after_the_check_that_finds_none_left()
    {
        using var rig = GlassRig.Play(GlassRig.Table(GlassRig.Round(3, ("pane", "1.2#1.5", "0", ""))));
        // The pane stands at the upper right and this point is at the lower left, so no throw can
        // touch it.
        var wallPoint = rig.Screen(new Vector3(-1.5f, -1.5f, -2.4f));
        for (int i = 0; i < 3; i++)
        {
            rig.Host.Tap(wallPoint);
            rig.Host.RunSeconds(0.2f);
        }
        Assert.Equal(0, rig.Game.SpNum);
        // Balls that missed stay in the scene, so the number of missiles equals the number of
        // throws.
        Assert.Equal(3, rig.Balls());
        Assert.False(rig.Game.ET!.ActiveSelf, "the throw hint hides with no ball left");
        rig.Host.Tap(wallPoint); // no ball left: nothing is thrown
        Assert.Equal(3, rig.Balls());
        Assert.Equal(0, rig.Game.SpNum);

        // The round check every 2 s finds the pane and no ball; 3 s later the round is judged lost.
        Assert.True(rig.Driver.RunUntil(() => !rig.Thrower.IsInvoking(nameof(MouseInstantiate.OnDes)), 2.5f));
        // The repeating check has just stopped being scheduled, which marks the moment it found no
        // ball left. The times below are measured from here, because the check's own phase could
        // shift them by up to 2 s.
        double noticed = rig.Engine.Time.Time;
        Assert.True(rig.Driver.RunUntil(() => rig.Game.LosingMoment.Played, 3.5f), "the loss is felt before the panel");
        Assert.Equal(SmashingGlass.OutOfBallsReason, rig.Game.lossReason);
        Assert.Equal(GlassScenes.BallPanelName, rig.Game.LosingMoment.Culprit?.Name); // the empty ball counter blinks
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 5f));
        Assert.InRange(rig.Engine.Time.Time - noticed, 3.9f, 4.2f); // 3 s to the judgement, 1 s before the result screen
        Assert.False(rig.Driver.Model.matchResult);
        Assert.Equal(SmashingGlass.OutOfBallsReason, rig.Driver.Model.matchReason);
        Assert.Equal(1, rig.Driver.User.maxLevel);
        Assert.Contains("fail", rig.Driver.EventNames());
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void The_last_ball_breaking_the_last_glass_clears_the_final_round_and_wins()
    {
        using var rig = GlassRig.Play(GlassRig.Table(GlassRig.Round(1, ("vase", "0#0", "0", ""))));
        // The glass is found by its tag and tapped where it stands, so the single ball must hit.
        rig.Host.Tap(rig.Screen(GameObject.FindWithTag("SG_TYPE3")!.Transform.Position));
        Assert.Equal(0, rig.Game.SpNum);
        // No ball is left while the last one is still flying, and that must not be judged as a
        // loss. The 6 s leave room for the flight, the round check and the delay before the result
        // screen.
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 6f));
        Assert.True(rig.Driver.Model.matchResult);
        // Loads the clips numbered 1 to 4. The break may use whichever it likes, so the test asks
        // only that the clip is among them.
        var glassSounds = Enumerable.Range(1, 4).Select(k => rig.Engine.Resources.LoadSound(SmashingGlass.GlassClip + k)).ToList();
        Assert.Contains(rig.Game.audioSource!.Clip, glassSounds); // the break played one of the four glass sounds
    }

    /// <summary>
    /// The values sit on both sides of two limits: -0.1 and below gives initF1, above -0.1 but
    /// below 0 gives initF2, and 0 or more gives initF3.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, "initF1")]
    [InlineData(-0.5f, "initF1")]
    [InlineData(-0.0999f, "initF2")]
    [InlineData(-0.0001f, "initF2")]
    [InlineData(0f, "initF3")]
    [InlineData(0.4f, "initF3")]
    public void The_launch_point_follows_the_aim_ray_height(float directionY, string point)
    {
        using var rig = GlassRig.Play(GlassRig.Table(GlassRig.Round(3, ("pane", "0#0", "0", ""))));
        Assert.Equal(point, rig.Thrower.LaunchPoint(directionY)!.Name);
    }

    /// <summary>
    /// The strip begins at about the same share of the height on both screens: 1000 / 1136 and 2059
    /// / 2340 are both near 0.88. Screen y grows upwards, so limit + 1 is the lowest pixel row
    /// inside the strip.
    /// </summary>
    [Theory]
    [InlineData(1136, 1000)]
    [InlineData(2340, 2059)]
    public void Presses_in_the_top_strip_throw_nothing(int height, int limit)
    {
        using var rig = GlassRig.Play(GlassRig.Table(GlassRig.Round(3, ("pane_wide", "0#0", "0", ""))), height);
        rig.Host.Tap(new Vector2(rig.Engine.Screen.Width / 2f, limit + 1));
        Assert.Equal(3, rig.Game.SpNum);
        rig.Host.Tap(new Vector2(rig.Engine.Screen.Width / 2f, limit));
        Assert.Equal(2, rig.Game.SpNum); // on the line still throws
    }

    [Fact]
    public void A_ball_flies_on_after_a_hit_and_breaks_what_stands_behind_with_the_right_effects()
    {
        // The cup stands far to the side and stays whole, so the round is not cleared while the
        // pane's effect is being watched.
        using var rig = GlassRig.Play(GlassRig.Table(GlassRig.Round(2, ("pane", "0#0.5", "0", ""), ("cup", "3#0", "0", ""))));
        rig.Host.Tap(rig.Screen(new Vector3(0, 0.5f, -2.4f)));
        Assert.True(rig.Driver.RunUntil(() => GameObject.Find("break_0") != null, 2f), "the pane breaks with the pane effect");
        var effect = GameObject.Find("break_0")!;
        Assert.NotNull(effect.GetComponent<Components.DesTemp>());
        // A pane must bring up break_0 alone, not the effect numbered 3.
        Assert.Null(GameObject.Find("break_3"));
        Assert.Equal(2 - 1, rig.Game.SpNum);
        // Inactive children are searched too, so the flash is found even if it has already
        // switched itself off.
        var flash = effect.GetComponentsInChildren<HitFlash>(includeInactive: true).Single();
        rig.Host.RunSeconds(0.3f);
        Assert.False(flash.GameObject.ActiveSelf, "the hit's flash is short");
        // Together with the 0.3 s above this is 5.5 s after the break, past the effect's 5 s life.
        rig.Host.RunSeconds(5.2f);
        Assert.False(effect.IsAlive); // gone 5 s later
    }

    [Fact]
    public void A_press_that_picks_a_pane_and_drags_moves_it_with_the_finger_but_the_wall_stays()
    {
        using var rig = GlassRig.Play(GlassRig.Table(GlassRig.Round(9, ("pane", "0#0", "0", ""))));
        var pane = GameObject.FindWithTag("Player")!;
        var start = pane.Transform.Position;
        var from = rig.Screen(start);
        // Three points are needed: press, start of the drag, and the move that is measured.
        rig.Host.Drag(new[] { from, from + new Vector2(20, 0), from + new Vector2(60, -40) });
        var moved = pane.Transform.Position;
        // The drag starts at the second point; from there the pane keeps under the same spot of the finger.
        Vector3 Finger(Vector2 p) => rig.Camera.ScreenToWorldPoint(new Vector3(p, SmashingGlass.DragDepth));
        // The pane moves by the world distance between the second and third points, a screen step
        // of (40, -40) and not the full (60, -40) from the press.
        var expected = start + Finger(from + new Vector2(60, -40)) - Finger(from + new Vector2(20, 0));
        Assert.True(Vector3.Distance(expected, moved) < 0.02f, $"{moved} vs {expected}");

        var wall = GameObject.Find("wall")!;
        var wallAt = wall.Transform.Position;
        // A spot clear of the pane, so the press can pick only what lies behind it.
        var empty = rig.Screen(new Vector3(-1.8f, -2f, -2.4f));
        rig.Host.Drag(new[] { empty, empty + new Vector2(30, 30), empty + new Vector2(80, 60) });
        Assert.Equal(wallAt, wall.Transform.Position);
    }

    [Fact]
    public void An_unknown_template_is_reported_by_name_and_the_rest_of_the_round_plays()
    {
        // (A row whose lists lack an entry never gets this far: the table's start-up check refuses it.)
        var row = GlassRig.Round(3, ("pane", "0#1", "0", ""), ("nosuch", "-1#-1", "0", ""));
        // The missing template raises a fault while the level opens, so Play must not insist on a
        // clean start here.
        using var rig = GlassRig.Play(GlassRig.Table(row), expectFaults: true);
        var faults = rig.Driver.Faults.Select(f => f.Message).ToList();
        Assert.Contains(faults, m => m.Contains("Prefabs/SG1/nosuch"));
        Assert.Single(MouseInstantiate.ShownTargets()); // the pane is there to play
        Assert.Equal(SmashingGlass.SceneName, rig.Driver.ActiveScene);
    }

    [Fact]
    public void GOVER_with_no_ball_left_clears_the_old_objects_at_once_and_builds_the_next_round_half_a_second_later()
    {
        using var rig = GlassRig.Play(GlassRig.Table(GlassRig.Round(2, ("pane", "0#0", "0", "")), GlassRig.Round(2, ("cups3", "0#0", "0", ""))));
        // Called by hand with no ball left, the case where the next round comes after half a
        // second instead of the usual 0.1 s.
        rig.Game.SpNum = 0;
        rig.Game.GOVER(1);
        Assert.Empty(GameObject.FindGameObjectsWithTag(SGMapOne.MapObjTag));
        // 0.4 s is still before the half second; the 0.15 s below brings it to 0.55 s, just past
        // it.
        rig.Host.RunSeconds(0.4f);
        Assert.Empty(MouseInstantiate.ShownTargets());
        rig.Host.RunSeconds(0.15f);
        // cups3 is one object in the table but three pieces to break.
        Assert.Equal(3, MouseInstantiate.ShownTargets().Count);
        Assert.Equal(2, rig.Game.SpNum);

        // The argument carries the verdict: 1 clears the round, 0 loses it. A loss ends the level
        // even though 2 balls are left.
        rig.Game.GOVER(0); // a lost round ends the level at once
        Assert.False(rig.Game.isWin);
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == BaseScene.ResultScene, 1.5f));
        Assert.False(rig.Driver.Model.matchResult);
    }

    [Fact]
    public void The_round_check_removes_glass_that_fell_out_of_the_world_and_then_counts_the_round_cleared()
    {
        using var rig = GlassRig.Play(GlassRig.Table(GlassRig.Round(2, ("pane", "0#0", "0", "")), GlassRig.Round(2, ("pane", "0#0", "0", ""))));
        // At y = -11 the pane counts as fallen out of the world; no ball could reach it, and the
        // round could never be cleared.
        GameObject.FindWithTag("Player")!.Transform.Position = new Vector3(0, -11, -2.4f);
        rig.Thrower.OnDes();
        // The first check removes the pane, and a frame passes before the second check finds no
        // glass and counts the round. One call does not do both.
        rig.Host.Step(1);
        Assert.Empty(MouseInstantiate.ShownTargets());
        rig.Thrower.OnDes();
        Assert.Equal(1, rig.Game.currNum);
    }
}

/// <summary>A glass level started from the menu with its own stage and glass tables.</summary>
sealed class GlassRig : IDisposable
{
    public GameDriver Driver { get; }
    public HeadlessHost Host => Driver.Host;
    public GameEngine Engine => Driver.Engine;
    /// <summary>
    /// Looked up at each use instead of being stored, since the menu's backdrop and the played
    /// level are different instances.
    /// </summary>
    public SmashingGlass Game => SmashingGlass.I ?? throw new InvalidOperationException("no glass level is running");
    public MouseInstantiate Thrower => MouseInstantiate.I!;
    public Camera Camera => Camera.MainOf(Engine)!;

    GlassRig(GameDriver driver) { Driver = driver; }

    /// <summary>
    /// Both levels use the glass scene and stage 1 of the glass table, so winning the first leaves
    /// a second to unlock.
    /// </summary>
    const string Stage = "{\"Datas\":[" +
        "{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"2\",\"sence\":\"SmashingGlass\",\"stage\":\"1\",\"icon\":\"\"}," +
        "{\"open\":\"1\",\"id\":\"2\",\"gameType\":\"2\",\"sence\":\"SmashingGlass\",\"stage\":\"1\",\"icon\":\"\"}]}";

    /// <summary>One round's row body: balls and the objects (template, "x#y", act, speed).</summary>
    public static string Round(int balls, params (string t, string at, string act, string speed)[] objects)
    {
        // Builds a JSON list with one quoted entry per object. All lists of a row come from the
        // same objects and so have equal length, which the game's table check demands.
        string List(Func<(string t, string at, string act, string speed), string> f) => "[" + string.Join(",", objects.Select(o => "\"" + f(o) + "\"")) + "]";
        // End position, rotation and size are the same for all objects. An empty speed becomes
        // "0", and act "1" also sets the object's round type to "2"; other acts get "0".
        return $"\"ballNum\":\"{balls}\",\"resources\":{List(o => o.t)},\"startPositions\":{List(o => o.at)},\"endPositions\":{List(_ => "0#0")}," +
               $"\"rotations\":{List(_ => "0#0#0")},\"sizes\":{List(_ => "1#1#1")},\"acts\":{List(o => o.act)},\"speeds\":{List(o => o.speed == "" ? "0" : o.speed)},\"roundTypes\":{List(o => o.act == "1" ? "2" : "0")}";
    }

    /// <summary>
    /// Rounds are numbered from 1 in the order given, and each row repeats the total: two rounds
    /// become 1 and 2, both with totalRound 2.
    /// </summary>
    public static string Table(params string[] rounds) =>
        "{\"Datas\":[" + string.Join(",", rounds.Select((r, i) => $"{{\"stage\":\"1\",\"round\":\"{i + 1}\",\"totalRound\":\"{rounds.Length}\",{r}}}")) + "]}";

    /// <summary>
    /// Starts the game in the menu, opens the level as a player would and returns once it accepts
    /// input. The caller owns the rig and must dispose it.
    /// </summary>
    public static GlassRig Play(string glassTable, int screenHeight = 0, bool expectFaults = false)
    {
        // Height 0 means the driver's own default screen; any other value is passed on to it.
        var driver = screenHeight == 0
            ? new GameDriver(tables: new Dictionary<string, string> { ["stage"] = Stage, ["smashingglass"] = glassTable })
            : new GameDriver(null, new Dictionary<string, string> { ["stage"] = Stage, ["smashingglass"] = glassTable }, null, null, screenHeight);
        driver.Start();
        // The menu already runs a glass instance as its backdrop. It is remembered so that the
        // wait below cannot mistake it for the level.
        var backdrop = SmashingGlass.I;
        Assert.NotNull(backdrop);
        Comm_Main_Game.gameInstance!.clickMatch();
        // Both conditions matter: a new instance must have replaced the backdrop, and the model
        // must no longer be stopped, or the first taps would come too early.
        Assert.True(driver.RunUntil(() => SmashingGlass.I is { } g && g != backdrop && !driver.Model.isStop, 3f), "the level opens");
        driver.Host.Step(2);
        if (!expectFaults) Assert.Empty(driver.Faults);
        return new GlassRig(driver);
    }

    /// <summary>
    /// Gives the pixel at which a world point appears, dropping the depth, since a tap needs only x
    /// and y.
    /// </summary>
    public Vector2 Screen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public string GoalText => GameObject.Find("tf_goalNum")!.GetComponent<Text>()!.Value;
    public string BallText => GameObject.Find(GlassScenes.BallCountName)!.GetComponent<Text>()!.Value;
    public int Balls() => Engine.Objects.FindObjectsOfType<Missile>().Length;

    /// <summary>Taps at every glass piece in view, waiting for each ball to land before the next.</summary>
    public void SmashAll()
    {
        foreach (var target in MouseInstantiate.ShownTargets())
        {
            // A ball can break more than the piece it was aimed at, so a target may be gone before
            // its turn.
            if (!target.ActiveInHierarchy) continue;
            // The position is read at the moment of the tap, so a moving piece is aimed at where
            // it is now.
            Host.Tap(Screen(target.Transform.Position));
            Assert.True(Host.RunUntil(() => !target.ActiveInHierarchy, 2f), $"the ball breaks {target.Name}");
        }
    }

    public void Dispose() => Driver.Dispose();
}
