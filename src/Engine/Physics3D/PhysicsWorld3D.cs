using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fidgetorium.Engine.Physics3D;

/// <summary>
/// 3D physics of one engine, on Jitter2. Each fixed step: colliders and bodies enabled or changed since the
/// last step are put in place; transforms moved by code are pushed into the world (a teleport), kinematic
/// moves and continuous forces are applied; the world steps (on the calling thread unless the scene is big,
/// see <see cref="SingleThreaded"/>);
/// rolling bodies are slowed by <see cref="RollingResistance"/>; dynamic bodies' poses are written back to
/// their transforms; then trigger and collision enter/exit callbacks are sent to every active component of
/// both objects that take them. Contact and trigger events need at least one dynamic body in the pair. Pairs of
/// spheres and boxes get their contacts in closed form (<see cref="PrimitiveContacts"/>); crowded steps solve with fewer
/// passes (<see cref="CrowdSolverIterations"/>); <see cref="LastStep"/> tells where a step's time went.
/// </summary>
public sealed class PhysicsWorld3D
{
    /// <summary>The fixed step the engine runs physics at (drag is converted for it).</summary>
    public const float StepSeconds = 0.02f;

    readonly GameEngine engine;
    readonly World world;
    readonly ContactBook contacts = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> colliders = new();
    readonly Dictionary<RigidBodyShape, Collider> owners = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ulong, Collider> byShapeId = new();
    readonly ContactFilter filter;
    readonly PrimitiveContacts primitives;
    readonly Action<Arbiter> onBegin, onEnd;
    int triggers;
    readonly List<ContactEvent> events = new();
    readonly List<RaycastHit> hitBuffer = new();
    readonly List<Collider> overlapBuffer = new();
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly SphereShape probe = new(1f);
    bool dirty;
    int nextShapeId;
    Vector3 gravity = new(0, -9.81f, 0);
    int rayMask;
    bool rayTriggers;

    internal PhysicsWorld3D(GameEngine engine)
    {
        this.engine = engine;
        world = new World();
        world.Gravity = gravity;
        // Our shapes are boxes, spheres and capsules: the library's default filter (for triangle edges) has
        // nothing to do. Ours is installed while there are triggers.
        world.NarrowPhaseFilter = null;
        filter = new ContactFilter(this, contacts);
        primitives = new PrimitiveContacts(world);
        world.BroadPhaseFilter = primitives;
        onBegin = OnBegin;
        onEnd = contacts.End;
        rayPre = RayPre;
        rayPost = _ => true;
    }

    /// <summary>World gravity; may change at any time (sleeping bodies wake when it does).</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (gravity == value) return;
            gravity = value;
            world.Gravity = value;
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i].body;
                if (b != null && b.MotionType == MotionType.Dynamic) b.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// Pairs with a sphere get their contact in closed form (the default); false sends every pair through the
    /// library's general convex test, which finds the same contact several times slower (for comparison).
    /// </summary>
    public bool ClosedFormContacts
    {
        get => world.BroadPhaseFilter != null;
        set => world.BroadPhaseFilter = value ? primitives : null;
    }

    /// <summary>Bodies in the world (for tests and diagnostics).</summary>
    public int BodyCount => bodies.Count;
    /// <summary>Colliders in the world (for tests and diagnostics).</summary>
    public int ColliderCount => colliders.Count;

    // ---------------------------------------------------------------- the step

    /// <summary>
    /// Every step runs on the calling thread. Otherwise (the default) a step with at least
    /// <see cref="ThreadedBodyCount"/> awake bodies spreads over the processor's cores, and the library's
    /// multithreaded solver then gives slightly different results from run to run. Scenes with fewer bodies
    /// are stepped on the calling thread either way.
    /// </summary>
    public bool SingleThreaded { get; set; }

    /// <summary>Awake bodies from which a step runs multithreaded (unless <see cref="SingleThreaded"/>).</summary>
    public const int ThreadedBodyCount = 256;

    /// <summary>
    /// Threads of a multithreaded step, the calling one included: half the cores, at most four. The library's
    /// worker pool is shared by every world in the process; with nearly every core (its default) one busy core
    /// elsewhere (the renderer, another program) held up every step, and a 2,000-body step took longer than
    /// on one thread. The library hands each pass of a step to its threads in equal shares, one share each,
    /// and waits for the slowest: a thread that loses its core to another program stalls the whole pass.
    /// Set it to try other counts (it applies from the next multithreaded step).
    /// </summary>
    public static int StepThreads
    {
        get => stepThreads;
        set { lock (poolLock) { stepThreads = Math.Max(1, value); poolSized = false; } }
    }

    static int stepThreads = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
    static readonly Lock poolLock = new();
    static bool poolSized;

    /// <summary>Multithreaded steps of all worlds take turns; the first one sizes the worker pool.</summary>
    void StepThreaded(float dt)
    {
        lock (poolLock)
        {
            if (!poolSized)
            {
                Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(stepThreads);
                poolSized = true;
            }
            world.Step(dt, multiThread: true);
        }
    }

    /// <summary>True when the last step ran multithreaded.</summary>
    public bool LastStepThreaded { get; private set; }

    /// <summary>
    /// Solver passes of a step: velocity passes over the contacts, then relaxation passes. The library's
    /// default (6, 4) holds small stacks well; every pass costs about a tenth of a crowded step.
    /// </summary>
    public (int Solve, int Relax) SolverIterations { get; set; } = (6, 4);

    /// <summary>
    /// Solver passes while more than <see cref="CrowdContacts"/> contact pairs are awake: a big pile settles
    /// as well with fewer, since each body rests on several others and the warm-started impulses carry over
    /// from step to step.
    /// </summary>
    public (int Solve, int Relax) CrowdSolverIterations { get; set; } = (4, 2);

    /// <summary>Awake contact pairs above which a step uses <see cref="CrowdSolverIterations"/> (back below 80 % of it).</summary>
    public int CrowdContacts { get; set; } = 1000;

    bool crowded;

    void ChooseIterations()
    {
        int awakePairs = world.RawData.ActiveContacts.Length;
        crowded = crowded ? awakePairs * 5 > CrowdContacts * 4 : awakePairs > CrowdContacts;
        var (solve, relax) = crowded ? CrowdSolverIterations : SolverIterations;
        solve = Math.Max(1, solve);
        relax = Math.Max(0, relax);
        if (world.SolverIterations != (solve, relax)) world.SolverIterations = (solve, relax);
    }

    /// <summary>Where the last step spent its time.</summary>
    public PhysicsStepProfile LastStep { get; private set; }

    /// <summary>Steps run so far.</summary>
    public long StepCount { get; private set; }

    internal void Step(float dt)
    {
        StepCount++;
        long t0 = Stopwatch.GetTimestamp();
        EnsureStructure();
        SyncPoses();
        ApplyDrives(dt);
        contacts.BeginStep();
        world.NarrowPhaseFilter = triggers > 0 ? filter : null;
        ChooseIterations();
        int awake = world.RawData.ActiveRigidBodies.Length;
        bool threaded = !SingleThreaded && Environment.ProcessorCount > 1 && awake >= ThreadedBodyCount;
        LastStepThreaded = threaded;
        long t1 = Stopwatch.GetTimestamp();
        if (threaded) StepThreaded(dt);
        else world.Step(dt, multiThread: false);
        long t2 = Stopwatch.GetTimestamp();
        WriteBack(dt);
        events.Clear();
        contacts.Collect(events);
        for (int i = 0; i < events.Count; i++) Dispatch(events[i]);
        events.Clear();
        long t3 = Stopwatch.GetTimestamp();
        var lib = world.DebugTimings;
        LastStep = new PhysicsStepProfile
        {
            Prepare = Milliseconds(t1 - t0),
            NarrowPhase = lib[(int)World.Timings.NarrowPhase],
            Islands = lib[(int)World.Timings.AddArbiter] + lib[(int)World.Timings.CheckDeactivation] + lib[(int)World.Timings.ReorderContacts],
            Solve = lib[(int)World.Timings.Solve],
            Update = lib[(int)World.Timings.RemoveArbiter] + lib[(int)World.Timings.UpdateContacts] + lib[(int)World.Timings.UpdateBodies],
            BroadPhase = lib[(int)World.Timings.BroadPhase],
            Finish = Milliseconds(t3 - t2),
            Total = Milliseconds(t3 - t0),
            AwakeBodies = awake,
            ActiveContacts = world.RawData.ActiveContacts.Length,
            Threads = threaded ? StepThreads : 1,
        };
    }

    static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Attaches colliders that were enabled, re-made or moved to another body since the last step.</summary>
    void EnsureStructure()
    {
        if (!dirty) return;
        dirty = false;
        contacts.Recheck();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var want = FindOwner(c);
            if (c.needsShape || c.shape == null || c.owner != want) Attach(c, want);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.massDirty || rb.body == null) continue;
            rb.massDirty = false;
            rb.extentDirty = true;
            rb.thickness = float.PositiveInfinity;
            rb.reach = 0f;
            if (rb.body.Shapes.Count > 0 && rb.body.MotionType == MotionType.Dynamic)
            {
                rb.body.SetMassInertia(rb.Mass);
                rb.perKgInertia = SetSleepThreshold(rb.body, rb.Mass);
            }
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var rb = c.owner;
            if (rb == null || !rb.extentDirty) continue;
            var t = c.Transform;
            var (thick, radius) = c.Extent(t.LossyScale);
            rb.thickness = MathF.Min(rb.thickness, thick);
            rb.reach = MathF.Max(rb.reach, Vector3.Distance(t.TransformPoint(c.Center), rb.Transform.Position) + radius);
        }
        for (int i = 0; i < bodies.Count; i++) bodies[i].extentDirty = false;
    }

    /// <summary>Speed (m/s) under which a body counts as resting.</summary>
    public const float SleepSpeed = 0.1f;

    /// <summary>Seconds a body (and everything it touches) must rest before it falls asleep.</summary>
    public const float SleepSeconds = 0.5f;

    /// <summary>
    /// A body falls asleep once it has stayed slower than <see cref="SleepSpeed"/> for <see cref="SleepSeconds"/>
    /// and turned no faster than the rate that gives it as much motion energy per kilogram as that speed (the
    /// speed over its radius of gyration). The library's own limit is one rate for every size and a second of
    /// rest, which kept a ball spinning slowly in place awake, and with it everything it touched, for half a
    /// minute.
    /// </summary>
    /// <returns>The body's mean moment of inertia per kilogram (0 when it cannot turn).</returns>
    static float SetSleepThreshold(RigidBody b, float mass)
    {
        var inv = b.InverseInertia;
        float iPerKg = 0f;
        if (inv.M11 > 0 && inv.M22 > 0 && inv.M33 > 0) iPerKg = (1f / inv.M11 + 1f / inv.M22 + 1f / inv.M33) / (3f * mass);
        float angular = iPerKg > 0 ? SleepSpeed / MathF.Sqrt(iPerKg) : SleepSpeed;
        b.DeactivationThreshold = (angular, SleepSpeed);
        b.DeactivationTime = TimeSpan.FromSeconds(SleepSeconds);
        return iPerKg;
    }

    /// <summary>Share of its thickness a body may move in one step before the world sweeps it.</summary>
    const float SweepShare = 0.25f;

    /// <summary>
    /// Sweeps a body that asks for continuous collision only in steps that move it (along its path or, at its
    /// farthest point, by turning) by more than a quarter of its thickness; once on, sweeping stays on until
    /// a step moves it by less than an eighth (switching costs a broad-phase update).
    /// </summary>
    static void GateSweep(Rigidbody rb, RigidBody b, float dt)
    {
        bool fast = false;
        if (rb.ContinuousCollision)
        {
            float travel = (((Vector3)b.Velocity).Length() + ((Vector3)b.AngularVelocity).Length() * rb.reach) * dt;
            fast = travel > (b.EnableCcd ? SweepShare / 2f : SweepShare) * rb.thickness;
        }
        b.EnableCcd = fast;
    }

    /// <summary>
    /// Teleports bodies and static colliders whose transforms code has moved since the last sync. A transform's
    /// stamp tells whether anything changed at all, so resting objects cost a comparison.
    /// </summary>
    void SyncPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            long stamp = t.WorldStamp;
            if (stamp == rb.syncedStamp) continue;
            rb.syncedStamp = stamp;
            var p = t.Position; var r = t.Rotation;
            if (p != rb.syncedPos || r != rb.syncedRot) Teleport(rb, p, r);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.owner != null || c.body == null) continue;
            var t = c.Transform;
            long stamp = t.WorldStamp;
            if (stamp == c.syncedStamp) continue;
            c.syncedStamp = stamp;
            var p = t.Position; var r = t.Rotation;
            if (p == c.syncedPos && r == c.syncedRot) continue;
            Place(c.body, p, r);
            c.syncedPos = p; c.syncedRot = r;
        }
    }

    void Teleport(Rigidbody rb, Vector3 p, Quaternion r)
    {
        var b = rb.body!;
        Place(b, p, r);
        if (b.MotionType != MotionType.Dynamic) { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
        b.SetActivationState(true);
        rb.syncedPos = p; rb.syncedRot = r;
        rb.syncedStamp = rb.Transform.WorldStamp;
    }

    /// <summary>
    /// Puts a library body at a pose. Each of the library's two pose setters refreshes the body's contacts and
    /// its place in the broad phase; setting the orientation underneath and then the position does that once.
    /// </summary>
    static void Place(RigidBody b, Vector3 p, Quaternion r)
    {
        bool moved = (Vector3)b.Position != p, turned = (Quaternion)b.Orientation != r;
        if (moved && turned)
        {
            b.Data.Orientation = r;
            b.Position = p;
        }
        else if (moved) b.Position = p;
        else if (turned) b.Orientation = r;
    }

    /// <summary>Continuous forces for dynamic bodies, one-step moves for kinematic ones.</summary>
    void ApplyDrives(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (b.MotionType == MotionType.Dynamic)
            {
                if (rb.pendingForce != Vector3.Zero)
                {
                    b.Velocity += rb.Mask(rb.pendingForce * (dt / rb.Mass), true);
                    rb.pendingForce = Vector3.Zero;
                }
                if (rb.pendingTorque != Vector3.Zero)
                {
                    b.AngularVelocity += rb.Mask(rb.ApplyInverseInertia(rb.pendingTorque * dt), false);
                    rb.pendingTorque = Vector3.Zero;
                }
                GateSweep(rb, b, dt);
                continue;
            }
            rb.movedThisStep = rb.hasMoveTarget || rb.hasRotateTarget;
            if (!rb.movedThisStep) { if (b.EnableCcd) b.EnableCcd = false; continue; }
            b.Velocity = rb.hasMoveTarget ? (rb.moveTarget - (Vector3)b.Position) / dt : Vector3.Zero;
            b.AngularVelocity = rb.hasRotateTarget ? TurnRate(b.Orientation, rb.rotateTarget, dt) : Vector3.Zero;
            b.SetActivationState(true);
            GateSweep(rb, b, dt);
        }
    }

    static Vector3 TurnRate(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Inverse(from);
        if (d.W < 0) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * (angle / dt);
    }

    /// <summary>
    /// Rolling resistance: the share of its weight that holds back a body rolling on something (0 rolls on for
    /// ever). A body touching anything is turned against its spin by a torque of this times its weight times
    /// its reach (its radius, for a ball), down to standing still: a ball rolling on a flat floor at v stops
    /// after about v / (0.7 × this × g) seconds, and one on a slope steeper than this (rise over run) rolls on.
    /// Fast tumbling hardly notices it.
    /// </summary>
    public float RollingResistance { get; set; } = DefaultRollingResistance;

    /// <summary>The default <see cref="RollingResistance"/>: a hard ball on a hard floor: from 1 m/s it rolls about 7 m, from 0.2 m/s a quarter of a metre.</summary>
    public const float DefaultRollingResistance = 0.01f;

    /// <summary>
    /// Writes moved bodies' poses to their transforms, and applies <see cref="RollingResistance"/> to awake
    /// dynamic bodies that touch something (in the same pass: a crowd of bodies is walked once). The velocity
    /// is written underneath the library's setter, which would restart the body's time towards sleep.
    /// </summary>
    void WriteBack(float dt)
    {
        float perStep = RollingResistance > 0f ? RollingResistance * gravity.Length() * dt : 0f;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.movedThisStep)
            {
                // Land exactly on the requested pose and stop until the next move.
                Place(b, rb.hasMoveTarget ? rb.moveTarget : b.Position, rb.hasRotateTarget ? rb.rotateTarget : b.Orientation);
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                rb.hasMoveTarget = rb.hasRotateTarget = rb.movedThisStep = false;
            }
            else
            {
                ref var data = ref b.Data;
                if (data.MotionType != MotionType.Dynamic || !data.IsActive) continue;
                if (perStep > 0f && rb.perKgInertia > 0f) ResistRolling(rb, b, ref data, perStep);
            }
            var t = rb.Transform;
            t.SetPositionAndRotation(b.Position, b.Orientation);
            rb.syncedPos = t.Position;
            rb.syncedRot = t.Rotation;
            rb.syncedStamp = t.WorldStamp;
        }
    }

    static void ResistRolling(Rigidbody rb, RigidBody b, ref RigidBodyData data, float perStep)
    {
        Vector3 w = data.AngularVelocity;
        float speed = w.Length();
        if (speed == 0f || b.Contacts.Count == 0) return;
        // torque over inertia: resistance × m g × reach / (m × inertia per kg)
        float drop = perStep * rb.reach / rb.perKgInertia;
        data.AngularVelocity = speed <= drop ? Vector3.Zero : w * (1f - drop / speed);
    }

    // ---------------------------------------------------------------- callbacks

    /// <summary>
    /// Sends one event to both sides. A <see cref="Collision"/> is made for a side only when one of its
    /// components takes collision callbacks: a falling pile starts thousands of contacts that nobody listens to.
    /// </summary>
    void Dispatch(in ContactEvent e)
    {
        if (e.Trigger)
        {
            DeliverBoth(e.A, e.B, e.Enter, trigger: true, in e, toA: true);
            DeliverBoth(e.B, e.A, e.Enter, trigger: true, in e, toA: false);
            return;
        }
        DeliverBoth(e.A, e.B, e.Enter, trigger: false, in e, toA: true);
        DeliverBoth(e.B, e.A, e.Enter, trigger: false, in e, toA: false);
    }

    /// <summary>Sends to the collider's object and, when it differs, to its rigid body's object (one collision for both).</summary>
    void DeliverBoth(Collider self, Collider other, bool enter, bool trigger, in ContactEvent e, bool toA)
    {
        Collision? collision = null;
        var go = self.GameObject;
        Deliver(go, other, enter, trigger, in e, toA, ref collision);
        var rb = self.owner;
        if (rb != null && rb.GameObject != go) Deliver(rb.GameObject, other, enter, trigger, in e, toA, ref collision);
    }

    static Collision Describe(in ContactEvent e, bool toA) => toA
        ? new Collision { Collider = e.B, Rigidbody = e.B.owner, Point = e.Point, Normal = -e.NormalAB, RelativeVelocity = e.RelativeVelocityAB }
        : new Collision { Collider = e.A, Rigidbody = e.A.owner, Point = e.Point, Normal = e.NormalAB, RelativeVelocity = -e.RelativeVelocityAB };

    void Deliver(GameObject go, Collider other, bool enter, bool trigger, in ContactEvent e, bool toA, ref Collision? collision)
    {
        var list = go.components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            var takes = CallbacksOf(c.GetType());
            if ((takes & (trigger ? Callbacks.Trigger : Callbacks.Collision)) == 0) continue;
            try
            {
                if (trigger) { if (enter) c.OnTriggerEnter(other); else c.OnTriggerExit(other); }
                else
                {
                    collision ??= Describe(in e, toA);
                    if (enter) c.OnCollisionEnter(collision);
                    else c.OnCollisionExit(collision);
                }
            }
            catch (Exception ex)
            {
                engine.Log.Exception(ex, c);
            }
        }
    }

    /// <summary>Which contact callbacks a component type overrides (looked up once per type).</summary>
    [Flags]
    enum Callbacks { None = 0, Collision = 1, Trigger = 2 }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Callbacks> callbacksByType = new();

    static Callbacks CallbacksOf(Type type) => callbacksByType.GetOrAdd(type, static t =>
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        bool Overrides(string name, Type arg) => t.GetMethod(name, flags, [arg])?.DeclaringType != typeof(Component);
        var takes = Callbacks.None;
        if (Overrides(nameof(Component.OnCollisionEnter), typeof(Collision)) || Overrides(nameof(Component.OnCollisionExit), typeof(Collision))) takes |= Callbacks.Collision;
        if (Overrides(nameof(Component.OnTriggerEnter), typeof(Collider)) || Overrides(nameof(Component.OnTriggerExit), typeof(Collider))) takes |= Callbacks.Trigger;
        return takes;
    });

    // ---------------------------------------------------------------- registration

    internal void MarkDirty() => dirty = true;

    internal Collider? ColliderOf(RigidBodyShape shape) => owners.TryGetValue(shape, out var c) ? c : null;

    /// <summary>True when the two colliders touched (or overlapped) after the last step.</summary>
    public bool AreTouching(Collider a, Collider b) => contacts.AreTouching(a, b);

    internal void AddCollider(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        c.needsShape = true;
        colliders.Add(c);
        dirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        Detach(c);
        c.registered = false;
        c.needsShape = false;
        colliders.Remove(c);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.body != null) return;
        var b = CreateBody();
        var t = rb.Transform;
        rb.syncedPos = t.Position; rb.syncedRot = t.Rotation;
        rb.syncedStamp = t.WorldStamp;
        b.Position = rb.syncedPos;
        b.Orientation = rb.syncedRot;
        ApplyMaterial(b, PhysicMaterial.Default);
        rb.Configure(b);
        bodies.Add(rb);
        dirty = true;
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.body == null) return;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.owner != rb) continue;
            // The shapes leave with the body; the colliders find a new home at the next step.
            CountTrigger(c, false);
            owners.Remove(c.shape!);
            byShapeId.Remove(c.shape!.ShapeId);
            c.shape = null; c.body = null; c.owner = null; c.shapeId = 0;
            c.needsShape = true;
        }
        contacts.Recheck();
        var body = rb.body;
        rb.Release();
        world.Remove(body);
        bodies.Remove(rb);
        dirty = true;
    }

    /// <summary>Pushes a rigid body's transform into the world at once (used by its pose setters).</summary>
    internal void PushPose(Rigidbody rb)
    {
        if (rb.body == null) return;
        Teleport(rb, rb.Transform.Position, rb.Transform.Rotation);
    }

    /// <summary>A library body with our tag, announcing its contact pairs to the contact book.</summary>
    RigidBody CreateBody()
    {
        var b = world.CreateRigidBody();
        b.Tag = new BodyTag();
        b.BeginCollide += onBegin;
        b.EndCollide += onEnd;
        return b;
    }

    void OnBegin(Arbiter arbiter)
    {
        ref readonly var key = ref arbiter.Handle.Data.Key;
        if (byShapeId.TryGetValue(key.Key1, out var a) && byShapeId.TryGetValue(key.Key2, out var b)) contacts.Begin(arbiter, a, b);
    }

    /// <summary>Keeps the trigger counts (world and body) in step with a collider's <see cref="Collider.IsTrigger"/>.</summary>
    internal void CountTrigger(Collider c, bool trigger)
    {
        if (c.countedTrigger == trigger) return;
        int d = trigger ? 1 : -1;
        c.countedTrigger = trigger;
        triggers += d;
        if (c.body?.Tag is BodyTag tag) tag.Triggers += d;
    }

    static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.body != null) return rb;
        }
        return null;
    }

    void Attach(Collider c, Rigidbody? rb)
    {
        Detach(c);
        var t = c.Transform;
        var baseShape = c.CreateShape(t.LossyScale, out var turn);
        var worldRot = t.Rotation;
        var worldCenter = t.TransformPoint(c.Center);
        RigidBody b;
        Vector3 offset;
        Quaternion rot;
        if (rb == null)
        {
            b = CreateBody();
            b.MotionType = MotionType.Static;
            var p = t.Position;
            b.Position = p;
            b.Orientation = worldRot;
            c.syncedPos = p; c.syncedRot = worldRot;
            c.syncedStamp = t.WorldStamp;
            offset = Vector3.Transform(worldCenter - p, Quaternion.Inverse(worldRot));
            rot = turn;
        }
        else
        {
            b = rb.body!;
            var bt = rb.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            offset = Vector3.Transform(worldCenter - bt.Position, inv);
            rot = Quaternion.Normalize(inv * worldRot * turn);
            rb.massDirty = true;
        }
        RigidBodyShape shape = baseShape;
        bool turned = MathF.Abs(rot.W) < 0.999999f;
        if (offset.LengthSquared() > 1e-12f || turned)
            shape = new TransformedShape(baseShape, offset, turned ? JMatrix.CreateFromQuaternion(rot) : JMatrix.Identity);
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        if (rb == null || c.Material != null) ApplyMaterial(b, c.Material ?? PhysicMaterial.Default);
        owners[shape] = c;
        byShapeId[shape.ShapeId] = c;
        c.shape = shape;
        c.body = b;
        CountTrigger(c, c.IsTrigger);
        c.owner = rb;
        c.shapeId = ++nextShapeId;
        c.needsShape = false;
        b.SetActivationState(true);
    }

    void Detach(Collider c)
    {
        if (c.shape == null) return;
        contacts.Recheck();
        CountTrigger(c, false);
        owners.Remove(c.shape);
        byShapeId.Remove(c.shape.ShapeId);
        if (c.owner == null) world.Remove(c.body!);
        else
        {
            c.body!.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            c.owner.massDirty = true;
            c.body.SetActivationState(true);
            dirty = true;
        }
        c.shape = null; c.body = null; c.owner = null; c.shapeId = 0;
    }

    internal static void ApplyMaterial(RigidBody b, PhysicMaterial m)
    {
        b.Friction = MathF.Max(0f, m.Friction);
        b.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/>; triggers are skipped unless asked for.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false) =>
        Raycast(ray, out hit, maxDistance, ~0, hitTriggers);

    /// <summary>Nearest hit on a collider whose object's layer is in <paramref name="layerMask"/> (bit 1 &lt;&lt; layer).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers = false)
    {
        hit = default;
        PrepareQuery();
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(ray.Origin, ray.Direction, rayPre, rayPost, out var proxy, out var normal, out var lambda)
            : world.DynamicTree.RayCast(ray.Origin, ray.Direction, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !owners.TryGetValue(shape, out var c)) return false;
        if (lambda > maxDistance) return false;
        hit = new RaycastHit { Collider = c, Point = ray.GetPoint(lambda), Normal = normal, Distance = lambda };
        return true;
    }

    bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && owners.TryGetValue(s, out var c) && Accepts(c, rayMask, rayTriggers);

    static bool Accepts(Collider c, int layerMask, bool triggers) =>
        (triggers || !c.IsTrigger) && (layerMask & (1 << c.GameObject.Layer)) != 0;

    /// <summary>Every hit along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = false)
    {
        PrepareQuery();
        hitBuffer.Clear();
        JVector origin = ray.Origin, dir = ray.Direction;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.shape == null || !Accepts(c, layerMask, hitTriggers)) continue;
            if (!c.shape.RayCast(origin, dir, out var normal, out var lambda) || lambda > maxDistance) continue;
            hitBuffer.Add(new RaycastHit { Collider = c, Point = ray.GetPoint(lambda), Normal = normal, Distance = lambda });
        }
        hitBuffer.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        return hitBuffer.ToArray();
    }

    /// <summary>Colliders that overlap the sphere, in the order they were enabled.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0, bool hitTriggers = true)
    {
        PrepareQuery();
        overlapBuffer.Clear();
        probe.Radius = MathF.Max(radius, 1e-4f);
        JVector pos = center;
        var box = new JBoundingBox(pos - new JVector(radius), pos + new JVector(radius));
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.shape == null || !Accepts(c, layerMask, hitTriggers)) continue;
            if (JBoundingBox.Disjoint(box, c.shape.WorldBoundingBox)) continue;
            var b = c.body!;
            if (NarrowPhase.Overlap(probe, c.shape, JQuaternion.Identity, b.Orientation, pos, b.Position))
                overlapBuffer.Add(c);
        }
        return overlapBuffer.ToArray();
    }

    /// <summary>Queries see colliders enabled and transforms moved earlier in the same frame.</summary>
    void PrepareQuery()
    {
        EnsureStructure();
        SyncPoses();
    }
}
