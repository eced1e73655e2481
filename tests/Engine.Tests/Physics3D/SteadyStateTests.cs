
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
