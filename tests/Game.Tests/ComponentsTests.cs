/*
 * Checks small scene behaviours by building objects in code, letting a simulated clock run and
 * comparing what comes out. Most tests use a bare HeadlessHost; the pause test needs a GameDriver
 * because the pause flag sits on its model. Components act only as the host steps, so each test
 * sets its fields first, then runs time, then asserts. Timed behaviours are checked just before
 * and just after the moment they are due, and several tests keep an untouched object as a control.
 * Near and AngleBetween supply the tolerances for positions and rotations.
 */
using Fidgetorium.Game.Components;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Tests;

/// <summary>The small shared scene components on a bare engine (and, for the pause, in the real game).</summary>
public class ComponentsTests
{
    /// <summary>
    /// Passes only when the distance is strictly below the tolerance; the shuttle test widens it to
    /// 0.05 because whole steps need not land exactly on the expected point.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Gives the turn between two rotations in degrees, from 0 to 180. The absolute value is needed
    /// because q and -q are the same rotation, and the clamp keeps rounding above 1 from making
    /// Acos return NaN.
    /// </summary>
    static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// The object starts at (10, 20, 30) and gets 10 steps, so speed counts degrees per step: axis
    /// 2 at speed 3 ends at y = 30, not 20 + 30 = 50. The starting angle on the chosen axis is lost
    /// and the other two stay.
    /// </summary>
    [Theory]
    [InlineData(2, 3f, 10f, 30f, 30f)]
    [InlineData(1, -2f, -20f, 20f, 30f)]
    [InlineData(3, 4.5f, 10f, 20f, 45f)]
    [InlineData(7, 3f, 10f, 20f, 30f)] // an unknown axis leaves the object alone
    public void RotationSelf_replaces_its_axis_by_the_angle_turned_so_far(int type, float speed, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("spinner");
        go.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        var spin = go.AddComponent<RotationSelf>();
        spin.type = type;
        spin.speed = speed;
        host.Step(10);
        // Compares rotations rather than Euler angles, since different triples can describe the
        // same rotation.
        Assert.True(AngleBetween(Rotation.Euler(new Vector3(x, y, z)), go.Transform.LocalRotation) < 0.01f, $"{go.Transform.LocalEulerAngles}");
    }

    [Fact]
    public void MovingPlatform_shuttles_between_its_start_and_end_at_its_speed()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("platform");
        var mover = go.AddComponent<MovingPlatform>();
        mover.speed = 2f;
        mover.MovePosition = new Vector3(4, 0, 0);
        host.RunSeconds(1f);
        Near(new Vector3(2, 0, 0), go.Transform.Position, 0.05f);
        // The extra 0.02 s makes sure the end is reached; at 2 units a second it is worth 0.04
        // units, still inside the 0.05 tolerance if the platform has already turned round.
        host.RunSeconds(1.02f);
        Near(new Vector3(4, 0, 0), go.Transform.Position, 0.05f); // at the end after 2 s
        host.RunSeconds(1f);
        Near(new Vector3(2, 0, 0), go.Transform.Position, 0.05f); // on the way back
        host.RunSeconds(1f);
        Near(Vector3.Zero, go.Transform.Position, 0.05f);          // at the start after 4 s
        host.RunSeconds(0.5f);
        Assert.True(go.Transform.Position.X > 0.5f, "and out again");
    }

    [Fact]
    public void The_movers_stand_still_while_the_game_is_paused()
    {
        using var driver = new GameDriver();
        var model = driver.Model;
        // The flag is set before the components exist, so not even their first step may move the
        // object.
        model.isTemporaryStop = true;
        var go = new GameObject("mover");
        var slide = go.AddComponent<MovingPlatform>();
        slide.speed = 2f;
        slide.MovePosition = new Vector3(4, 0, 0);
        var turn = go.AddComponent<RotationSelf>();
        turn.type = 2;
        turn.speed = 5f;
        driver.Host.RunSeconds(0.5f);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.Equal(Quaternion.Identity, go.Transform.LocalRotation);
        model.isTemporaryStop = false;
        driver.Host.RunSeconds(0.5f);
        Assert.True(go.Transform.Position.X > 0.9f);
        // The turn goes 5 degrees a step, so half a second passes 100 degrees yet stays under 180,
        // where AngleBetween would start to fall again.
        Assert.True(AngleBetween(Quaternion.Identity, go.Transform.LocalRotation) > 100f);
    }

    /// <summary>
    /// Both objects share one clock, so the checks fall at 1.9 s and 2.1 s for the bullet and at
    /// 4.9 s and 5.1 s for the effect.
    /// </summary>
    [Fact]
    public void DesTemp_removes_its_object_five_seconds_after_it_first_ran_and_Bullet_after_two()
    {
        using var host = new HeadlessHost();
        var effect = new GameObject("effect");
        effect.AddComponent<DesTemp>();
        var bullet = new GameObject("bullet");
        bullet.AddComponent<Bullet>();
        host.RunSeconds(1.9f);
        Assert.True(bullet.IsAlive);
        // Expected is 1.52, compared after rounding to one decimal, so the bullet has to be at
        // about 1.5.
        Assert.Equal(0.8f * 1.9f, bullet.Transform.Position.Z, 1); // creeping forward at 0.8 units a second
        host.RunSeconds(0.2f);
        Assert.False(bullet.IsAlive);
        host.RunSeconds(2.8f);
        Assert.True(effect.IsAlive);
        host.RunSeconds(0.2f);
        Assert.False(effect.IsAlive);
    }

    [Fact]
    public void FixedRotation_undoes_what_physics_does_to_the_rotation()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("crate");
        go.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var body = go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>();
        go.AddComponent<FixedRotation>();
        // The control crate has the same body and collider but no FixedRotation; it is moved 5
        // units aside so that the two cannot touch and turn each other.
        var free = new GameObject("free");
        free.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var freeBody = free.AddComponent<Rigidbody>();
        free.AddComponent<BoxCollider>();
        free.Transform.Position = new Vector3(5, 0, 0);
        // The components get one step at the starting rotation before the spin is given, so the
        // angle they keep is the unspun one.
        host.Step(1);
        body.AngularVelocity = new Vector3(0, 0, 3);
        freeBody.AngularVelocity = new Vector3(0, 0, 3);
        host.RunSeconds(0.5f);
        // Each step starts from the kept rotation, so at most one step's turn (0.06 rad) shows; the free crate turns on.
        Assert.True(AngleBetween(Rotation.Euler(0, 30, 0), go.Transform.Rotation) < 4f);
        // Half a second at 3 rad/s is 1.5 rad, about 86 degrees, so 60 leaves room for damping
        // while still proving that the spin was real.
        Assert.True(AngleBetween(Rotation.Euler(0, 30, 0), free.Transform.Rotation) > 60f);
    }

    [Fact]
    public void UseG_turns_gravity_on_after_a_third_of_a_second_and_Life_flings_up_and_right()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("drop");
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        go.AddComponent<SphereCollider>();
        go.AddComponent<UseG>();
        host.RunSeconds(0.25f);
        Assert.False(body.UseGravity);
        host.RunSeconds(0.1f);
        Assert.True(body.UseGravity);

        var flung = new GameObject("flung");
        var fb = flung.AddComponent<Rigidbody>();
        fb.UseGravity = false;
        flung.AddComponent<SphereCollider>();
        // The seed makes the fling repeatable, and it is set before the first step, which is when
        // the velocity is given. Gravity is off so that it cannot pull Y out of the range checked
        // below.
        flung.AddComponent<Life>().random = new Random(3);
        host.Step(1);
        Assert.InRange(fb.Velocity.X, 5f, 9f);
        Assert.InRange(fb.Velocity.Y, 5f, 9f);
        host.RunSeconds(5f);
        Assert.False(flung.IsAlive);
    }

    [Fact]
    public void Col_goes_at_a_trigger_and_DestoryManager_removes_what_hits_it_five_seconds_later()
    {
        using var host = new HeadlessHost();
        host.Engine.Physics.Gravity = new Vector3(0, -20, 0);
        var floor = new GameObject("floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        floor.AddComponent<DestoryManager>();
        var rock = new GameObject("rock");
        rock.Transform.Position = new Vector3(0, 2, 0);
        rock.AddComponent<Rigidbody>();
        rock.AddComponent<SphereCollider>().Radius = 0.3f;
        // The floor's top is at 0.5 and the rock's radius is 0.3, so contact comes at a height of
        // 0.8. Passing 1 is therefore only a moment before the hit, and the 4.5 s and 5.5 s checks
        // lie on either side of the five second delay.
        Assert.True(host.RunUntil(() => rock.Transform.Position.Y < 1f, 2f));
        host.RunSeconds(4.5f);
        Assert.True(rock.IsAlive);
        host.RunSeconds(1f);
        Assert.False(rock.IsAlive);
        Assert.True(floor.IsAlive);

        var sensor = new GameObject("sensor");
        var sc = sensor.AddComponent<BoxCollider>();
        sc.IsTrigger = true;
        sc.Size = new Vector3(2, 2, 2);
        var drop = new GameObject("drop");
        drop.Transform.Position = new Vector3(0, 3, 0);
        drop.AddComponent<Rigidbody>();
        drop.AddComponent<SphereCollider>().Radius = 0.2f;
        drop.AddComponent<Col>();
        // Moved here, the sensor spans heights 1.5 to 3.5, so the drop at 3 starts inside it. In
        // 0.3 s the drop falls about 0.9 units and cannot reach the floor, so only the trigger can
        // have removed it.
        sensor.Transform.Position = new Vector3(0, 2.5f, 0);
        host.RunSeconds(0.3f);
        Assert.False(drop.IsAlive);
        Assert.True(sensor.IsAlive);
    }

    [Fact]
    public void DDes_and_DDestroy_keep_their_objects_across_a_scene_load()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("empty", _ => { });
        var a = new GameObject("a"); a.AddComponent<DDes>();
        var b = new GameObject("b"); b.AddComponent<DDestroy>();
        // Carries no component and so proves that the load really clears the scene.
        var c = new GameObject("c");
        // Lets the two components run once before the load, as they can only protect their objects
        // after they have started.
        host.Step(1);
        host.Engine.Scenes.LoadImmediately("empty");
        host.Step(1);
        Assert.True(a.IsAlive);
        Assert.True(b.IsAlive);
        Assert.False(c.IsAlive);
    }
}
