using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fidgetorium.Engine.Physics3D;

/// <summary>
/// Our own record of which collider pairs touch. Solid pairs follow the library's contact pairs: one begins
/// (<see cref="Begin"/>, before the step solves it, so the impact velocity is still there) and ends
/// (<see cref="End"/>) with the library's own pair, which lives on while its bodies sleep. Trigger pairs get
/// no library pair; the narrow-phase filter marks them in every step (<see cref="Touch"/>), and a trigger
/// pair whose bodies are all asleep is not tested, so it is kept as it was (see <see cref="TriggerOver"/>). Afterwards <see cref="Collect"/>
/// turns new pairs into enter events and ended ones into exit events. Pairs whose collider left the world
/// (or got a new shape) are dropped without an event. Pair records are pooled, so a steady scene allocates
/// nothing.
/// </summary>
internal sealed class ContactBook
{
    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public int IdA, IdB, LastSeen, Missed;
        public bool Trigger, Reported, Ended, Watched;
        public Arbiter? Arbiter;
        public Vector3 Point, Normal, RelativeVelocity;
    }

    readonly struct PairKey : IEquatable<PairKey>
    {
        readonly int a, b;
        public PairKey(int a, int b) { this.a = a; this.b = b; }
        public bool Equals(PairKey o) => a == o.a && b == o.b;
        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
        public override int GetHashCode() => a * 16777619 ^ b;
    }

    readonly Dictionary<PairKey, Pair> pairs = new();
    readonly Dictionary<Arbiter, Pair> byArbiter = new(ReferenceEqualityComparer.Instance);
    readonly Stack<Pair> pool = new();
    readonly List<Pair> watch = new();
    bool recheck;
    readonly Lock touchLock = new();
    int step;

    public int Count => pairs.Count;

    /// <summary>
    /// Makes room for <paramref name="n"/> touching pairs at once, so that the first contacts of a scene (a
    /// ball's first throw) find their records and tables made.
    /// </summary>
    public void Reserve(int n)
    {
        pairs.EnsureCapacity(n);
        byArbiter.EnsureCapacity(n);
        pool.EnsureCapacity(n);
        if (watch.Capacity < n) watch.Capacity = n;
        while (pool.Count < n) pool.Push(new Pair());
    }

    public void BeginStep() => step++;

    /// <summary>
    /// Records that a trigger pair overlaps in this step. The filter may run on several threads at once
    /// during a multithreaded step, so this takes a lock.
    /// </summary>
    public void Touch(Collider a, Collider b, Vector3 pointA, Vector3 pointB, Vector3 normalAB)
    {
        lock (touchLock)
        {
            var p = Find(ref a, ref b, ref pointA, ref pointB, ref normalAB, trigger: true);
            p.LastSeen = step;
            if (!p.Reported) Describe(p, (pointA + pointB) * 0.5f, normalAB);
        }
    }

    /// <summary>
    /// A library contact pair began between the shapes of <paramref name="a"/> (the arbiter's first body)
    /// and <paramref name="b"/>. Both bodies announce it; the second call finds the pair already there.
    /// </summary>
    public void Begin(Arbiter arbiter, Collider a, Collider b)
    {
        if (byArbiter.TryGetValue(arbiter, out var known) && known.Arbiter == arbiter
            && (known.A == a && known.B == b || known.A == b && known.B == a)) return;
        ref var data = ref arbiter.Handle.Data;
        var b1 = arbiter.Body1; var b2 = arbiter.Body2;
        Vector3 pa = Vector3.Zero, pb = Vector3.Zero, normal = Vector3.UnitY;
        int n = 0;
        uint mask = data.UsageMask;
        for (int i = 0; i < 4; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            ref var c = ref i == 0 ? ref data.Contact0 : ref i == 1 ? ref data.Contact1 : ref i == 2 ? ref data.Contact2 : ref data.Contact3;
            pa += (Vector3)(b1.Position + c.RelativePosition1);
            pb += (Vector3)(b2.Position + c.RelativePosition2);
            if (n == 0) normal = c.Normal;
            n++;
        }
        if (n > 0) { pa /= n; pb /= n; }
        var p = Find(ref a, ref b, ref pa, ref pb, ref normal, trigger: false);
        if (p.Arbiter != null && p.Arbiter != arbiter) byArbiter.Remove(p.Arbiter);
        p.Arbiter = arbiter;
        p.Ended = false;
        byArbiter[arbiter] = p;
        if (!p.Reported) Describe(p, (pa + pb) * 0.5f, normal);
    }

    /// <summary>The library's contact pair ended: the pair is reported as ended at the next collect.</summary>
    public void End(Arbiter arbiter)
    {
        if (!byArbiter.Remove(arbiter, out var p)) return;
        if (p.Arbiter == arbiter) { p.Arbiter = null; p.Ended = true; Watch(p); }
    }

    /// <summary>
    /// The next collect looks at every pair, not only the new, ended and trigger ones: a collider left the
    /// world or got a new shape, or a body's motion changed (the library drops some pairs without a word).
    /// </summary>
    public void Recheck() => recheck = true;

    void Watch(Pair p)
    {
        if (p.Watched) return;
        p.Watched = true;
        watch.Add(p);
    }

    Pair Find(ref Collider a, ref Collider b, ref Vector3 pointA, ref Vector3 pointB, ref Vector3 normalAB, bool trigger)
    {
        if (a.shapeId > b.shapeId)
        {
            (a, b) = (b, a);
            (pointA, pointB) = (pointB, pointA);
            normalAB = -normalAB;
        }
        var key = new PairKey(a.shapeId, b.shapeId);
        if (!pairs.TryGetValue(key, out var p))
        {
            p = pool.Count > 0 ? pool.Pop() : new Pair();
            p.A = a; p.B = b; p.IdA = a.shapeId; p.IdB = b.shapeId;
            p.Trigger = trigger; p.Reported = false; p.Ended = false; p.Arbiter = null; p.Missed = 0; p.Watched = false;
            pairs.Add(key, p);
            Watch(p);
        }
        return p;
    }

    static void Describe(Pair p, Vector3 point, Vector3 normalAB)
    {
        p.Point = point;
        p.Normal = normalAB;
        p.RelativeVelocity = PointVelocity(p.B.body, point) - PointVelocity(p.A.body, point);
    }

    /// <summary>
    /// Adds this step's enter and exit events to <paramref name="events"/> and forgets ended pairs. Only pairs
    /// that began or ended, and trigger pairs, are looked at (every pair after <see cref="Recheck"/>): a
    /// steady pile of touching bodies costs nothing here.
    /// </summary>
    public void Collect(List<ContactEvent> events)
    {
        if (recheck)
        {
            recheck = false;
            foreach (var kv in pairs) Watch(kv.Value);
        }
        int kept = 0;
        for (int i = 0; i < watch.Count; i++)
        {
            var p = watch[i];
            var key = new PairKey(p.IdA, p.IdB);
            if (p.A.shapeId != p.IdA || p.B.shapeId != p.IdB) { Drop(key, p); continue; }
            bool over = p.Trigger ? TriggerOver(p) : p.Ended || !Solid(p);
            if (!p.Reported)
            {
                // A pair that began and ended within one step is still reported: enter now, exit at the next collect.
                if (p.A.IsAlive && p.B.IsAlive) { p.Reported = true; events.Add(Event(p, true)); }
                else if (over) { Drop(key, p); continue; }
                watch[kept++] = p;
                continue;
            }
            if (over)
            {
                events.Add(Event(p, false));
                Drop(key, p);
                continue;
            }
            if (p.Trigger || p.Ended) watch[kept++] = p;
            else p.Watched = false;
        }
        watch.RemoveRange(kept, watch.Count - kept);
    }

    /// <summary>True when the two colliders currently touch or overlap.</summary>
    public bool AreTouching(Collider a, Collider b)
    {
        var key = a.shapeId < b.shapeId ? new PairKey(a.shapeId, b.shapeId) : new PairKey(b.shapeId, a.shapeId);
        return pairs.TryGetValue(key, out var p) && p.Reported && !p.Ended && p.A.shapeId == p.IdA && p.B.shapeId == p.IdB;
    }

    public void Clear()
    {
        foreach (var kv in pairs) { kv.Value.A = null!; kv.Value.B = null!; kv.Value.Arbiter = null; kv.Value.Watched = false; pool.Push(kv.Value); }
        pairs.Clear();
        watch.Clear();
        byArbiter.Clear();
    }

    void Drop(PairKey key, Pair p)
    {
        pairs.Remove(key);
        if (p.Arbiter != null && byArbiter.TryGetValue(p.Arbiter, out var q) && q == p) byArbiter.Remove(p.Arbiter);
        p.A = null!; p.B = null!; p.Arbiter = null; p.Watched = false;
        pool.Push(p);
    }

    static ContactEvent Event(Pair p, bool enter) => new()
    {
        A = p.A, B = p.B, Trigger = p.Trigger, Enter = enter,
        Point = p.Point, NormalAB = p.Normal, RelativeVelocityAB = p.RelativeVelocity,
    };

    /// <summary>
    /// A trigger pair ends when a step did not see it, unless its bodies all sleep. A body that wakes up is
    /// missing from the library's broad phase for the step it wakes in, so a pair whose boxes still overlap
    /// gets one more step to be seen again.
    /// </summary>
    bool TriggerOver(Pair p)
    {
        if (p.LastSeen == step) { p.Missed = 0; return false; }
        if (Resting(p)) { p.LastSeen = step; return false; }
        if (p.Missed == 0 && p.A.shape != null && p.B.shape != null && !JBoundingBox.Disjoint(p.A.shape.WorldBoundingBox, p.B.shape.WorldBoundingBox))
        {
            p.Missed = 1;
            return false;
        }
        return true;
    }

    static bool Resting(Pair p)
    {
        var a = p.A.body; var b = p.B.body;
        if (a == null || b == null || a.IsActive || b.IsActive) return false;
        return a.MotionType == MotionType.Dynamic || b.MotionType == MotionType.Dynamic;
    }

    /// <summary>
    /// A solid pair needs a dynamic body: the library drops its contact pair without a word when neither is
    /// (a body made kinematic while it rests on the floor).
    /// </summary>
    static bool Solid(Pair p)
    {
        var a = p.A.body; var b = p.B.body;
        if (a == null || b == null) return false;
        return a.MotionType == MotionType.Dynamic || b.MotionType == MotionType.Dynamic;
    }

    static Vector3 PointVelocity(RigidBody? body, Vector3 point)
    {
        if (body == null || body.MotionType == MotionType.Static) return Vector3.Zero;
        return (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, point - (Vector3)body.Position);
    }
}
