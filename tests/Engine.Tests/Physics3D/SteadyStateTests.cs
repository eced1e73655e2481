
namespace Fidgetorium.Engine.Tests.Physics3D;

public class SteadyStateTests
{
    [Fact]
    public void Stepping_a_settled_scene_with_contacts_and_a_trigger_allocates_nothing()
    {
        using var host = Hosts.New();
        Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var zone = Scene3D.Floor(new Vector3(3, 0.5f, 0), new Vector3(2, 1, 2), "zone");
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var rolling = Scene3D.Ball(new Vector3(3, 0.5f, 0)).GetComponent<Rigidbody>()!;
        var pushed = Scene3D.Ball(new Vector3(-3, 0.5f, 0)).GetComponent<Rigidbody>()!;
        var physics = host.Engine.Physics;
        host.RunSeconds(1f);

        // Gravity changes every step and a continuous force keeps one ball awake, as in the tilt maze.
        void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                physics.Gravity = new Vector3(0.01f * (i % 2), -9.81f, 0);
                pushed.AddForce(new Vector3(0, 0, 0.5f));
                physics.Step(PhysicsWorld3D.StepSeconds);
            }
        }
        Run(600); // warm up: buffers reach their working size
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(physics.AreTouching(rolling.GetComponent<SphereCollider>()!, zone.GetComponent<BoxCollider>()!));
    }
}

/// <summary>
/// The physics library keeps its pools of pair records and islands for the whole process: a world stepped by
/// another test at the same time can make ours grow them. These tests run alone.
/// </summary>
[CollectionDefinition("Physics alone", DisableParallelization = true)]
public class PhysicsAloneCollection;

[Collection("Physics alone")]
public class ThrownBallAllocationTests
{
    /// <summary>Counts the hits its ball takes.</summary>
    sealed class HitCounter : Component
    {
        public int Hits, WallHits;
        protected internal override void OnCollisionEnter(Collision collision)
        {
            Hits++;
            if (collision.GameObject.Name == "wall") WallHits++;
        }
    }

    [Fact]
    public void A_new_ball_thrown_at_a_wall_allocates_nothing_while_it_flies_hits_and_lands()
    {
        // As in the glass game: every throw is a new ball, listened to by a component, that meets the floor
        // and a wall. Making the ball allocates; its flight, its contacts and their callbacks must not.
        using var host = Hosts.New();
        Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Scene3D.Floor(new Vector3(0, 2, 5), new Vector3(20, 4, 1), "wall");
        host.RunSeconds(0.5f);
        for (int throwNo = 0; throwNo < 4; throwNo++)
        {
            var ball = Scene3D.Ball(new Vector3(2f * throwNo - 3f, 1f, 0));
            var counter = ball.AddComponent<HitCounter>();
            long steps = host.Engine.Physics.StepCount;
            host.RunUntil(() => host.Engine.Physics.StepCount > steps); // the ball's collider is put in place
            ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 2, 8);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunSeconds(1.5f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(counter.WallHits >= 1 && counter.Hits > counter.WallHits, $"throw {throwNo}: {counter.Hits} hits, {counter.WallHits} on the wall");
            // The first throw meets one-off work (the listener's type is looked up at its first contact, first
            // calls); every later one is play as it goes on.
            if (throwNo > 0) Assert.Equal(0, allocated);
            GameObject.Destroy(ball);
            host.Step();
        }
    }
}
