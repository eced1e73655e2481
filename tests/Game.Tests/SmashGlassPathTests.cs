/*
 * Checks the movers that carry an object along a curve, from the plain maths up to components
 * driven by a running host. The path tests call ParabolaPath and BezierUtils directly and compare
 * the results with values worked out by hand. The component tests create a HeadlessHost before any
 * GameObject, set the component's fields, then either call it directly or step frames until the
 * object has moved. Each of them holds its own host in a using declaration, so it is disposed when
 * the test ends.
 */
using Fidgetorium.Game.Games.GlassSmashing;

namespace Fidgetorium.Game.Tests;

/// <summary>The arcs of the thrown balls, the straight flight and the Bézier movers.</summary>
public class SmashGlassPathTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void A_level_arc_of_height_5_under_gravity_minus_10_takes_two_seconds_and_peaks_halfway()
    {
        // Rising 5 under a pull of 10 takes √(2·5/10) = 1 s from a start speed of 10, and falling
        // back takes as long. The 4 units across, spread over 2 s, give 2 per second. At 0.5 s the
        // height is 10·0.5 − 5·0.25 = 3.75.
        var p = new ParabolaPath(Vector3.Zero, new Vector3(4, 0, 0), 5f, -10f);
        Assert.Equal(1f, p.upTime, 5);
        Assert.Equal(1f, p.downTime, 5);
        Assert.Equal(2f, p.totalTime, 5);
        Near(new Vector3(2, 10, 0), p.velocityStart);
        Near(new Vector3(2, 5, 0), p.top);
        Near(new Vector3(1, 3.75f, 0), p.GetPosition(0.5f));
        Near(new Vector3(2, -10, 0), p.GetVelocity(2f));
        Assert.Equal(Vector3.Zero, p.GetPosition(0f));
        Assert.Equal(new Vector3(4, 0, 0), p.GetPosition(p.totalTime)); // exactly the end, not a rounded sum
    }

    [Fact]
    public void An_arc_of_height_0_starts_at_its_apex_and_falls_to_the_end()
    {
        // With no rise, the whole flight is the fall of 2 units: √(2·2/9.8) ≈ 0.64 s.
        var p = new ParabolaPath(new Vector3(0, 2, 0), new Vector3(6, 0, 0), 0f, -9.8f);
        Assert.Equal(0f, p.upTime);
        Assert.Equal(MathF.Sqrt(2f * 2f / 9.8f), p.totalTime, 5);
        Assert.Equal(0f, p.velocityStart.Y);
        // Sampled just before the end, so the curve itself has to lead there, not only the exact
        // end value given at totalTime.
        Near(new Vector3(6, 0, 0), p.GetPosition(p.totalTime - 1e-6f), 1e-3f);
    }

    [Theory]
    [InlineData(true, 5f, 4f, 0f)]   // clamped past the end: exactly at the end
    [InlineData(true, -1f, 0f, 0f)]  // clamped before the start: at the start
    [InlineData(false, 3f, 6f, -15f)] // unclamped: the parabola goes on below the end
    public void Setting_the_time_moves_the_position_and_clamps_only_when_asked(bool clamp, float time, float x, float y)
    {
        // Without the clamp, 3 s gives x = 2·3 = 6 and y = 10·3 − 5·9 = −15. With it, 5 s is held
        // to the total of 2 s and −1 s to 0.
        var p = new ParabolaPath(Vector3.Zero, new Vector3(4, 0, 0), 5f, -10f) { isClampStartEnd = clamp };
        p.time = time;
        Near(new Vector3(x, y, 0), p.position, 1e-3f);
        // The time is read back from the path, so the velocity is compared at the time it kept
        // after clamping, not at the one passed in.
        Near(p.GetVelocity(p.time), p.velocity);
    }

    [Fact]
    public void The_bezier_list_leaves_out_the_start_and_ends_on_the_end_point()
    {
        // Two segments give points at t = 0.5 and t = 1. Despite the name of the point method,
        // three points make a quadratic curve: at t = 0.25 the weights are 0.5625, 0.375 and
        // 0.0625, so x = 0.375 + 0.125 = 0.5 and y = 0.75.
        var list = BezierUtils.GetBeizerList(Vector3.Zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0), 2);
        Assert.Equal(2, list.Length);
        Near(new Vector3(1, 1, 0), list[0]);
        Near(new Vector3(2, 0, 0), list[1]);
        Near(new Vector3(0.5f, 0.75f, 0), BezierUtils.CalculateCubicBezierPoint(0.25f, Vector3.Zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0)));
    }

    [Fact]
    public void A_bezier_move_lands_on_a_point_one_call_and_moves_on_the_next_until_the_last_point()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        host.Engine.Log.MessageReceived += e => { if (e.Type == LogType.Error) errors.Add(e.Message); };
        var mover = new GameObject("mover").AddComponent<BezierMove>();
        var target = new GameObject("target");

        // Moving before Init logs one error instead of throwing, and the same mover can still be
        // initialised afterwards.
        mover.Move(null);
        Assert.Equal(new[] { BezierMove.NotInitialised }, errors);

        mover.Init(Vector3.Zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0), target, 10f, 2);
        int done = 0;
        mover.Move(() => done++);
        Near(new Vector3(1, 1, 0), target.Transform.Position);
        Assert.Equal(0, mover._index);
        // Landing and advancing are separate calls, so two points take four: land, advance, land,
        // complete. The index stays at 1, the last valid one, and the callback runs only in the
        // completing call.
        mover.Move(() => done++); // arrived: on to the next point
        Assert.Equal(1, mover._index);
        mover.Move(() => done++);
        Near(new Vector3(2, 0, 0), target.Transform.Position);
        mover.Move(() => done++);
        Assert.Equal(1, done);
        Assert.True(mover._isMoveComplete);
        Assert.Equal(1, mover._index);
        mover.Move(() => done++);
        Assert.Equal(1, done); // complete: nothing more happens
    }

    [Fact]
    public void A_pbezier_starts_its_move_when_opened_and_reports_the_end()
    {
        using var host = new HeadlessHost();
        var messages = new List<string>();
        host.Engine.Log.MessageReceived += e => messages.Add(e.Message);
        var go = new GameObject("curve");
        var move = go.AddComponent<BezierMove>();
        var drive = go.AddComponent<PBezier>();
        var ball = new GameObject("ball");
        drive._bezierMove = move;
        drive.Targte = ball;
        drive.StartPos = Vector3.Zero; drive.ControlPos = new Vector3(0, 4, 0); drive.EndPos = new Vector3(4, 0, 0);
        drive._segmentNum = 5;
        host.Step(3);
        Assert.Equal(Vector3.Zero, ball.Transform.Position); // not opened yet
        drive.open = 1;
        host.Step(10); // two frames a point
        Near(new Vector3(4, 0, 0), ball.Transform.Position);
        Assert.Contains(PBezier.Finished, messages);
    }

    [Theory]
    [InlineData(1f, true)]   // above its target: arrived at once, never moves
    [InlineData(0f, false)]  // level with its target: flies on and never counts as arrived
    public void A_parabola_bullet_above_its_target_arrives_at_once_and_one_level_with_it_never_does(float startY, bool arrived)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("bullet");
        go.Transform.Position = new Vector3(0, startY, 0);
        var bullet = go.AddComponent<ParabolaBullet>();
        // The target is 5.5 away along Z in both cases, so it is the height, not the distance,
        // that makes the first one arrive.
        bullet.m_TargPos = new Vector3(0, 0, 5.5f);
        host.Step(30);
        Assert.Equal(arrived, bullet.IsArrived());
        if (arrived) Assert.Equal(new Vector3(0, startY, 0), go.Transform.Position);
        else
        {
            Assert.Equal(5.5f / 1.1f, bullet.m_Speed, 4); // a flight of d ≥ 0.5 takes 1.1 s
            // 30 frames at 60 a second are 0.5 s, so at speed 5 the bullet has covered 2.5.
            Assert.Equal(5.5f / 1.1f * 30 / 60f, go.Transform.Position.Z, 2);
            Assert.Equal(0f, go.Transform.Position.Y, 4);
        }
    }

    [Fact]
    public void A_missile_flies_its_arc_to_the_target_and_is_handed_to_physics_on_arrival()
    {
        using var host = new HeadlessHost();
        // The missile flies by its own gravity field. The engine's is zeroed so that it adds
        // nothing to the body's velocity once physics takes over.
        host.Engine.Physics.Gravity = Vector3.Zero;
        var go = new GameObject("ball");
        var body = go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().Radius = 0.1f;
        var missile = go.AddComponent<Missile>();
        missile.target = new Vector3(4, 0, 0);
        missile.height = 5f;
        missile.gravity = -10f;
        missile.open = Missile.Requested;
        host.Step(1);
        Assert.Equal(Missile.Flying, missile.open);
        host.RunSeconds(1f);
        Assert.InRange(go.Transform.Position.Y, 4.8f, 5.01f); // about the apex after one second
        // The arc lasts 2 s and about one has passed, so the limit of 2 s more leaves room to
        // spare.
        Assert.True(host.RunUntil(() => missile.open == Missile.Arrived, 2f));
        Assert.False(missile.Enabled);
        Near(new Vector3(4, 0, 0), go.Transform.Position, 0.02f);
        host.Step(2);
        // The arc's arrival speed plus the push: 20 × (2, −10, 0) for one 0.02 s step.
        Near(new Vector3(2, -10, 0) * 1.4f, body.Velocity, 0.05f);
    }
}
