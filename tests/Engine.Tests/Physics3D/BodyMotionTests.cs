
/*
 * Checks how 3D rigid bodies move: falling, resting, forces, drag, kinematic pushing, constraints,
 * teleporting and compound bodies. Scene3D supplies floors and balls, and host frames of 1/60 s
 * drive fixed physics steps of 0.02 s. A frame may therefore run no physics step at all, which the
 * tests that count steps depend on. Near compares with a tolerance and names the quantity that
 * failed.
 */
namespace Fidgetorium.Engine.Tests.Physics3D;

public class BodyMotionTests
{
    static void Near(float expected, float actual, float eps, string what) =>
        Assert.True(MathF.Abs(expected - actual) <= eps, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// The floor's top face is at y = 0, so the ball's centre rests at its radius: 0.5 unscaled, 1
    /// at scale 2. The collider therefore has to follow the transform's scale.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1.0f)]
    public void A_ball_falls_onto_a_static_box_and_rests_on_top(float scale, float restHeight)
    {
        using var host = Hosts.New();
        Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = Scene3D.Ball(new Vector3(0, 3, 0));
        ball.Transform.LocalScale = new Vector3(scale);

        host.RunSeconds(3f);

        var p = ball.Transform.Position;
        Near(restHeight, p.Y, 0.03f, "rest height");
        Near(0f, p.X, 0.01f, "x");
        Near(0f, p.Z, 0.01f, "z");
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Gravity_changes_take_effect_and_wake_a_resting_ball()
    {
        using var host = Hosts.New();
        Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var ball = Scene3D.Ball(new Vector3(0, 0.5f, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        // Long enough for the ball, which starts in its resting position, to fall asleep; the
        // gravity change then has to wake it.
        host.RunSeconds(3f);
        Assert.True(rb.IsSleeping, "a ball at rest falls asleep");

        host.Engine.Physics.Gravity = new Vector3(6, 0, 0);
        host.RunSeconds(1f);

        Assert.False(rb.IsSleeping);
        // A free body would cover about 3 units in a second at 6 units/s², so 1 is a loose lower
        // bound, and the floor is wide enough to stay underneath.
        Assert.True(ball.Transform.Position.X > 1f, $"the ball rolls along the new gravity, x = {ball.Transform.Position.X}");
        Near(0.5f, ball.Transform.Position.Y, 0.05f, "stays on the floor");
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N × 0.02 s / 2 kg
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² × 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_as_expected_and_a_force_lasts_one_step(ForceMode mode, float expected)
    {
        using var host = Hosts.New();
        host.Engine.Physics.Gravity = Vector3.Zero;
        var rb = Scene3D.Ball(Vector3.Zero).GetComponent<Rigidbody>()!;
        // A mass other than 1 separates the modes: Force and Impulse divide by it, Acceleration
        // and VelocityChange do not.
        rb.Mass = 2f;
        rb.AngularDrag = 0f;
        host.Step(); // no fixed step yet (1/60 s < 0.02 s)

        rb.AddForce(new Vector3(10, 0, 0), mode);
        // Two frames make 0.033 s, enough for one step of 0.02 s with 0.013 s left over. Without
        // the frame before AddForce, this one would run no physics step.
        host.Step(); // exactly one fixed step
        Near(expected, rb.Velocity.X, 1e-3f, "after one step");

        // Ten more frames run several physics steps. If the force were not cleared after its step,
        // each would add its share again.
        host.Step(10);
        Near(expected, rb.Velocity.X, 1e-3f, "no further push");
    }

    [Fact]
    public void Drag_slows_a_body_per_second_and_torque_spins_it()
    {
        using var host = Hosts.New();
        host.Engine.Physics.Gravity = Vector3.Zero;
        var rb = Scene3D.Ball(Vector3.Zero).GetComponent<Rigidbody>()!;
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10, 0, 0);
        rb.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);

        host.RunSeconds(1f); // 50 steps of v /= 1.02

        // The result is about 3.72. The tolerance of 0.02 is tight enough to tell division by 1.02
        // from multiplication by 0.98, which would give about 3.64, and to notice a single missing
        // step.
        Near(10f / MathF.Pow(1.02f, 50), rb.Velocity.X, 0.02f, "drag");
        Assert.True(rb.AngularVelocity.Y > 0.9f && MathF.Abs(rb.AngularVelocity.X) < 1e-4f, $"spin {rb.AngularVelocity}");
    }

    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_pushes_a_dynamic_one()
    {
        using var host = Hosts.New();
        Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var ball = Scene3D.Ball(new Vector3(0, 0.5f, 0));
        var pusher = new GameObject("pusher");
        pusher.Transform.Position = new Vector3(-2, 0.5f, 0);
        pusher.AddComponent<BoxCollider>();
        var prb = pusher.AddComponent<Rigidbody>();
        // Kinematic, so the pusher moves only as told and neither gravity nor the ball can shift
        // it.
        prb.IsKinematic = true;
        pusher.AddComponent<Slider>().Speed = 2f;

        host.RunSeconds(2f);

        // The front face starts at -1.5 and advances 2 units per second, so it ends near 2.5 after
        // meeting the ball on the way.
        var front = pusher.Transform.Position.X + 0.5f;
        Assert.True(front > 1.5f, $"the pusher moves with MovePosition, front at {front}");
        // The ball's centre should stay a radius of 0.5 ahead of the front; 0.4 allows for slight
        // overlap.
        Assert.True(ball.Transform.Position.X >= front + 0.4f, $"ball at {ball.Transform.Position.X}, pusher front at {front}");
        Near(0.5f, pusher.Transform.Position.Y, 1e-4f, "kinematic body is not pushed back");
    }

    /// <summary>Slides its kinematic body along +x every physics step.</summary>
    public class Slider : Component
    {
        public float Speed;
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Moves relative to the body's current position by speed times the fixed step, 2 ×
            // 0.02 = 0.04 units, so the pace does not depend on the frame rate.
            rb.MovePosition(rb.Position + new Vector3(Speed * PhysicsWorld3D.StepSeconds, 0, 0));
        }
    }

    [Fact]
    public void Freezing_all_holds_a_body_still_until_released()
    {
        using var host = Hosts.New();
        var ball = Scene3D.Ball(new Vector3(0, 5, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezeAll;

        host.RunSeconds(1f);
        // Exact comparison: a frozen body must not drift at all.
        Assert.Equal(new Vector3(0, 5, 0), ball.Transform.Position);

        // Lifts the position lock only. Half a second of free fall is about 1.2 units, enough to
        // pass below 4 from 5, provided the body wakes up.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        host.RunSeconds(0.5f);
        Assert.True(ball.Transform.Position.Y < 4f, $"falls once released, y = {ball.Transform.Position.Y}");
    }

    [Fact]
    public void Setting_a_dynamic_transform_from_code_teleports_the_body()
    {
        using var host = Hosts.New();
        host.Engine.Physics.Gravity = Vector3.Zero;
        var ball = Scene3D.Ball(Vector3.Zero);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(1, 0, 0);
        // Lets the body travel to about x = 0.5, so a teleport that was ignored would show up in x
        // as well as y.
        host.RunSeconds(0.5f);

        ball.Transform.Position = new Vector3(0, 10, 0);
        host.Step(2);

        // Two frames at 1 unit per second add only about 0.03 to x, while y stays exactly 10
        // without gravity.
        Assert.True(ball.Transform.Position.Y == 10f && ball.Transform.Position.X < 0.1f, $"at {ball.Transform.Position}");
        Near(1f, rb.Velocity.X, 1e-3f, "velocity kept");
    }

    [Fact]
    public void Colliders_of_a_child_belong_to_the_parents_body()
    {
        using var host = Hosts.New();
        Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var die = new GameObject("die");
        die.Transform.Position = new Vector3(0, 4, 0);
        var rb = die.AddComponent<Rigidbody>();
        // The collider sits on a child without a Rigidbody, so it must attach to the nearest body
        // above it, the parent's.
        var foot = new GameObject("foot", die.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        var box = foot.AddComponent<BoxCollider>();

        host.RunSeconds(3f);

        Assert.Same(rb, box.AttachedRigidbody);
        // The die is the one body; the floor adds a collider but no body to the count.
        Assert.Equal(1, host.Engine.Physics.BodyCount);
        Assert.Equal(2, host.Engine.Physics.ColliderCount);
        // The box hangs 1 below the parent and reaches another 0.5 down, so the parent stops at
        // 1.5.
        Near(1.5f, die.Transform.Position.Y, 0.03f, "parent rests on its child's box");
    }
}
