/*
 * Connects game objects to an Aether physics world. Registration only records bodies and
 * colliders; Sync later builds the fixtures, each tagged with its collider so that contacts and
 * queries can find their way back. Step runs Sync, the simulation, WriteBack and Dispatch in that
 * order, so callbacks see updated objects and an unlocked world. The synced position and angle on
 * each body record what was last exchanged, which is how Sync tells a move made by game code from
 * one made by the simulation.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Fidgetorium.Engine.Physics2D;

/// <summary>
/// 2D physics of one engine, on the objects' x/y plane. Each fixed step: shapes are (re)built and moved
/// objects teleport their bodies, the world steps, moving bodies write their x, y and z rotation back to
/// their objects, then contacts that began during the step are reported: <see cref="Component.OnTriggerEnter2D"/>
/// when either collider is a trigger, else <see cref="Component.OnCollisionEnter2D"/>, to every live
/// component of both objects (disabled ones too).
/// </summary>
public sealed class PhysicsWorld2D
{
    /// <summary>
    /// Copies of the contact's values, taken because the world owns the contact and may change it
    /// before Dispatch runs.
    /// </summary>
    struct PendingContact
    {
        public Fixture A, B;
        public Vector2 Point, Normal, RelativeVelocity;
    }

    readonly GameEngine engine;
    readonly World world;
    readonly List<Rigidbody2D> bodies = new();
    readonly List<Collider2D> colliders = new();
    readonly List<PendingContact> began = new();
    /// <summary>
    /// Created once and reused, so a query allocates no delegate. The three query fields below
    /// carry its arguments in and its result out.
    /// </summary>
    readonly QueryReportFixtureDelegate pointQuery;
    AVector2 queryPoint;
    bool queryTriggers;
    Collider2D? queryHit;
    Vector2 gravity = new(0, -9.81f);

    internal PhysicsWorld2D(GameEngine engine)
    {
        this.engine = engine;
        world = new World(new AVector2(gravity.X, gravity.Y));
        world.ContactManager.BeginContact = OnBeginContact;
        pointQuery = OnPointQuery;
    }

    public Vector2 Gravity
    {
        get => gravity;
        // The value is kept here as well as in the world because Step needs it for bodies with
        // their own gravity scale.
        set { gravity = value; world.Gravity = new AVector2(value.X, value.Y); }
    }

    /// <summary>Bodies in the world (including the static bodies of colliders without a rigid body).</summary>
    public int BodyCount => world.BodyList.Count;

    // ---------------------------------------------------------------- registration

    internal void AddBody(Rigidbody2D rb)
    {
        if (bodies.Contains(rb)) return;
        bodies.Add(rb);
        var t = rb.Transform;
        var p = new Vector2(t.Position.X, t.Position.Y);
        float angle = t.EulerAngles.Z;
        var b = world.CreateBody(Rigidbody2D.ToAether(p), angle * Mathf.Deg2Rad, BodyType.Dynamic);
        rb.Configure(b);
        rb.body = b;
        // Recording the starting pose stops the next Sync from seeing the new body as moved.
        rb.syncedPosition = p;
        rb.syncedAngle = angle;
        // Colliders already on the object must leave their static bodies and be rebuilt on this
        // one at the next Sync.
        foreach (var c in rb.GameObject.components)
            if (c is Collider2D col) col.dirty = true;
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (!bodies.Remove(rb) || rb.body == null) return;
        var b = rb.body;
        // Removing a body destroys its fixtures, so colliders must let go of them first. Being
        // dirty, those still registered get a static body of their own at the next Sync.
        for (int i = 0; i < colliders.Count; i++)
        {
            var col = colliders[i];
            if (col.fixture != null && col.fixture.Body == b) { col.fixture = null; col.AttachedRigidbody = null; col.dirty = true; }
        }
        rb.Forget();
        world.Remove(b);
    }

    /// <summary>
    /// Only registers the collider and clears its state; the shape appears at the next Sync. The
    /// old references are dropped without destroying anything, since they may belong to another
    /// collider.
    /// </summary>
    internal void AddCollider(Collider2D c)
    {
        if (colliders.Contains(c)) return;
        colliders.Add(c);
        // A copy made by instantiation carries its original's shape references: they are not its own.
        c.fixture = null;
        c.ownBody = null;
        c.AttachedRigidbody = null;
        c.dirty = true;
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!colliders.Remove(c)) return;
        DropShape(c);
    }

    internal Body? BodyOf(Rigidbody2D rb) => rb.body;

    /// <summary>
    /// Detaches a shape from whichever body holds it. A fixture on a rigid body is removed singly,
    /// while one on the collider's own static body goes with that body. ApplyMass comes last, once
    /// the rigid body has lost the fixture. Calling this for a collider without a shape does no
    /// harm.
    /// </summary>
    void DropShape(Collider2D c)
    {
        if (c.fixture != null && c.fixture.Body != null && c.fixture.Body != c.ownBody) c.fixture.Body.Remove(c.fixture);
        c.fixture = null;
        if (c.ownBody != null) { world.Remove(c.ownBody); c.ownBody = null; }
        var rb = c.AttachedRigidbody;
        c.AttachedRigidbody = null;
        rb?.ApplyMass();
    }

    // ---------------------------------------------------------------- stepping

    internal void Step(float dt)
    {
        // The world is locked while it is stepping, so a nested call is ignored, as is a zero or
        // negative time step.
        if (world.IsLocked || dt <= 0f) return;
        Sync();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b == null || b.BodyType != BodyType.Dynamic) continue;
            float g = rb.GravityScale;
            // Scaling by mass makes this force contribute an acceleration of g times gravity
            // whatever the mass: scale 2, mass 3 and gravity -9.81 give -58.86.
            if (g != 1f && g != 0f) b.ApplyForce(new AVector2(gravity.X * g * b.Mass, gravity.Y * g * b.Mass));
        }
        began.Clear();
        world.Step(dt);
        // Objects must be updated before Dispatch so that callbacks read positions from after the
        // step.
        WriteBack();
        Dispatch();
    }

    /// <summary>Builds changed shapes and moves bodies whose objects were moved since the last step.</summary>
    internal void Sync()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body == null) continue;
            var t = rb.Transform;
            var p = new Vector2(t.Position.X, t.Position.Y);
            float angle = t.EulerAngles.Z;
            // Position is compared exactly, but the angle gets a small tolerance because Euler
            // angles are recomputed and may jitter. DeltaAngle makes 359.9999 and 0 count as
            // neighbours.
            if (p != rb.syncedPosition || MathF.Abs(Mathf.DeltaAngle(angle, rb.syncedAngle)) > 1e-3f)
            {
                rb.body.SetTransform(Rigidbody2D.ToAether(p), angle * Mathf.Deg2Rad);
                // A sleeping body would otherwise stay at rest in its new place, even in mid-air.
                rb.body.Awake = true;
                rb.syncedPosition = p;
                rb.syncedAngle = angle;
            }
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var t = c.Transform;
            var ls = t.LossyScale;
            // Mirrored objects have negative scale, but a shape needs positive dimensions.
            var scale = new Vector2(MathF.Abs(ls.X), MathF.Abs(ls.Y));
            var rb = c.GetComponent<Rigidbody2D>();
            // A rigid body component without a physics body is treated as absent, so the collider
            // gets a static body instead.
            if (rb != null && rb.body == null) rb = null;
            // Covers a changed shape, a missing fixture, a rigid body gained or lost, and a new
            // scale. Other colliders on a rigid body need nothing here, since they move with it.
            if (c.dirty || c.fixture == null || c.AttachedRigidbody != rb || scale != c.builtScale) Build(c, rb, scale);
            else if (c.ownBody != null) MoveStatic(c);
        }
    }

    /// <summary>
    /// Replaces the collider's shape. The old one goes first, so a collider never has two fixtures,
    /// and DropShape also updates the mass of the body it leaves. With no rigid body, a static body
    /// is created at the object's position.
    /// </summary>
    void Build(Collider2D c, Rigidbody2D? rb, Vector2 scale)
    {
        DropShape(c);
        var t = c.Transform;
        Body body;
        if (rb != null) body = rb.body!;
        else
        {
            var p = new Vector2(t.Position.X, t.Position.Y);
            body = world.CreateBody(Rigidbody2D.ToAether(p), t.EulerAngles.Z * Mathf.Deg2Rad, BodyType.Static);
            body.Tag = c;
            c.ownBody = body;
            c.syncedPosition = p;
        }
        // The offset is scaled but not rotated, because fixture positions are local to the body
        // and turn with it.
        var off = new AVector2(c.Offset.X * scale.X, c.Offset.Y * scale.Y);
        var f = c.CreateFixture(body, scale, off);
        // Dispatch and OnPointQuery skip fixtures whose tag is not a collider, so this link is
        // required for both.
        f.Tag = c;
        f.IsSensor = c.IsTrigger;
        f.Friction = c.Friction;
        f.Restitution = c.Bounciness;
        c.fixture = f;
        c.AttachedRigidbody = rb;
        c.builtScale = scale;
        c.dirty = false;
        rb?.ApplyMass();
    }

    /// <summary>
    /// Expects ownBody to be set, which Sync checks before calling.
    /// </summary>
    static void MoveStatic(Collider2D c)
    {
        var t = c.Transform;
        var p = new Vector2(t.Position.X, t.Position.Y);
        if (p == c.syncedPosition) return;
        c.ownBody!.SetTransform(Rigidbody2D.ToAether(p), t.EulerAngles.Z * Mathf.Deg2Rad);
        c.syncedPosition = p;
    }

    void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b == null || b.BodyType == BodyType.Static || !rb.IsAlive) continue;
            var t = rb.Transform;
            var bp = b.Position;
            var p = t.Position;
            if (p.X != bp.X || p.Y != bp.Y)
            {
                // The simulation is flat, so the object's own z is kept.
                t.Position = new Vector3(bp.X, bp.Y, p.Z);
                // Read back because the transform may return a slightly different value from the
                // one written. Storing the body's figure instead could make the exact comparison
                // in Sync teleport the body at each step.
                p = t.Position;
            }
            rb.syncedPosition = new Vector2(p.X, p.Y);
            float deg = b.Rotation * Mathf.Rad2Deg;
            // Body rotation is not wrapped, so DeltaAngle is needed to treat 370 and 10 degrees as
            // equal. The comparison is with the last angle written, so slow turns add up until
            // they pass the threshold.
            if (MathF.Abs(Mathf.DeltaAngle(deg, rb.syncedAngle)) > 1e-3f)
            {
                var e = t.EulerAngles;
                t.EulerAngles = new Vector3(e.X, e.Y, deg);
                rb.syncedAngle = t.EulerAngles.Z;
            }
        }
    }

    // ---------------------------------------------------------------- contacts

    bool OnBeginContact(Contact contact)
    {
        // Runs inside the step while the world is locked: only record, never call game code here.
        contact.GetWorldManifold(out var normal, out FixedArray2<AVector2> points);
        var a = contact.FixtureA;
        var b = contact.FixtureB;
        // Velocities are read now because the solver may change them before Dispatch. The
        // difference is A minus B: A falling at (0, -5) onto a resting B gives (0, -5).
        var va = a.Body.LinearVelocity;
        var vb = b.Body.LinearVelocity;
        began.Add(new PendingContact
        {
            A = a,
            B = b,
            Point = contact.Manifold.PointCount > 0 ? new Vector2(points[0].X, points[0].Y) : default,
            Normal = new Vector2(normal.X, normal.Y),
            RelativeVelocity = new Vector2(va.X - vb.X, va.Y - vb.Y),
        });
        // Returning true lets the contact take effect in the simulation.
        return true;
    }

    void Dispatch()
    {
        for (int i = 0; i < began.Count; i++)
        {
            var pc = began[i];
            if (pc.A.Tag is not Collider2D a || pc.B.Tag is not Collider2D b) continue;
            // A callback for an earlier contact may have destroyed either collider.
            if (!a.IsAlive || !b.IsAlive) continue;
            if (a.IsTrigger || b.IsTrigger)
            {
                SendTrigger(a.GameObject, b);
                SendTrigger(b.GameObject, a);
            }
            else
            {
                // The world's normal points from A to B.
                SendCollision(a.GameObject, new Collision2D { Collider = b, OtherCollider = a, Point = pc.Point, Normal = -pc.Normal, RelativeVelocity = pc.RelativeVelocity });
                // B sees the same contact from the other side, so the relative velocity changes
                // sign and the normal is used as it stands.
                SendCollision(b.GameObject, new Collision2D { Collider = a, OtherCollider = b, Point = pc.Point, Normal = pc.Normal, RelativeVelocity = -pc.RelativeVelocity });
            }
        }
        began.Clear();
    }

    void SendTrigger(GameObject to, Collider2D other)
    {
        var list = to.components;
        // Components added by a callback lie beyond n and do not receive this event, while the
        // second loop test guards against a list that has shrunk.
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive) continue;
            try { c.OnTriggerEnter2D(other); }
            catch (Exception ex) { engine.Log.Exception(ex, c); }
        }
    }

    void SendCollision(GameObject to, Collision2D collision)
    {
        var list = to.components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive) continue;
            // An exception is logged against its component, so the remaining components still get
            // the event.
            try { c.OnCollisionEnter2D(collision); }
            catch (Exception ex) { engine.Log.Exception(ex, c); }
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>A collider containing the world point, or null; triggers count unless <paramref name="includeTriggers"/> is false.</summary>
    public Collider2D? OverlapPoint(Vector2 point, bool includeTriggers = true)
    {
        // Brings shapes up to date first, so objects moved or resized since the last step are
        // found where they are now.
        Sync();
        queryPoint = new AVector2(point.X, point.Y);
        queryTriggers = includeTriggers;
        queryHit = null;
        // The tiny box only gathers candidates from the world; OnPointQuery then makes the exact
        // test.
        var box = new AABB(new AVector2(point.X - 1e-4f, point.Y - 1e-4f), new AVector2(point.X + 1e-4f, point.Y + 1e-4f));
        world.QueryAABB(pointQuery, ref box);
        var hit = queryHit;
        // Cleared so that the world does not keep a reference to the collider after the query.
        queryHit = null;
        return hit;
    }

    /// <summary>
    /// Returning true continues the search and false ends it, so the first match wins. When shapes
    /// overlap, which one that is depends on the world's visiting order, not on depth.
    /// </summary>
    bool OnPointQuery(Fixture f)
    {
        if (f.Tag is not Collider2D c || !c.IsAlive) return true;
        if (!queryTriggers && f.IsSensor) return true;
        if (!f.TestPoint(ref queryPoint)) return true;
        queryHit = c;
        return false;
    }
}
