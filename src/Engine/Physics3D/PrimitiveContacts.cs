using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fidgetorium.Engine.Physics3D;

/// <summary>
/// Contacts of the pairs with a sphere (sphere–sphere and sphere–box), worked out in closed form before the
/// library's general convex test (an iterative search over support points, then a manifold sampled around the
/// normal) would run; every other pair, and every pair with a trigger or a swept body, goes on to the library. The result is
/// the one the general test converges to: one point, the normal between the closest features, the depth.
/// The broad phase calls this for every pair of overlapping boxes, on several threads in a multithreaded step.
/// </summary>
internal sealed class PrimitiveContacts : IBroadPhaseFilter
{
    readonly World world;

    public PrimitiveContacts(World world) => this.world = world;

    /// <summary>False when the pair was handled here (touching or not); true to let the library test it.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var kindA = Kind(a, out var sa);
        var kindB = Kind(b, out var sb);
        if (kindA != Primitive.Sphere && kindB != Primitive.Sphere || kindA == Primitive.Other || kindB == Primitive.Other) return true;
        // The library orders a pair by shape id; its contact pair (and our records of it) are keyed that way.
        if (b.ShapeId < a.ShapeId) { (a, b) = (b, a); (kindA, kindB) = (kindB, kindA); (sa, sb) = (sb, sa); }
        var ba = a.RigidBody; var bb = b.RigidBody;
        ref readonly var da = ref ba.Data;
        ref readonly var db = ref bb.Data;
        if (!da.IsActive && !db.IsActive) return false;
        if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return false;
        // Triggers are the narrow-phase filter's; a swept body's pairs are also asked here during the sweep,
        // which must then test them itself.
        if (ba.Tag is BodyTag { Triggers: > 0 } || bb.Tag is BodyTag { Triggers: > 0 } || ba.EnableCcd || bb.EnableCcd) return true;

        Quaternion qa = da.Orientation, qb = db.Orientation;
        Vector3 pa = da.Position, pb = db.Position;
        Vector3 pointA, pointB, normal;
        bool touching;
        if (kindA == Primitive.Sphere && kindB == Primitive.Sphere)
            touching = Spheres(pa + Vector3.Transform(sa.Offset, qa), sa.Radius, pb + Vector3.Transform(sb.Offset, qb), sb.Radius, out pointA, out pointB, out normal);
        else if (kindA == Primitive.Sphere)
        {
            touching = SphereBox(pa + Vector3.Transform(sa.Offset, qa), sa.Radius, pb + Vector3.Transform(sb.Offset, qb), qb * sb.Turn, sb.Half, out pointA, out pointB, out normal);
        }
        else
        {
            // box first: the sphere's result turned around
            touching = SphereBox(pb + Vector3.Transform(sb.Offset, qb), sb.Radius, pa + Vector3.Transform(sa.Offset, qa), qa * sa.Turn, sa.Half, out pointB, out pointA, out normal);
            normal = -normal;
        }
        if (touching)
        {
            JVector p1 = pointA, p2 = pointB, n = normal;
            world.RegisterContact(a.ShapeId, b.ShapeId, ba, bb, p1, p2, n);
        }
        return false;
    }

    enum Primitive { Other, Sphere, Box }

    /// <summary>A sphere's radius or a box's half size, with the shape's offset and turn on its body.</summary>
    struct Local
    {
        public float Radius;
        public Vector3 Half, Offset;
        public Quaternion Turn;
    }

    static Primitive Kind(RigidBodyShape shape, out Local local)
    {
        local = default;
        local.Turn = Quaternion.Identity;
        var inner = shape;
        if (shape is TransformedShape t)
        {
            // Our offset shapes carry a pure rotation (see PhysicsWorld3D.Attach).
            inner = t.OriginalShape;
            local.Offset = t.Translation;
            var m = t.Transformation;
            local.Turn = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
                m.M11, m.M21, m.M31, 0,
                m.M12, m.M22, m.M32, 0,
                m.M13, m.M23, m.M33, 0,
                0, 0, 0, 1));
        }
        if (inner is SphereShape s) { local.Radius = s.Radius; return Primitive.Sphere; }
        if (inner is BoxShape b) { local.Half = (Vector3)b.Size * 0.5f; return Primitive.Box; }
        return Primitive.Other;
    }

    /// <summary>
    /// Two spheres: the deepest point of each inside the other and the unit normal from the first toward the
    /// second. Coinciding centres push apart along +Y.
    /// </summary>
    internal static bool Spheres(Vector3 ca, float ra, Vector3 cb, float rb, out Vector3 pointA, out Vector3 pointB, out Vector3 normal)
    {
        var d = cb - ca;
        float dist2 = d.LengthSquared(), reach = ra + rb;
        if (dist2 >= reach * reach) { pointA = pointB = normal = default; return false; }
        float dist = MathF.Sqrt(dist2);
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        pointA = ca + normal * ra;
        pointB = cb - normal * rb;
        return true;
    }

    /// <summary>
    /// A sphere and a box (centre, turn, half size): the sphere's deepest point inside the box, the box's point
    /// nearest the sphere's centre (on the face it is closest to when the centre is inside), and the unit
    /// normal from the sphere toward the box.
    /// </summary>
    internal static bool SphereBox(Vector3 cs, float r, Vector3 cb, Quaternion qb, Vector3 half, out Vector3 pointSphere, out Vector3 pointBox, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(qb);
        var p = Vector3.Transform(cs - cb, inv);
        var q = Vector3.Clamp(p, -half, half);
        Vector3 outward; // from the box toward the sphere, box axes
        if (q != p)
        {
            var d = p - q;
            float dist2 = d.LengthSquared();
            if (dist2 >= r * r) { pointSphere = pointBox = normal = default; return false; }
            outward = d / MathF.Sqrt(dist2);
        }
        else
        {
            // Centre inside: leave through the nearest face.
            var gap = half - Vector3.Abs(p);
            if (gap.X <= gap.Y && gap.X <= gap.Z) { outward = new Vector3(p.X < 0 ? -1 : 1, 0, 0); q.X = outward.X * half.X; }
            else if (gap.Y <= gap.Z) { outward = new Vector3(0, p.Y < 0 ? -1 : 1, 0); q.Y = outward.Y * half.Y; }
            else { outward = new Vector3(0, 0, p.Z < 0 ? -1 : 1); q.Z = outward.Z * half.Z; }
        }
        var n = Vector3.Transform(outward, qb);
        normal = -n;
        pointBox = cb + Vector3.Transform(q, qb);
        pointSphere = cs - n * r;
        return true;
    }
}
