/*
 * Drives the face level end to end with pointer input and checks what the player would see: the
 * grab, the throw, cloud hits, the reset and the match result. FaceRig starts a game from the
 * menu, turns world points into screen points and offers Pull, Walk and ThrowAt as ready gestures.
 * The level and its handle are reached through static instances, so a test disposes its rig before
 * another game starts. A throw must be followed by a wait for the kiss to become static again
 * before the next pull.
 */
using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.FaceKneading;

namespace Fidgetorium.Game.Tests;

/// <summary>
/// The face level played through the real game: started from "Comm_Main" with the play action, the nose pulled and
/// let go with pointer input at the screen points of the scene's objects.
/// </summary>
public class KneadFaceTests
{
    [Fact]
    public void The_nose_grabbed_lags_behind_the_finger_stretches_toward_the_face_and_the_face_screams()
    {
        using var rig = FaceRig.Play(1);
        var grab = rig.Grab;
        rig.Host.Press(rig.ScreenOf(Vector3.Zero));
        rig.Host.Step(2);
        Assert.Equal(1, grab.openA);
        // The face wears face[1] while the nose is held and face[0] at rest, so comparing textures
        // tells which expression is on.
        Assert.Same(grab.face[1]!.Texture, grab.faceTarget!.SharedMaterial!.MainTexture);
        Assert.False(GameObject.Find("Face")!.GetComponent<MeshDeformer>()!.Moving, "the finger on the nose grabs it and does not dent the face");

        // The finger's point takes the handle's own depth, so the distances below measure the lag
        // across the screen and not a difference in z.
        var finger = new Vector3(0, -3f, grab.Transform.Position.Z);
        rig.Host.MoveTo(rig.ScreenOf(finger));
        rig.Host.Step(1);
        float before = Vector3.Distance(grab.Transform.Position, finger);
        // Frames and physics steps do not run one to one. The elapsed fixed time divided by the
        // step length tells how many steps really ran, and the expected distance is computed from
        // that count.
        double t0 = rig.Engine.Time.FixedTime;
        rig.Host.Step(6);
        int steps = (int)Math.Round((rig.Engine.Time.FixedTime - t0) / rig.Engine.Time.FixedDeltaTime);
        Assert.InRange(steps, 4, 6);
        // Each physics step covers step length × 10 (a fifth) of what is left.
        Assert.Equal(before * MathF.Pow(0.8f, steps), Vector3.Distance(grab.Transform.Position, finger), 0.02f);
        Assert.Equal(1, grab.scaleP);
        float pulled = Vector3.Distance(grab.Transform.Position, rig.Handle.GetComponent<StretchToTarget>()!.originalPosition);
        // The stretch grows by a tenth for each unit between the handle and its anchor: a pull of
        // 2 units gives a Z scale of 1.2.
        Assert.Equal(1f + 0.1f * pulled, grab.Transform.LocalScale.Z, 0.01f);
        // The handle faces the face: its forward axis points back up at the anchor.
        Assert.True(Vector3.Dot(grab.Transform.Forward, Vector3.UnitY) > 0.99f);
        Assert.Same(rig.Engine.Resources.LoadSound(KneadFace.ScreamClip), rig.Game.audioSource!.Clip);

        // A long pull keeps one scream going instead of starting it again every step.
        float early = rig.Game.audioSource.Time;
        // The playback position was read just before this move. If the clip were restarted on each
        // step, its time would stay near zero and not pass that reading.
        rig.Host.MoveTo(rig.ScreenOf(new Vector3(0.5f, -3.4f, 0)));
        rig.Host.Step(10);
        Assert.True(rig.Game.audioSource.Time > early, "the scream goes on");
    }

    /// <summary>
    /// ThrowSpeed and its negation are both tried, so the test holds the rule for the sign of speed
    /// and not just the value the scene uses.
    /// </summary>
    public static TheoryData<float, float> Throws => new()
    {
        // speed, the sign of the kiss's vertical flight after a pull straight down
        { FaceScenes.ThrowSpeed, 1f },
        { -FaceScenes.ThrowSpeed, -1f },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void Letting_go_flings_the_kiss_against_or_along_the_pull_by_the_sign_of_speed(float speed, float sign)
    {
        using var rig = FaceRig.Play(1);
        // The speed is set before the pull, so the whole gesture runs with the value under test.
        rig.Grab.speed = speed;
        rig.Pull(new Vector2(0, -2.5f));
        var kiss = rig.Grab.rb2d!;
        // The kiss stays static during the pull and turns dynamic on release. Tests use the return
        // to static as the sign that a throw is over.
        Assert.Equal(RigidbodyType2D.Static, kiss.BodyType);
        rig.Host.Release();
        rig.Host.Step(3);
        Assert.Equal(RigidbodyType2D.Dynamic, kiss.BodyType);
        Assert.Equal(0, rig.Grab.openA);
        Assert.Equal(sign, MathF.Sign(kiss.Velocity.Y));
        // The pull was straight down, so sideways speed may be at most a twentieth of the vertical
        // speed.
        Assert.True(MathF.Abs(kiss.Velocity.X) < 0.05f * MathF.Abs(kiss.Velocity.Y), "the kiss flies straight along the pull's line");
        Assert.False(rig.Grab.path[0]!.ActiveSelf);
    }

    [Fact]
    public void A_touch_beside_the_nose_grabs_nothing_until_it_slides_onto_it()
    {
        using var rig = FaceRig.Play(1);
        var start = rig.Handle.Transform.Position;
        // The press lands about 3.1 units from the nose's resting place at the origin, outside its
        // touch area.
        rig.Host.Press(rig.ScreenOf(new Vector3(2.2f, -2.2f, 0)));
        rig.Host.Step(10);
        Assert.Equal(0, rig.Grab.openA);
        Assert.Equal(start, rig.Handle.Transform.Position);

        // Released off the nose: nothing is thrown.
        rig.Host.Release();
        rig.Host.Step(5);
        Assert.Equal(RigidbodyType2D.Static, rig.Grab.rb2d!.BodyType);

        rig.Host.Press(rig.ScreenOf(new Vector3(2.2f, -2.2f, 0)));
        rig.Host.Step(2);
        // The finger stays down and passes through points ever nearer the nose. Walk gives each
        // point a frame, so the grab can be noticed on the way and not missed in one jump.
        rig.Walk(new[] { new Vector3(1.5f, -1.5f, 0), new Vector3(0.8f, -0.8f, 0), Vector3.Zero });
        Assert.Equal(1, rig.Grab.openA);
        rig.Host.MoveTo(rig.ScreenOf(new Vector3(0, -2.5f, 0)));
        rig.Host.Step(20);
        Assert.True(rig.Handle.Transform.Position.Y < -2f, "the handle follows the finger from then on");
    }

    [Fact]
    public void A_cloud_counts_once_however_often_it_is_hit()
    {
        // Stage 1 is played with two throws at one cloud. The first must score; the second must
        // replay the hit look and leave both the score and the list of found clouds unchanged.
        using var rig = FaceRig.Play(1);
        var first = rig.Shown();
        rig.ThrowAt(first.Transform.Position);
        Assert.True(rig.Driver.RunUntil(() => rig.Game.currNum == 1, 2f), "the first kiss lands");
        Assert.True(first.Transform.GetChild(0).GameObject.ActiveSelf, "the cloud shows its hit look");
        Assert.Same(rig.Engine.Resources.LoadSound(KneadFace.ActionClip), rig.Game.audioSource!.Clip);
        // The limit of 1.5 seconds leaves room around the one-second delay before the cloud is
        // hidden.
        Assert.True(rig.Driver.RunUntil(() => !first.ActiveSelf, 1.5f), "it is hidden a second later");

        // The next pull needs the handle and the kiss back in place, so the test waits for the
        // reset before it goes on.
        Assert.True(rig.Driver.RunUntil(() => rig.Grab.rb2d!.BodyType == RigidbodyType2D.Static, 2f));
        var next = rig.Shown();
        Assert.NotSame(first, next);
        // The same cloud back in the sky (as a second map would place it) and hit again: it only replays its look.
        next.SetActive(false);
        first.SetActive(true);
        // MapInit is called after both active flags have been swapped, so it works on the sky with
        // the old cloud back and the new one gone.
        rig.Game.MapInit();
        rig.ThrowAt(first.Transform.Position);
        Assert.True(rig.Driver.RunUntil(() => first.Transform.GetChild(0).GameObject.ActiveSelf, 2f), "the kiss touches it again");
        Assert.Equal(1, rig.Game.currNum);
        Assert.Single(rig.Game.KFFind);
        Assert.True(rig.Driver.RunUntil(() => !first.ActiveSelf, 1.5f));
    }

    public static TheoryData<bool> HitOrMiss => new() { true, false };

    [Theory]
    [MemberData(nameof(HitOrMiss))]
    public void Two_seconds_after_a_throw_everything_is_back_and_the_next_cloud_not_hit_shows(bool hit)
    {
        using var rig = FaceRig.Play(2);
        var first = rig.Shown();
        // A miss is aimed through the far side of the origin: a cloud at (2, 3) would give (-5,
        // -3). ThrowAt uses the direction alone, so the distance of that point does not matter.
        var aim = hit ? first.Transform.Position : new Vector3(-first.Transform.Position.X - 3f, -first.Transform.Position.Y, 0);
        rig.ThrowAt(aim);
        double thrown = rig.Engine.Time.Time;
        Assert.True(rig.Driver.RunUntil(() => rig.Grab.rb2d!.BodyType == RigidbodyType2D.Static, 3f));
        // ThrowAt has already stepped one frame after the release when the time is read, hence the
        // tolerance of 0.1 seconds.
        Assert.Equal(GrabForce.ResetDelay, rig.Engine.Time.Time - thrown, 0.1);
        Assert.Equal(Vector3.Zero, rig.Handle.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, rig.Grab.target2!.Transform.LocalPosition);
        Assert.Same(rig.Grab.face[0]!.Texture, rig.Grab.faceTarget!.SharedMaterial!.MainTexture);
        rig.Host.Step(2);
        var map = rig.Game.KFMap[1]!.Transform;
        // Stage 2 uses the map at index 1. After a hit its second child is on show; after a miss
        // the first cloud is offered again and the score stays 0.
        Assert.Equal(hit ? map.GetChild(1).GameObject : first, rig.Shown());
        Assert.Equal(hit ? 1 : 0, rig.Game.currNum);
    }

    [Fact]
    public void While_the_game_is_stopped_a_pull_and_a_release_change_nothing()
    {
        using var rig = FaceRig.Play(1);
        // The stop flag is set before the press, so neither the grab nor the release may take
        // effect: no held state, no movement, no throw and no change of face.
        rig.Driver.Model.isTemporaryStop = true;
        var start = rig.Handle.Transform.Position;
        rig.Host.Press(rig.ScreenOf(Vector3.Zero));
        rig.Host.Step(2);
        rig.Host.MoveTo(rig.ScreenOf(new Vector3(0, -2.5f, 0)));
        rig.Host.Step(20);
        rig.Host.Release();
        rig.Host.Step(5);
        Assert.Equal(0, rig.Grab.openA);
        Assert.False(rig.Grab.mouseHolding);
        Assert.Equal(start, rig.Handle.Transform.Position);
        Assert.Equal(RigidbodyType2D.Static, rig.Grab.rb2d!.BodyType);
        Assert.Same(rig.Grab.face[0]!.Texture, rig.Grab.faceTarget!.SharedMaterial!.MainTexture);

        // A kiss already in the air when the game stops (a match decided by the clock) counts nothing.
        rig.Driver.Model.isTemporaryStop = false;
        var cloud = rig.Shown();
        rig.ThrowAt(cloud.Transform.Position);
        // ThrowAt returns one frame after the release, so the kiss is still flying when the flag
        // is set. The 1.5 seconds that follow would be ample for a hit to count.
        rig.Driver.Model.isTemporaryStop = true;
        rig.Host.RunSeconds(1.5);
        Assert.Equal(0, rig.Game.currNum);
        Assert.False(cloud.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_bot_aiming_at_each_cloud_wins_the_stage_in_time(int stage)
    {
        using var rig = FaceRig.Play(stage);
        Assert.Equal(KneadFace.GoalOf(stage), rig.Game.goalNum);
        // The cap of 12 shots keeps the loop finite. Each shot must hit within two seconds, and
        // the reset is awaited only while more hits are needed, since the last one ends the match.
        for (int shot = 0; shot < 12 && rig.Game.currNum < rig.Game.goalNum; shot++)
        {
            int hits = rig.Game.currNum;
            rig.ThrowAt(rig.Shown().Transform.Position);
            Assert.True(rig.Driver.RunUntil(() => rig.Game.currNum > hits, 2f), $"shot {shot + 1} hits its cloud");
            if (rig.Game.currNum < rig.Game.goalNum)
                Assert.True(rig.Driver.RunUntil(() => rig.Grab.rb2d!.BodyType == RigidbodyType2D.Static, 2.5f));
        }
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == "Comm_MatchEnd", 3f), "the result screen opens");
        Assert.True(rig.Driver.Model.matchResult);
        Assert.Empty(rig.Driver.Faults);
    }

    [Fact]
    public void A_bot_that_only_kneads_the_cheeks_loses_on_time()
    {
        using var rig = FaceRig.Play(1);
        // The first swipe starts the clock; pressing the cheek dents the face and throws nothing.
        rig.Host.Press(rig.ScreenOf(new Vector3(-1.6f, 0.6f, 0)));
        // Two frames let the press register at the cheek before the finger moves, so what follows
        // is a swipe from there and not from the nose.
        rig.Host.Step(2);
        rig.Walk(new[] { new Vector3(-1.4f, 0.4f, 0), new Vector3(-1.2f, 0.3f, 0) });
        rig.Host.Step(20);
        var face = GameObject.Find("Face")!.GetComponent<MeshDeformer>()!;
        Assert.True(face.MaxDisplacement() > 0.05f, "the face is dented where it is pressed");
        rig.Host.Release();
        Assert.True(rig.Game.isStart, "the swipe started the clock");
        // The wait is the level's full time limit plus five seconds for the change to the result
        // screen.
        Assert.True(rig.Driver.RunUntil(() => rig.Driver.ActiveScene == "Comm_MatchEnd", KneadFace.TimeLimit + 5f), "the result screen opens");
        Assert.False(rig.Driver.Model.matchResult);
        Assert.Equal(BaseScene.TimeUpReason, rig.Driver.Model.matchReason);
        Assert.Equal(0, rig.Game.currNum);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_cloud_of_a_stage_shows_whole_on_screen_clear_of_the_goal_icons_and_the_face(int stage)
    {
        // The level is really opened so that positions come from the live camera and screen size.
        // World bounds and the icon's rectangle are then compared in the same screen units.
        using var rig = FaceRig.Play(stage);
        var icons = GameObject.Find("goal_icon")!.GetComponent<RectTransform>()!.GetScreenRect();
        var screen = rig.Engine.Screen;
        var map = rig.Game.KFMap[stage - 1]!.Transform;
        Assert.Equal(FaceScenes.Maps[stage - 1].Length, map.ChildCount);
        Assert.True(map.ChildCount >= KneadFace.GoalOf(stage), "enough clouds for the goal");
        foreach (var cloud in map.Children)
        {
            var b = cloud.GameObject.GetComponent<SpriteRenderer>()!.Bounds;
            var low = rig.ScreenOf(b.Min - new Vector3(0, 0.15f, 0));
            var high = rig.ScreenOf(b.Max + new Vector3(0, 0.15f, 0)); // with room to float
            Assert.True(low.X >= 0 && low.Y >= 0 && high.X <= screen.Width && high.Y <= screen.Height, $"{cloud.Name} runs off the screen");
            // Screen y grows upward here, so a cloud's top edge must stay below the lower edge of
            // the icons.
            Assert.True(high.Y < icons.Y, $"{cloud.Name} reaches up to the goal icons ({high.Y} over {icons.Y})");
            var centre = new Vector2(cloud.Position.X, cloud.Position.Y - FaceScenes.FaceCentreY);
            // The face and the cloud are treated as circles: they are apart when their centres are
            // further from each other than the two radii together. The face is centred on x = 0,
            // so only y is shifted.
            Assert.True(centre.Length() > FaceScenes.FaceRadius + FaceScenes.CloudRadius, $"{cloud.Name} sits on the face");
        }
    }

    [Fact]
    public void The_shipped_stage_table_routes_every_face_stage_and_a_stage_without_a_map_is_named_by_its_row()
    {
        using (var driver = new GameDriver().Start())
        {
            var routed = driver.Model.stageDic.Values.Where(r => r.sence == KneadFace.SceneName).Select(r => r.Stage).ToHashSet();
            Assert.Equal(new HashSet<int> { 1, 2, 3 }, routed);
        }
        // Stages(1, 4) puts the bad stage in the second row. The driver is not started; asking for
        // the global model is what raises the error, and its text must name the table, row, level
        // and stage.
        using var broken = new GameDriver(tables: new Dictionary<string, string> { ["stage"] = FaceRig.Stages(1, 4) });
        var error = Assert.Throws<GameDataException>(() => Comm_GlobalModel.gameInstance);
        Assert.Contains("Jsons/stage, row 2 (level 2): stage '4' of KneadFace", error.Message);
    }
}

/// <summary>
/// Owns one running game and the gestures the face tests share. Game and Grab look up the static
/// instance on each use, so they follow the level now running and throw a clear error when there is
/// none.
/// </summary>
sealed class FaceRig : IDisposable
{
    public GameDriver Driver { get; }
    public HeadlessHost Host => Driver.Host;
    public GameEngine Engine => Driver.Engine;
    public KneadFace Game => KneadFace.I ?? throw new InvalidOperationException("no face level is running");
    public GrabForce Grab => GrabForce.I ?? throw new InvalidOperationException("the face level has no handle");
    public GameObject Handle => Grab.GameObject;

    FaceRig(GameDriver driver) { Driver = driver; }

    /// <summary>A stage table of face levels, one per stage given.</summary>
    public static string Stages(params int[] stages) =>
        "{\"Datas\":[" + string.Join(",", stages.Select((s, i) =>
            $"{{\"open\":\"1\",\"id\":\"{i + 1}\",\"gameType\":\"5\",\"sence\":\"KneadFace\",\"stage\":\"{s}\",\"icon\":\"\"}}")) + "]}";

    /// <summary>Plays a face level of <paramref name="stage"/> from the menu, up to its guide waiting for the first swipe.</summary>
    public static FaceRig Play(int stage)
    {
        // The stage is given twice, so level 1 and level 2 both lead to it.
        var driver = new GameDriver(tables: new Dictionary<string, string> { ["stage"] = Stages(stage, stage) });
        driver.Start();
        // A face level may already exist behind the menu. Remembering it lets the wait below
        // insist on a different instance, and on the stop flag being off, before the rig is handed
        // out.
        var backdrop = KneadFace.I;
        Comm_Main_Game.gameInstance!.clickMatch();
        Assert.True(driver.RunUntil(() => KneadFace.I is { } g && g != backdrop && !Comm_GlobalModel.gameInstance.isStop, 3f), "the level opens");
        driver.Host.Step(2);
        return new FaceRig(driver);
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        // The camera is looked up again on each call, so the conversion uses the current scene's
        // main camera.
        var p = Camera.MainOf(Engine)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The cloud on show.</summary>
    public GameObject Shown() =>
        GameObject.FindGameObjectsWithTag(KneadFace.EnemyTag).Single(c => c.GetComponent<SpriteRenderer>()!.Enabled);

    /// <summary>Presses the nose and pulls it to <paramref name="to"/>, holding until it has caught up.</summary>
    public void Pull(Vector2 to)
    {
        Host.Press(ScreenOf(Grab.Transform.Position));
        Host.Step(2);
        // The finger travels in six equal parts, so a pull to (0, -2.4) moves 0.4 per frame. The
        // path starts from the origin, where the nose rests.
        Walk(Enumerable.Range(1, 6).Select(i => new Vector3(to * (i / 6f), 0)));
        // The handle closes a fifth of the gap per physics step. At about five steps per six
        // frames, 24 frames make some 20 steps, which leave about 1% of the gap.
        Host.Step(24);
    }

    /// <summary>Moves the held finger through world points, a frame at each.</summary>
    public void Walk(IEnumerable<Vector3> points)
    {
        foreach (var p in points)
        {
            Host.MoveTo(ScreenOf(p));
            Host.Step();
        }
    }

    /// <summary>A slingshot shot at a world point: the nose pulled 2.4 units away from it, then let go.</summary>
    public void ThrowAt(Vector3 target)
    {
        // The direction is measured from the origin, so the target must not lie there: a zero
        // vector has no direction to normalize.
        var dir = Vector2.Normalize(new Vector2(target.X, target.Y));
        // With a negative speed the factor is 1 and the pull goes away from the target; a positive
        // speed turns it toward the target. Either way the kiss flies at the target.
        Pull(-dir * 2.4f * MathF.Sign(-Grab.speed));
        Host.Release();
        Host.Step(1);
    }

    public void Dispose() => Driver.Dispose();
}
