
/*
 * Checks the 2D physics world through game objects: contacts, triggers, point queries, forces and
 * the link between transforms and bodies. Ground and Ball build the usual pair, each with a
 * Contacts2D component that records what it is told. Host steps advance the simulation and deliver
 * the callbacks, while point queries and impulses are also tested with no step before them.
 */
namespace Fidgetorium.Engine.Tests;

public class Physics2DTests
{
    /// <summary>Records the 2D contacts its object receives.</summary>
    public class Contacts2D : Component
    {
        /// <summary>
        /// Only enter events are recorded, so one lasting contact should leave exactly one entry.
        /// </summary>
        public List<Collision2D> Collisions = new();
        public List<Collider2D> Triggers = new();
        protected internal override void OnCollisionEnter2D(Collision2D collision) => Collisions.Add(collision);
        protected internal override void OnTriggerEnter2D(Collider2D other) => Triggers.Add(other);
    }

    /// <summary>
    /// Has no Rigidbody2D, so the box stays put. It is 1 unit high and centred on y, which puts its
    /// top face at y + 0.5.
    /// </summary>
    static GameObject Ground(float y = 0f)
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, y, 0);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);
        ground.AddComponent<Contacts2D>();
        return ground;
    }

    /// <summary>
    /// The z of the given position is kept on the transform but plays no part in the 2D simulation.
    /// </summary>
    static GameObject Ball(Vector3 at, float radius = 0.5f)
    {
        var ball = new GameObject("ball");
        ball.Transform.Position = at;
        ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().Radius = radius;
        ball.AddComponent<Contacts2D>();
        return ball;
    }

    [Fact]
    public void Falling_circle_lands_on_a_static_box_and_both_hear_the_contact()
    {
        using var host = Hosts.New();
        var ground = Ground();
        var ball = Ball(new Vector3(0, 5, 2));
        host.RunSeconds(3f);

        var p = ball.Transform.Position;
        // The centre rests one radius above the face: 0.5 + 0.5 = 1.
        Assert.InRange(p.Y, 0.95f, 1.05f); // resting on the top face at y = 0.5
        Assert.Equal(2f, p.Z);              // depth is left alone
        // Single also fails if the ball bounced and reported a second contact. Each side receives
        // the other object, and the normal given to the ball points away from the ground.
        var ballHit = Assert.Single(ball.GetComponent<Contacts2D>()!.Collisions);
        Assert.Same(ground, ballHit.GameObject);
        Assert.True(ballHit.Normal.Y > 0.9f, $"the ball's normal should point up, was {ballHit.Normal}");
        var groundHit = Assert.Single(ground.GetComponent<Contacts2D>()!.Collisions);
        Assert.Same(ball, groundHit.GameObject);
        Assert.Empty(ball.GetComponent<Contacts2D>()!.Triggers);
    }

    [Fact]
    public void Sensor_overlap_reaches_both_objects_and_does_not_stop_the_body()
    {
        using var host = Hosts.New();
        var zone = Ground(0f);
        zone.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        var ball = Ball(new Vector3(0, 3, 0));
        host.RunSeconds(2f);

        Assert.True(ball.Transform.Position.Y < -2f, "the ball falls through a trigger");
        // A trigger callback passes the other object's collider, so each side must have recorded
        // its counterpart's exactly once.
        Assert.Same(zone.GetComponent<BoxCollider2D>(), Assert.Single(ball.GetComponent<Contacts2D>()!.Triggers));
        Assert.Same(ball.GetComponent<CircleCollider2D>(), Assert.Single(zone.GetComponent<Contacts2D>()!.Triggers));
        Assert.Empty(ball.GetComponent<Contacts2D>()!.Collisions);
    }

    /// <summary>
    /// The box is centred at x = 3 and 3 wide, so it spans 1.5 to 4.5: 4.4 hits and 4.6 misses. Its
    /// depth of 5 is ignored.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, true, "Player")]   // inside the box
    [InlineData(4.4f, 0.4f, true, "Player")]
    [InlineData(4.6f, 0f, false, null)]    // just outside
    [InlineData(0f, 0f, false, null)]
    public void Point_query_hits_and_misses(float x, float y, bool hits, string? name)
    {
        using var host = Hosts.New();
        var player = new GameObject("Player");
        player.Transform.Position = new Vector3(3, 0, 5);
        player.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        player.Transform.LocalScale = new Vector3(3, 1, 1); // scale widens the box to 3 x 1

        // No step has run since the collider was added and scaled, so the query itself has to
        // bring the shapes up to date first.
        var hit = host.Engine.Physics2D.OverlapPoint(new Vector2(x, y));
        Assert.Equal(hits, hit != null);
        Assert.Equal(name, hit?.GameObject.Name);
    }

    [Fact]
    public void Point_query_sees_triggers_unless_asked_not_to_and_forgets_destroyed_colliders()
    {
        using var host = Hosts.New();
        var target = new GameObject("target");
        target.AddComponent<CircleCollider2D>().IsTrigger = true;
        Assert.NotNull(host.Engine.Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Null(host.Engine.Physics2D.OverlapPoint(Vector2.Zero, includeTriggers: false));
        GameObject.Destroy(target);
        // The step lets the destruction take effect. The body count shows that the body behind the
        // collider is gone too, not just hidden from queries.
        host.Step();
        Assert.Null(host.Engine.Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Equal(0, host.Engine.Physics2D.BodyCount);
    }

    [Fact]
    public void Forces_impulses_gravity_scale_and_kinematic_bodies()
    {
        using var host = Hosts.New();
        host.Engine.Physics2D.Gravity = Vector2.Zero;
        var pushed = new GameObject("pushed").AddComponent<Rigidbody2D>();
        // With gravity off and no step in between, the velocity read next comes from the impulse
        // alone.
        pushed.AddImpulse(new Vector2(2, 0)); // mass 1: 2 units per second at once
        Assert.Equal(2f, pushed.Velocity.X, 3);

        var floating = new GameObject("floating").AddComponent<Rigidbody2D>();
        floating.GravityScale = 0f;
        var kin = new GameObject("kin").AddComponent<Rigidbody2D>();
        kin.BodyType = RigidbodyType2D.Kinematic;
        kin.Velocity = new Vector2(0, 1);
        kin.AddForce(new Vector2(100, 0)); // kinematic bodies ignore forces
        // Gravity is switched on only now, after the bodies exist, so it has to reach bodies
        // already in the world.
        host.Engine.Physics2D.Gravity = new Vector2(0, -10);
        host.RunSeconds(1f);

        // After one second, 2 units per second give x = 2. A pull of 10 gives a drop of about 5,
        // so -4 leaves room for the integration error.
        Assert.InRange(pushed.Transform.Position.X, 1.9f, 2.1f);
        Assert.True(pushed.Transform.Position.Y < -4f, "gravity set at run time pulls");
        // A gravity scale of 0 keeps this body in place, and the kinematic one moves 1 unit by its
        // own velocity, untouched by force or gravity.
        Assert.Equal(0f, floating.Transform.Position.Y, 3);
        Assert.InRange(kin.Transform.Position.Y, 0.95f, 1.05f);
        Assert.Equal(0f, kin.Transform.Position.X, 3);
    }

    [Fact]
    public void Moving_an_object_teleports_its_body()
    {
        using var host = Hosts.New();
        host.Engine.Physics2D.Gravity = Vector2.Zero;
        var rb = new GameObject("o").AddComponent<Rigidbody2D>();
        host.Step(2);
        // The new position is written to the transform, not the body. The next steps must carry it
        // over to the body rather than overwrite it with the old one.
        rb.Transform.Position = new Vector3(7, -3, 0);
        host.Step(2);
        Assert.Equal(new Vector2(7, -3), rb.Position);
        Assert.Equal(7f, rb.Transform.Position.X, 4);
    }

    [Fact]
    public void Instantiated_copies_get_shapes_of_their_own()
    {
        using var host = Hosts.New();
        var original = new GameObject("target");
        original.AddComponent<BoxCollider2D>().IsTrigger = true;
        // Querying first matters: the original then holds a built shape when it is copied, which
        // is the case where a copy could end up sharing it.
        Assert.NotNull(host.Engine.Physics2D.OverlapPoint(Vector2.Zero)); // the original's shape is built
        var copy = GameObject.Instantiate(original);
        copy.Transform.Position = new Vector3(5, 0, 0);
        // A shared shape would make one of these two queries miss or name the wrong object.
        Assert.Same(original, host.Engine.Physics2D.OverlapPoint(Vector2.Zero)?.GameObject);
        Assert.Same(copy, host.Engine.Physics2D.OverlapPoint(new Vector2(5, 0))?.GameObject);
    }
}
