
/*
 * Exercises how the 3D physics reports contacts and triggers to components, and what it keeps when
 * objects are destroyed or deactivated. Each test makes a host first, then builds a floor and a
 * ball through Scene3D, which is never handed the host, and puts ContactProbe components on the
 * objects to be watched. Callbacks arrive while the host steps, and the assertions read the
 * probes' lists afterwards. Those lists are not cleared between phases, so a count late in a test
 * covers the whole run.
 */
namespace Fidgetorium.Engine.Tests.Physics3D;

public class ContactTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void Collision_enter_reaches_both_objects_once_with_point_normal_and_impact_speed()
    {
        using var host = Hosts.New();
        var floor = Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // The ball's centre starts at 3 with radius 0.5, so its lowest point is 2.5 m above the
        // floor's top at y = 0. That drop is the 2.5 in the impact speed below.
        var ball = Scene3D.Ball(new Vector3(0, 3, 0));
        var floorProbe = floor.AddComponent<ContactProbe>();
        var ballProbe = ball.AddComponent<ContactProbe>();

        host.RunSeconds(3f);

        var seenByBall = Assert.Single(ballProbe.Entered);
        var seenByFloor = Assert.Single(floorProbe.Entered);
        Assert.Same(floor.GetComponent<BoxCollider>(), seenByBall.Collider);
        Assert.Same(ball.GetComponent<SphereCollider>(), seenByFloor.Collider);
        Assert.Same(ball.GetComponent<Rigidbody>(), seenByFloor.Rigidbody);
        // The floor has a collider and no Rigidbody, so the ball's record of the contact carries
        // none.
        Assert.Null(seenByBall.Rigidbody);
        Near(Vector3.UnitY, seenByBall.Normal, 0.01f, "normal seen by the ball");
        Near(-Vector3.UnitY, seenByFloor.Normal, 0.01f, "normal seen by the floor");
        Near(Vector3.Zero, seenByBall.Point, 0.1f, "contact point (the fast ball sinks in a little)");
        // Free fall from rest gives v = sqrt(2gh): sqrt(2 × 9.81 × 2.5) is about 7.0 m/s. The half
        // metre per second allowed below covers the error of stepping in discrete time.
        float impact = MathF.Sqrt(2 * 9.81f * 2.5f);
        // Relative velocity is the other object's minus the receiver's own. The ball moves at
        // about -7 and the floor at 0, so the ball sees 0 - (-7) = +7, while the floor sees -7.
        Assert.True(MathF.Abs(seenByBall.RelativeVelocity.Y - impact) < 0.5f, $"floor rises toward the ball at {seenByBall.RelativeVelocity}");
        Assert.True(MathF.Abs(seenByFloor.RelativeVelocity.Y + impact) < 0.5f, $"ball falls onto the floor at {seenByFloor.RelativeVelocity}");
        Assert.Empty(ballProbe.Exited);

        // Lifting the ball by code breaks the contact. Three steps are enough for the exit to be
        // reported but too few for a fall of 4.5 m, so the enter count must still be one.
        ball.Transform.Position = new Vector3(0, 5, 0);
        host.Step(3);

        Assert.Single(ballProbe.Exited);
        Assert.Single(floorProbe.Exited);
        Assert.Single(ballProbe.Entered);
    }

    [Fact]
    public void A_ball_passes_through_a_trigger_and_both_hear_enter_and_exit()
    {
        using var host = Hosts.New();
        var floor = Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // A slab spanning y 2.25 to 2.75, built by the floor helper and turned into a trigger
        // before the first step, so the ball never meets it as a solid.
        var hole = Scene3D.Floor(new Vector3(0, 2.5f, 0), new Vector3(2, 0.5f, 2), "hole");
        var trigger = hole.GetComponent<BoxCollider>()!;
        trigger.IsTrigger = true;
        var holeProbe = hole.AddComponent<ContactProbe>();
        var ball = Scene3D.Ball(new Vector3(0, 5, 0));
        var ballProbe = ball.AddComponent<ContactProbe>();

        host.RunSeconds(3f);

        // At rest on the floor the centre is one radius up, at 0.5. A slab that responded would
        // have held the ball near 2.75 + 0.5 = 3.25.
        Assert.True(MathF.Abs(ball.Transform.Position.Y - 0.5f) < 0.03f, $"no response from the trigger, y = {ball.Transform.Position.Y}");
        Assert.Same(ball.GetComponent<SphereCollider>(), Assert.Single(holeProbe.TriggerEntered));
        Assert.Same(trigger, Assert.Single(ballProbe.TriggerEntered));
        Assert.Single(holeProbe.TriggerExited);
        Assert.Same(trigger, Assert.Single(ballProbe.TriggerExited));
        Assert.Empty(holeProbe.Entered);
        Assert.Same(floor.GetComponent<BoxCollider>(), Assert.Single(ballProbe.Entered).Collider);
    }

    [Fact]
    public void A_trigger_under_a_parent_moved_by_code_follows_it()
    {
        using var host = Hosts.New();
        Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The collider sits on the child and only the parent is moved, so the physics has to
        // notice a change in an ancestor's transform.
        var hole2D = new GameObject("hole2D");
        var hole3D = new GameObject("hole3D", hole2D.Transform);
        hole3D.AddComponent<BoxCollider>().IsTrigger = true;
        var probe = hole3D.AddComponent<ContactProbe>();
        Scene3D.Ball(new Vector3(5, 0.5f, 5));
        host.RunSeconds(0.5f);
        Assert.Empty(probe.TriggerEntered);

        // Puts the trigger's centre exactly on the resting ball's centre. The trigger itself has
        // no Rigidbody; the overlap comes from moving it onto the ball.
        hole2D.Transform.Position = new Vector3(5, 0.5f, 5);
        host.Step(3);

        Assert.Single(probe.TriggerEntered);
    }

    public class Thrower : Component
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_a_contact_callback_is_logged_and_the_others_still_run()
    {
        using var host = Hosts.New();
        var floor = Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = Scene3D.Ball(new Vector3(0, 1, 0));
        // Thrower shares the ball with a probe, and the floor has another, so the test covers
        // receivers on the same object as well as on the other one.
        ball.AddComponent<Thrower>();
        var ballProbe = ball.AddComponent<ContactProbe>();
        var floorProbe = floor.AddComponent<ContactProbe>();
        var logged = new List<LogEntry>();
        host.Engine.Log.MessageReceived += logged.Add;

        host.RunSeconds(1f);

        Assert.Contains(logged, e => e.Type == LogType.Exception && e.Message.Contains("boom"));
        Assert.Single(ballProbe.Entered);
        Assert.Single(floorProbe.Entered);
    }

    [Fact]
    public void Disabled_receivers_get_nothing()
    {
        using var host = Hosts.New();
        var floor = Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var probe = floor.AddComponent<ContactProbe>();
        probe.Enabled = false;
        Scene3D.Ball(new Vector3(0, 1, 0));

        host.RunSeconds(1f);

        Assert.Empty(probe.Entered);
    }

    [Fact]
    public void Destroying_an_object_removes_its_body_and_its_callbacks()
    {
        using var host = Hosts.New();
        var floor = Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorProbe = floor.AddComponent<ContactProbe>();
        var ball = Scene3D.Ball(new Vector3(0, 1.5f, 0));
        var ballProbe = ball.AddComponent<ContactProbe>();
        // One step brings the ball into the simulation. Its lowest point starts 1 m up, so there
        // is no contact yet, and the floor, having no Rigidbody, does not add to the body count.
        host.Step();
        Assert.Equal(1, host.Engine.Physics.BodyCount);

        GameObject.Destroy(ball);
        host.Step();
        host.RunSeconds(2f);

        Assert.Equal(0, host.Engine.Physics.BodyCount);
        Assert.Equal(1, host.Engine.Physics.ColliderCount);
        Assert.Empty(floorProbe.Entered);
        Assert.Empty(ballProbe.Entered);
        // The ray runs down the line the ball was falling along. It must reach the floor, which
        // shows that no collider is left behind on the way.
        Assert.True(host.Engine.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Same(floor, hit.GameObject);
    }

    [Fact]
    public void Deactivating_removes_the_body_without_exit_and_activating_puts_it_back()
    {
        using var host = Hosts.New();
        var floor = Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorProbe = floor.AddComponent<ContactProbe>();
        // The ball starts just touching the floor, with its bottom at y = 0, so the first enter
        // comes without a fall.
        var ball = Scene3D.Ball(new Vector3(0, 0.5f, 0));
        host.RunSeconds(0.5f);
        Assert.Single(floorProbe.Entered);

        ball.SetActive(false);
        host.RunSeconds(0.5f);
        Assert.Equal(0, host.Engine.Physics.BodyCount);
        // Deactivating drops the contact silently: the floor hears no exit, even though the ball
        // no longer rests on it.
        Assert.Empty(floorProbe.Exited);

        // Moved while inactive, so the body must come back at the new height. Falling 2.5 m takes
        // about 0.7 s, well within the 2 s run, and the landing is the second enter.
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.SetActive(true);
        host.RunSeconds(2f);

        Assert.Equal(1, host.Engine.Physics.BodyCount);
        Assert.True(MathF.Abs(ball.Transform.Position.Y - 0.5f) < 0.03f, $"falls again, y = {ball.Transform.Position.Y}");
        Assert.Equal(2, floorProbe.Entered.Count);
    }
}
