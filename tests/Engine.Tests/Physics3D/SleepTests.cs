
/*
 * Exercises how bodies fall asleep, what wakes them and what sleeping does to contacts, along with
 * rolling resistance, continuous collision and stepping on several threads. SleepingBall and Pile
 * build the settled scenes that several tests start from; others lay out their own. A typical test
 * lets the scene come to rest, disturbs it in one way, steps on, and checks sleep state, position
 * or the callbacks recorded by ContactProbe. Settings on host.Engine.Physics are made before the
 * first step.
 */
namespace Fidgetorium.Engine.Tests.Physics3D;

public class SleepTests
{
    /// <summary>A floor and a ball asleep on it.</summary>
    static (HeadlessHost Host, GameObject Floor, Rigidbody Ball) SleepingBall()
    {
        // The host is returned undisposed, and the caller takes over disposing it. The ball starts
        // just touching the floor, so the 2 s are for settling and not for falling.
        var host = Hosts.New();
        var floor = Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Scene3D.Ball(new Vector3(0, 0.5f, 0)).GetComponent<Rigidbody>()!;
        host.RunSeconds(2f);
        Assert.True(ball.IsSleeping, "the ball at rest falls asleep");
        return (host, floor, ball);
    }

    /// <summary>
    /// These names select the case in the switch below and must match it letter for letter. A name
    /// without a case would disturb nothing, and the test would fail because the ball never wakes.
    /// </summary>
    public static TheoryData<string> Wakers => new()
    {
        "another ball lands on it", "a kinematic box pushes it", "a force", "an impulse", "a torque", "a velocity",
        "its transform is moved", "its body's position is set", "MovePosition", "the floor is moved away", "the floor is removed",
    };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void A_sleeping_body_wakes_and_moves_when(string what)
    {
        var (host, floor, ball) = SleepingBall();
        // Ties the host to this method's scope, since the tuple itself disposes nothing.
        using var _ = host;
        var start = ball.Transform.Position;
        switch (what)
        {
            // Dropped 0.3 off centre, so that it knocks the sleeping ball sideways; a hit from
            // straight above could leave it in place. It falls about 1.5 m before touching, which
            // is why the loop below waits for many steps.
            case "another ball lands on it": Scene3D.Ball(new Vector3(0.3f, 3f, 0), 0.5f, "dropped"); break;
            case "a kinematic box pushes it":
                var pusher = new GameObject("pusher");
                pusher.Transform.Position = new Vector3(-2, 0.5f, 0);
                pusher.AddComponent<BoxCollider>();
                pusher.AddComponent<Rigidbody>().IsKinematic = true;
                pusher.AddComponent<BodyMotionTests.Slider>().Speed = 2f;
                break;
            case "a force": ball.AddForce(new Vector3(300, 0, 0)); break;
            case "an impulse": ball.AddForce(new Vector3(3, 0, 0), ForceMode.Impulse); break;
            // A spin alone does not move the centre. Turning about -Z drives the ball's lowest
            // point toward -X, and friction with the floor then pushes the ball toward +X.
            case "a torque": ball.AddTorque(new Vector3(0, 0, -40), ForceMode.VelocityChange); break;
            case "a velocity": ball.Velocity = new Vector3(0, 0, 2); break;
            case "its transform is moved": ball.Transform.Position = new Vector3(2, 3, 0); break;
            case "its body's position is set": ball.Position = new Vector3(2, 3, 0); break;
            case "MovePosition": ball.MovePosition(new Vector3(2, 3, 0)); break;
            // With its top now at y = -2.5, the floor no longer supports the ball, which has to
            // notice although nothing was done to the ball itself.
            case "the floor is moved away": floor.Transform.Position = new Vector3(0, -3f, 0); break;
            case "the floor is removed": floor.SetActive(false); break;
        }

        bool woke = false;
        // Stops at the first step that finds the ball awake, so a brief waking counts too. The
        // second that follows gives slow starters time to cover the 0.2 m.
        for (int i = 0; i < 90 && !woke; i++)
        {
            host.Step();
            woke = !ball.IsSleeping;
        }
        host.RunSeconds(1f);

        Assert.True(woke, $"{what}: the ball wakes");
        float moved = Vector3.Distance(start, ball.Transform.Position);
        Assert.True(moved > 0.2f, $"{what}: the ball moves (by {moved})");
    }

    [Fact]
    public void A_sleeping_body_under_a_turned_parent_follows_when_the_parent_is_moved_and_rests_where_it_lands()
    {
        using var host = Hosts.New();
        Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var tray = new GameObject("tray");
        tray.Transform.Position = new Vector3(1, 0, 0);
        tray.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var ball = Scene3D.Ball(new Vector3(1, 0.5f, 0));
        ball.Transform.SetParent(tray.Transform);
        var rb = ball.GetComponent<Rigidbody>()!;
        host.RunSeconds(2f);
        Assert.True(rb.IsSleeping);
        // Taken while the ball sleeps above the tray's origin, to be compared after the tray has
        // moved.
        var local = ball.Transform.LocalPosition;

        tray.Transform.Position = new Vector3(4, 2, 0); // the ball goes along, 2 m up, and falls back to the floor
        host.RunSeconds(2f);

        var p = ball.Transform.Position;
        // The tray moved 3 m along X, taking the ball from x = 1 to 4. It was also raised 2 m, but
        // the ball falls back to its resting height of 0.5.
        Assert.True(MathF.Abs(p.X - 4f) < 0.05f && MathF.Abs(p.Y - 0.5f) < 0.05f, $"landed at {p}");
        Assert.True(rb.IsSleeping, "asleep again");
        // The tray stays at y = 2 while the ball drops 2 m. The tray is turned only about the
        // vertical, so nearly the whole drop shows up in the ball's local Y.
        Assert.True(Vector3.Distance(local, ball.Transform.LocalPosition) > 1.9f, "its local position follows the body");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_settled_pile_sleeps_and_then_stays_exactly_where_it_is(bool crowdPasses)
    {
        using var host = Hosts.New();
        // A big pile is solved with fewer passes; here a small one is made to count as big.
        if (crowdPasses) host.Engine.Physics.CrowdContacts = 10;
        var bodies = Pile(host, 6, 2);
        Assert.True(host.RunUntil(() => bodies.All(b => b.IsSleeping), 20f), $"the pile settles: {bodies.Count(b => !b.IsSleeping)} awake");
        // Positions and rotations are compared below without any tolerance, so even the smallest
        // drift of a sleeping body fails the test.
        var rest = bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToArray();

        host.RunSeconds(3f);

        Assert.All(bodies, b => Assert.True(b.IsSleeping));
        Assert.Equal(rest, bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToArray());
    }

    /// <summary>Boxes and balls in layers of a square grid over a walled tray, a little off their grid points.</summary>
    static List<Rigidbody> Pile(HeadlessHost host, int side, int layers)
    {
        // Grid points are 1.2 m apart, so a side of 6 reaches 3.6 m from the centre, and 0.5 m of
        // margin makes 4.1. The walls' inner faces stand there, and the floor runs 1 m further to
        // lie beneath them.
        float half = side * 0.6f + 0.5f;
        Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(2 * half + 2, 1, 2 * half + 2));
        foreach (var (pos, size) in new[]
        {
            (new Vector3(-half - 0.5f, 1, 0), new Vector3(1, 3, 2 * half + 2)), (new Vector3(half + 0.5f, 1, 0), new Vector3(1, 3, 2 * half + 2)),
            (new Vector3(0, 1, -half - 0.5f), new Vector3(2 * half + 2, 3, 1)), (new Vector3(0, 1, half + 0.5f), new Vector3(2 * half + 2, 3, 1)),
        })
            Scene3D.Floor(pos, size, "wall");
        var bodies = new List<Rigidbody>();
        // The fixed seed gives the same scatter on each run, so a pile that settles once can be
        // reproduced.
        var random = new Random(7);
        for (int layer = 0; layer < layers; layer++)
            for (int i = 0; i < side * side; i++)
            {
                // For side 6 the columns run from -3 to 3, each shifted by at most 0.1 either way.
                // Neighbours stay at least 1.0 apart on one axis while bodies are 0.9 wide, so
                // none overlap at the start. The remainder i % side is the column, and the integer
                // division i / side is the row.
                var p = new Vector3((i % side - side / 2f + 0.5f) * 1.2f + 0.2f * (random.NextSingle() - 0.5f), 0.6f + layer * 1.2f,
                    (i / side - side / 2f + 0.5f) * 1.2f + 0.2f * (random.NextSingle() - 0.5f));
                // With an even side, i % 2 follows the column: columns of balls alternate with
                // columns of boxes, and the layers above repeat the pattern.
                if (i % 2 == 0)
                {
                    // A ball rolls on for a long time on a flat floor; these have some drag, like the dice.
                    var ball = Scene3D.Ball(p, 0.45f).GetComponent<Rigidbody>()!;
                    ball.AngularDrag = 0.5f;
                    bodies.Add(ball);
                }
                else
                {
                    var box = new GameObject("box");
                    box.Transform.Position = p;
                    box.AddComponent<BoxCollider>().Size = new Vector3(0.9f);
                    bodies.Add(box.AddComponent<Rigidbody>());
                }
            }
        _ = host;
        return bodies;
    }

    [Fact]
    public void Waking_a_body_in_a_settled_pile_wakes_the_bodies_it_touches_and_not_the_ones_apart()
    {
        using var host = Hosts.New();
        var bodies = Pile(host, 6, 2);
        // The pile's floor ends at x = 5.1 and this ball's own floor begins at x = 28, so no chain
        // of contacts can link the two.
        var apart = Scene3D.Ball(new Vector3(30, 0.5f, 0), 0.5f, "apart").GetComponent<Rigidbody>()!;
        Scene3D.Floor(new Vector3(30, -0.5f, 0), new Vector3(4, 1, 4), "far floor");
        Assert.True(host.RunUntil(() => bodies.All(b => b.IsSleeping) && apart.IsSleeping, 20f), "everything settles");
        // The last body added: index 35 of the second layer, an odd number and therefore a box, at
        // a corner of the grid.
        var poked = bodies[^1]; // on the top layer
        // Gathered before the push, since the push may part the bodies. The list holds direct
        // neighbours; what happens to bodies further along the chain is not checked.
        var touching = bodies.Where(b => b != poked && host.Engine.Physics.AreTouching(
            b.GetComponent<Collider>()!, poked.GetComponent<Collider>()!)).ToList();
        Assert.NotEmpty(touching);

        poked.AddForce(new Vector3(0, 0, 2f), ForceMode.VelocityChange);
        host.Step(4);

        Assert.False(poked.IsSleeping);
        Assert.All(touching, b => Assert.False(b.IsSleeping, $"{b.GameObject.Name} at {b.Position} touches the poked body and wakes"));
        Assert.True(apart.IsSleeping, "a ball on another floor sleeps on");
    }

    /// <summary>
    /// Speed and resistance. By the formula in the test, these rows stop after about 3.6 s and 0.9
    /// m, 14.3 s and 14.3 m, and 2.9 s and 2.9 m.
    /// </summary>
    public static TheoryData<float, float> RollingSpeeds => new() { { 0.5f, 0.02f }, { 2f, 0.02f }, { 2f, 0.1f } };

    [Theory]
    [MemberData(nameof(RollingSpeeds))]
    public void A_ball_rolling_on_a_flat_floor_slows_down_stops_and_falls_asleep(float speed, float resistance)
    {
        using var host = Hosts.New();
        host.Engine.Physics.RollingResistance = resistance;
        Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        var ball = Scene3D.Ball(new Vector3(0, 0.5f, 0)).GetComponent<Rigidbody>()!;
        ball.AngularDrag = 0f; // the resistance alone holds it back
        // Lets the ball settle into contact with the floor before it is given its speed.
        host.Step(3);
        ball.Velocity = new Vector3(speed, 0, 0);
        // Rolling needs a spin of speed / radius. At 2 m/s and radius 0.5 that is 4 rad/s about
        // -Z, which leaves the touching point at rest, so sliding friction takes no speed.
        ball.AngularVelocity = new Vector3(0, 0, -speed / 0.5f); // rolling, not sliding
        // A ball rolling without sliding slows by about 5/7 of resistance × g.
        float stopSeconds = speed / (5f / 7f * resistance * 9.81f);
        // Under a steady slowdown the average speed is half the starting speed.
        float reach = speed * stopSeconds / 2f;

        // At half the stopping time about half the speed should be left; asking for 0.3 of it
        // catches a ball that brakes much too hard.
        host.RunSeconds(stopSeconds * 0.5f);
        Assert.True(ball.Velocity.X > speed * 0.3f, $"half way it still rolls ({ball.Velocity.X} m/s)");

        // Half the stopping time remains. The limit allows a little more than that, plus 1.5 s for
        // the ball to fall asleep after it stops.
        Assert.True(host.RunUntil(() => ball.IsSleeping, stopSeconds * 0.6f + 1.5f), $"stopped and asleep, at {ball.Velocity} m/s");
        // The ball started at x = 0, so its position is also the distance travelled.
        float travelled = ball.Position.X;
        Assert.True(travelled > reach * 0.8f && travelled < reach * 1.2f, $"rolled {travelled} m, about {reach} m expected");
        var rest = ball.Position;
        host.RunSeconds(1f);
        Assert.Equal(rest, ball.Position);
    }

    [Fact]
    public void Without_rolling_resistance_a_rolling_ball_rolls_on()
    {
        using var host = Hosts.New();
        host.Engine.Physics.RollingResistance = 0f;
        Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
        var ball = Scene3D.Ball(new Vector3(0, 0.5f, 0)).GetComponent<Rigidbody>()!;
        ball.AngularDrag = 0f;
        host.Step(3);
        ball.Velocity = new Vector3(1f, 0, 0);
        // Matches 1 m/s at radius 0.5, so the ball starts out rolling and friction has no sliding
        // to brake.
        ball.AngularVelocity = new Vector3(0, 0, -2f);

        host.RunSeconds(8f);

        Assert.False(ball.IsSleeping);
        // With resistance and drag both at zero, the ball may lose less than a tenth of its speed
        // over the 8 s.
        Assert.True(ball.Velocity.X > 0.9f, $"still rolling at {ball.Velocity.X} m/s");
    }

    [Fact]
    public void Falling_asleep_on_the_floor_or_on_another_body_or_in_a_trigger_reports_no_exit_and_waking_off_them_does()
    {
        using var host = Hosts.New();
        var floor = Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Spans y 0 to 2 and so takes in both stacked boxes.
        var zone = Scene3D.Floor(new Vector3(0, 1f, 0), new Vector3(3, 2, 3), "zone");
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var floorProbe = floor.AddComponent<ContactProbe>();
        var lower = new GameObject("lower");
        lower.Transform.Position = new Vector3(0, 0.5f, 0);
        lower.AddComponent<BoxCollider>();
        var lowerBody = lower.AddComponent<Rigidbody>();
        var lowerProbe = lower.AddComponent<ContactProbe>();
        var upper = new GameObject("upper");
        upper.Transform.Position = new Vector3(0, 1.5f, 0);
        upper.AddComponent<BoxCollider>();
        var upperBody = upper.AddComponent<Rigidbody>();
        var upperProbe = upper.AddComponent<ContactProbe>();

        host.RunSeconds(3f);

        Assert.True(lowerBody.IsSleeping && upperBody.IsSleeping, "the stack falls asleep");
        Assert.Single(floorProbe.Entered);
        Assert.Single(upperProbe.Entered);
        // The lower box touches both the floor and the upper box, hence two enters where the
        // others have one.
        Assert.Equal(2, lowerProbe.Entered.Count);
        Assert.Equal(2, zoneProbe.TriggerEntered.Count);
        Assert.Empty(floorProbe.Exited);
        Assert.Empty(lowerProbe.Exited);
        Assert.Empty(upperProbe.Exited);
        Assert.Empty(zoneProbe.TriggerExited);
        // The pair still counts as touching while both bodies sleep, in keeping with the empty
        // exit lists above.
        Assert.True(host.Engine.Physics.AreTouching(upper.GetComponent<BoxCollider>()!, lower.GetComponent<BoxCollider>()!));

        // At 8 m/s the box has risen about 2.8 m after half a second, which is clear of the zone's
        // top at y = 2. The flight lasts about 1.6 s, so the exits are checked before it comes
        // down again.
        upperBody.Velocity = new Vector3(0, 8, 0); // thrown up out of the zone; it lands again
        host.RunSeconds(0.5f);

        Assert.Same(lower.GetComponent<BoxCollider>(), Assert.Single(upperProbe.Exited).Collider);
        Assert.Same(upper.GetComponent<BoxCollider>(), Assert.Single(zoneProbe.TriggerExited));
        Assert.Empty(floorProbe.Exited);
        host.RunSeconds(3f);
        // The three further seconds cover the landing, which counts as a second enter with the box
        // below.
        Assert.Equal(2, upperProbe.Entered.Count);
    }

    [Fact]
    public void A_resting_body_made_kinematic_leaves_the_floor_and_touches_it_again_when_made_dynamic()
    {
        var (host, floor, ball) = SleepingBall();
        using var _ = host;
        // Added after the ball has settled, so its lists start empty although the contact already
        // exists. The single enter asserted at the end is therefore the new one.
        var probe = floor.AddComponent<ContactProbe>();
        var touching = () => host.Engine.Physics.AreTouching(floor.GetComponent<BoxCollider>()!, ball.GetComponent<SphereCollider>()!);
        Assert.True(touching());

        // A kinematic body and a floor without a body form no contact, so the change ends the
        // contact with an exit although nothing has moved.
        ball.IsKinematic = true;
        host.Step(3);

        Assert.Single(probe.Exited);
        Assert.False(touching());

        ball.IsKinematic = false;
        host.RunSeconds(1f);
        Assert.Single(probe.Entered);
        Assert.True(touching());
    }

    [Fact]
    public void A_ball_spinning_slowly_in_place_falls_asleep()
    {
        using var host = Hosts.New();
        Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Scene3D.Ball(new Vector3(0, 0.5f, 0)).GetComponent<Rigidbody>()!;
        host.Step(3);
        ball.AngularVelocity = new Vector3(0, 0.25f, 0); // 14° a second: its rim moves at 0.125 m/s

        host.RunSeconds(2f);

        Assert.True(ball.IsSleeping, $"asleep, turning at {ball.AngularVelocity}");
    }

    /// <summary>
    /// A fast ball is stopped with continuous collision and passes through without it, while a slow
    /// one is stopped as usual. The last row guards against the option spoiling ordinary
    /// collisions.
    /// </summary>
    [Theory]
    [InlineData(true, 60f)]
    [InlineData(false, 60f)]
    [InlineData(true, 3f)]
    public void A_fast_ball_with_continuous_collision_stops_at_a_thin_wall(bool continuous, float speed)
    {
        using var host = Hosts.New();
        // Without gravity the ball needs no floor and flies straight along X at the wall.
        host.Engine.Physics.Gravity = Vector3.Zero;
        Scene3D.Floor(new Vector3(1, 0, 0), new Vector3(0.05f, 4, 4), "wall");
        var ball = Scene3D.Ball(new Vector3(0, 0, 0), 0.1f).GetComponent<Rigidbody>()!;
        ball.ContinuousCollision = continuous;
        host.Step(2);
        ball.Velocity = new Vector3(speed, 0, 0);

        host.RunSeconds(1f);

        // The wall is 0.05 thick around x = 1. Even the 3 m/s ball could travel 3 m in the second,
        // so ending below 1 means that the wall held it.
        bool stopped = ball.Transform.Position.X < 1f;
        Assert.Equal(continuous || speed < 10f, stopped);
    }

    [Fact]
    public void A_big_scene_steps_on_several_threads_and_reports_every_contact_and_trigger_once()
    {
        using var host = Hosts.New();
        var floor = Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var floorProbe = floor.AddComponent<ContactProbe>();
        var zone = Scene3D.Floor(new Vector3(-10, 0.5f, 0), new Vector3(20, 1, 60), "zone");
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var balls = new List<GameObject>();
        // A 20 by 20 grid, 1.5 m apart, so balls of diameter 1 do not touch each other. The
        // columns nearest the zone's edge at x = 0 are at -0.75 and 0.75, and no ball straddles
        // it. Three starting heights spread the landings over several steps.
        for (int i = 0; i < 400; i++) balls.Add(Scene3D.Ball(new Vector3(i % 20 * 1.5f - 14.25f, 1f + (i % 3) * 0.2f, i / 20 * 1.5f - 14.25f), 0.5f, "b" + i));
        var errors = new List<LogEntry>();
        host.Engine.Log.MessageReceived += e => { if (e.Type is LogType.Exception or LogType.Error) errors.Add(e); };
        bool threaded = false;

        for (int i = 0; i < 120; i++)
        {
            host.Step();
            // Accumulates over the run, so one threaded step is enough to set it.
            threaded |= host.Engine.Physics.LastStepThreaded;
        }

        // On a machine with a single processor, no step is expected to use threads.
        Assert.Equal(Environment.ProcessorCount > 1, threaded);
        Assert.Empty(errors);
        // Distinct objects show that no ball was missed, and the equal total on the next line
        // shows that none was reported twice.
        Assert.Equal(400, floorProbe.Entered.Select(c => c.GameObject).Distinct().Count());
        Assert.Equal(400, floorProbe.Entered.Count);
        // The 10 columns left of x = 0 make 200 balls. They are counted from their final
        // positions, which serves because the balls drop straight down and do not cross the edge.
        int inside = balls.Count(b => b.Transform.Position.X < 0);
        Assert.Equal(inside, zoneProbe.TriggerEntered.Count);
        Assert.Empty(floorProbe.Exited);
    }

    [Fact]
    public void SingleThreaded_keeps_a_big_scene_on_the_calling_thread()
    {
        using var host = Hosts.New();
        // Set before the first step, so that it governs the whole run; a single threaded step
        // among the ten would fail the test.
        host.Engine.Physics.SingleThreaded = true;
        Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        for (int i = 0; i < 300; i++) Scene3D.Ball(new Vector3(i % 20 * 1.5f, 1f, i / 20 * 1.5f), 0.5f, "b" + i);
        bool threaded = false;
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            threaded |= host.Engine.Physics.LastStepThreaded;
        }
        Assert.False(threaded);
    }
}
