using System.Numerics;
using Jitter2.Dynamics;

namespace Fidgetorium.Engine.Physics3D;

/// <summary>
/// Our own record of which collider pairs touch. The narrow-phase filter marks pairs during a step;
/// afterwards <see cref="Collect"/> turns new pairs into enter events and pairs that were not seen
/// into exit events. A pair whose bodies are all asleep is not tested by the library, so it is kept as
/// it was. Pairs whose collider left the world (or got a new shape) are dropped without an event.
/// Pair records are pooled, so a steady scene allocates nothing.
/// </summary>
internal sealed class ContactBook
{
    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public int IdA, IdB, LastSeen;
        public bool Trigger, Reported;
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
    readonly Stack<Pair> pool = new();
    int step;

    public int Count => pairs.Count;

    public void BeginStep() => step++;

    /// <summary>Records that two colliders touch (or overlap, for a trigger pair) in this step.</summary>
    public void Touch(Collider a, Collider b, bool trigger, Vector3 pointA, Vector3 pointB, Vector3 normalAB)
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
            p.Trigger = trigger; p.Reported = false;
            pairs.Add(key, p);
        }
        p.LastSeen = step;
        if (!p.Reported)
        {
            p.Point = (pointA + pointB) * 0.5f;
            p.Normal = normalAB;
            p.RelativeVelocity = PointVelocity(b.body, p.Point) - PointVelocity(a.body, p.Point);
        }
    }

    /// <summary>Adds this step's enter and exit events to <paramref name="events"/> and forgets ended pairs.</summary>
    public void Collect(List<ContactEvent> events)
    {
        foreach (var kv in pairs)
        {
            var p = kv.Value;
            if (p.A.shapeId != p.IdA || p.B.shapeId != p.IdB) { Drop(kv.Key, p); continue; }
            if (p.LastSeen != step)
            {
                if (Resting(p)) p.LastSeen = step;
                else
                {
                    if (p.Reported) events.Add(Event(p, false));
                    Drop(kv.Key, p);
                    continue;
                }
            }
            if (!p.Reported && p.A.IsAlive && p.B.IsAlive)
            {
                p.Reported = true;
                events.Add(Event(p, true));
            }
        }
    }

    /// <summary>True when the two colliders currently touch or overlap.</summary>
    public bool AreTouching(Collider a, Collider b)
    {
        var key = a.shapeId < b.shapeId ? new PairKey(a.shapeId, b.shapeId) : new PairKey(b.shapeId, a.shapeId);
        return pairs.TryGetValue(key, out var p) && p.Reported && p.A.shapeId == p.IdA && p.B.shapeId == p.IdB;
    }

    public void Clear()
    {
        foreach (var kv in pairs) pool.Push(kv.Value);
        pairs.Clear();
    }

    void Drop(PairKey key, Pair p)
    {
        pairs.Remove(key);
        p.A = null!; p.B = null!;
        pool.Push(p);
    }

    static ContactEvent Event(Pair p, bool enter) => new()
    {
        A = p.A, B = p.B, Trigger = p.Trigger, Enter = enter,
        Point = p.Point, NormalAB = p.Normal, RelativeVelocityAB = p.RelativeVelocity,
    };

    static bool Resting(Pair p)
    {
        var a = p.A.body; var b = p.B.body;
        if (a == null || b == null || a.IsActive || b.IsActive) return false;
        return a.MotionType == MotionType.Dynamic || b.MotionType == MotionType.Dynamic;
    }

    static Vector3 PointVelocity(RigidBody? body, Vector3 point)
    {
        if (body == null || body.MotionType == MotionType.Static) return Vector3.Zero;
        return (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, point - (Vector3)body.Position);
    }
}
