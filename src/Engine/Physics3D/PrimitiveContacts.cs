using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fidgetorium.Engine.Physics3D;

/// <summary>
/// Contacts of spheres and boxes (sphere–sphere, sphere–box, box–box), worked out in closed form before the
/// library's general convex test (an iterative search over support points, then a manifold sampled around the
/// normal) would run; every other pair, and every pair with a trigger or a swept body, goes on to the library. The result is
/// the one the general test converges to: for a sphere one point, the normal between the closest features, the
/// depth; for two boxes the normal of least overlap and the whole touching patch (up to four points) at once.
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
        var ba = a.RigidBody; var bb = b.RigidBody;
        // A swept body's pairs are also asked here during the sweep, which must then test them itself.
        if (ba.EnableCcd || bb.EnableCcd) return true;
        // Triggers are the narrow-phase filter's.
        if (ba.Tag is BodyTag { Triggers: > 0 } || bb.Tag is BodyTag { Triggers: > 0 }) return true;
        var kindA = Kind(a, out var sa);
        var kindB = Kind(b, out var sb);
        if (kindA == Primitive.Other || kindB == Primitive.Other) return true;
        // The library orders a pair by shape id; its contact pair (and our records of it) are keyed that way.
        if (b.ShapeId < a.ShapeId) { (a, b) = (b, a); (kindA, kindB) = (kindB, kindA); (sa, sb) = (sb, sa); (ba, bb) = (bb, ba); }
        ref readonly var da = ref ba.Data;
        ref readonly var db = ref bb.Data;
        if (!da.IsActive && !db.IsActive) return false;
        if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return false;

        Quaternion qa = da.Orientation, qb = db.Orientation;
        Vector3 pa = da.Position, pb = db.Position;
        Vector3 pointA, pointB, normal;
        bool touching;
        if (kindA == Primitive.Box && kindB == Primitive.Box)
        {
            Span<Vector3> onA = stackalloc Vector3[MaxPoints];
            Span<Vector3> onB = stackalloc Vector3[MaxPoints];
            int n = Boxes(pa + Vector3.Transform(sa.Offset, qa), qa * sa.Turn, sa.Half, pb + Vector3.Transform(sb.Offset, qb), qb * sb.Turn, sb.Half, onA, onB, out normal);
            if (n < 0) return true;
            if (n == 0) return false;
            world.GetOrCreateArbiter(a.ShapeId, b.ShapeId, ba, bb, out var arbiter);
            JVector jn = normal;
            for (int i = 0; i < n; i++)
            {
                JVector p1 = onA[i], p2 = onB[i];
                world.RegisterContact(arbiter, p1, p2, jn);
            }
            return false;
        }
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

    /// <remarks>The shapes are told apart by their exact types (the library's are not sealed, and a type test
    /// through the hierarchy costs more than the sphere test itself); ours are never subclassed.</remarks>
    static Primitive Kind(RigidBodyShape shape, out Local local)
    {
        local = default;
        local.Turn = Quaternion.Identity;
        var inner = shape;
        if (shape.GetType() == typeof(TransformedShape))
        {
            var t = (TransformedShape)shape;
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
        var type = inner.GetType();
        if (type == typeof(SphereShape)) { local.Radius = ((SphereShape)inner).Radius; return Primitive.Sphere; }
        if (type == typeof(BoxShape)) { local.Half = (Vector3)((BoxShape)inner).Size * 0.5f; return Primitive.Box; }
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

    /// <summary>Most contact points <see cref="Boxes"/> reports (the library's pairs hold four).</summary>
    internal const int MaxPoints = 4;

    /// <summary>
    /// Two boxes (centre, turn, half size) by separating axes: of the three face axes of each and the nine edge
    /// crossings, the one they overlap least along gives the normal (from the first toward the second; a face
    /// is kept unless an edge pair overlaps clearly less). For a face, the other box's face that looks most
    /// toward it is clipped to it, and the corners of the clipped patch below the face are the contacts (the
    /// four spanning the widest patch when more are left); for two edges, their closest points.
    /// </summary>
    /// <returns>The number of contact pairs written (0 when apart), or -1 when the boxes meet in a way this
    /// cannot tell apart (left to the general test).</returns>
    internal static int Boxes(Vector3 ca, Quaternion qa, Vector3 ha, Vector3 cb, Quaternion qb, Vector3 hb,
        Span<Vector3> pointsA, Span<Vector3> pointsB, out Vector3 normal)
    {
        normal = default;
        Span<Vector3> a = stackalloc Vector3[3];
        Span<Vector3> b = stackalloc Vector3[3];
        a[0] = Vector3.Transform(Vector3.UnitX, qa); a[1] = Vector3.Transform(Vector3.UnitY, qa); a[2] = Vector3.Transform(Vector3.UnitZ, qa);
        b[0] = Vector3.Transform(Vector3.UnitX, qb); b[1] = Vector3.Transform(Vector3.UnitY, qb); b[2] = Vector3.Transform(Vector3.UnitZ, qb);
        Span<float> hA = [ha.X, ha.Y, ha.Z];
        Span<float> hB = [hb.X, hb.Y, hb.Z];
        var d = cb - ca;
        Span<float> absR = stackalloc float[9]; // |a_i · b_j|, a little more so parallel edges do not give a zero axis
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++) absR[i * 3 + j] = MathF.Abs(Vector3.Dot(a[i], b[j])) + 1e-6f;

        float best = float.NegativeInfinity;
        int kind = -1; // 0..2 a face of the first, 3..5 a face of the second
        Vector3 n = default;
        for (int i = 0; i < 3; i++)
        {
            float t = Vector3.Dot(d, a[i]);
            float gap = MathF.Abs(t) - (hA[i] + hB[0] * absR[i * 3] + hB[1] * absR[i * 3 + 1] + hB[2] * absR[i * 3 + 2]);
            if (gap > 0) return 0;
            if (gap > best) { best = gap; kind = i; n = t < 0 ? -a[i] : a[i]; }
        }
        for (int j = 0; j < 3; j++)
        {
            float t = Vector3.Dot(d, b[j]);
            float gap = MathF.Abs(t) - (hB[j] + hA[0] * absR[j] + hA[1] * absR[3 + j] + hA[2] * absR[6 + j]);
            if (gap > 0) return 0;
            // the first box's face wins a tie, so resting boxes keep one reference face
            if (gap > best + 1e-5f) { best = gap; kind = 3 + j; n = t < 0 ? -b[j] : b[j]; }
        }
        float faceBest = best;
        int edgeI = -1, edgeJ = -1;
        float edgeBest = float.NegativeInfinity;
        Vector3 edgeN = default;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a[i], b[j]);
                float len = axis.Length();
                if (len < 1e-4f) continue; // parallel edges: a face axis covers it
                axis /= len;
                float ra = hA[0] * MathF.Abs(Vector3.Dot(a[0], axis)) + hA[1] * MathF.Abs(Vector3.Dot(a[1], axis)) + hA[2] * MathF.Abs(Vector3.Dot(a[2], axis));
                float rb = hB[0] * MathF.Abs(Vector3.Dot(b[0], axis)) + hB[1] * MathF.Abs(Vector3.Dot(b[1], axis)) + hB[2] * MathF.Abs(Vector3.Dot(b[2], axis));
                float t = Vector3.Dot(d, axis);
                float gap = MathF.Abs(t) - ra - rb;
                if (gap > 0) return 0;
                if (gap > edgeBest) { edgeBest = gap; edgeI = i; edgeJ = j; edgeN = t < 0 ? -axis : axis; }
            }
        }
        // Overlaps are negative: an edge pair wins only when it overlaps clearly less than the best face.
        if (edgeI >= 0 && edgeBest > 0.95f * faceBest + 1e-3f)
        {
            normal = edgeN;
            return EdgeContact(ca, a, hA, cb, b, hB, edgeI, edgeJ, edgeN, pointsA, pointsB);
        }
        normal = n;
        int count;
        if (kind < 3)
            count = FaceContact(ca, a, hA, kind, n, cb, b, hB, pointsA, pointsB);
        else
            count = FaceContact(cb, b, hB, kind - 3, -n, ca, a, hA, pointsB, pointsA);
        return count == 0 ? -1 : count;
    }

    /// <summary>
    /// The incident box's face that looks most against <paramref name="outward"/> (the reference face's normal,
    /// toward the incident box), clipped to the reference face's sides; its corners below the face are the contacts.
    /// </summary>
    static int FaceContact(Vector3 cr, ReadOnlySpan<Vector3> r, ReadOnlySpan<float> hr, int face, Vector3 outward,
        Vector3 ci, ReadOnlySpan<Vector3> inc, ReadOnlySpan<float> hi, Span<Vector3> onRef, Span<Vector3> onInc)
    {
        int k = 0;
        float most = -1f;
        for (int j = 0; j < 3; j++)
        {
            float dot = MathF.Abs(Vector3.Dot(inc[j], outward));
            if (dot > most) { most = dot; k = j; }
        }
        var faceNormal = Vector3.Dot(inc[k], outward) > 0 ? -inc[k] : inc[k];
        var centre = ci + faceNormal * hi[k];
        int k1 = (k + 1) % 3, k2 = (k + 2) % 3;
        var u = inc[k1] * hi[k1];
        var v = inc[k2] * hi[k2];
        Span<Vector3> poly = stackalloc Vector3[8];
        Span<Vector3> next = stackalloc Vector3[8];
        poly[0] = centre + u + v; poly[1] = centre - u + v; poly[2] = centre - u - v; poly[3] = centre + u - v;
        int count = 4;
        int s1 = (face + 1) % 3, s2 = (face + 2) % 3;
        count = Clip(poly, count, next, r[s1], Vector3.Dot(cr, r[s1]) + hr[s1]);
        count = Clip(next, count, poly, -r[s1], -Vector3.Dot(cr, r[s1]) + hr[s1]);
        count = Clip(poly, count, next, r[s2], Vector3.Dot(cr, r[s2]) + hr[s2]);
        count = Clip(next, count, poly, -r[s2], -Vector3.Dot(cr, r[s2]) + hr[s2]);
        float plane = Vector3.Dot(cr, outward) + hr[face];
        Span<float> depth = stackalloc float[8];
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            float below = plane - Vector3.Dot(poly[i], outward);
            if (below < 0) continue;
            poly[kept] = poly[i];
            depth[kept] = below;
            kept++;
        }
        if (kept == 0) return 0;
        Span<int> pick = stackalloc int[MaxPoints];
        int picked = Widest(poly[..kept], depth[..kept], outward, pick);
        for (int i = 0; i < picked; i++)
        {
            var p = poly[pick[i]];
            onInc[i] = p;
            onRef[i] = p + outward * depth[pick[i]];
        }
        return picked;
    }

    /// <summary>Keeps the part of the polygon where p · normal ≤ limit (one pass of polygon clipping).</summary>
    static int Clip(ReadOnlySpan<Vector3> poly, int count, Span<Vector3> result, Vector3 planeNormal, float limit)
    {
        int n = 0;
        if (count == 0) return 0;
        var prev = poly[count - 1];
        float prevDist = Vector3.Dot(prev, planeNormal) - limit;
        for (int i = 0; i < count; i++)
        {
            var cur = poly[i];
            float dist = Vector3.Dot(cur, planeNormal) - limit;
            if ((prevDist <= 0) != (dist <= 0) && n < result.Length)
                result[n++] = prev + (cur - prev) * (prevDist / (prevDist - dist));
            if (dist <= 0 && n < result.Length) result[n++] = cur;
            prev = cur; prevDist = dist;
        }
        return n;
    }

    /// <summary>
    /// At most four of the points, spanning the widest patch: the deepest, the one farthest from it, then the
    /// farthest on each side of the line through those two.
    /// </summary>
    static int Widest(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> depth, Vector3 normal, Span<int> pick)
    {
        int n = points.Length;
        if (n <= MaxPoints)
        {
            for (int i = 0; i < n; i++) pick[i] = i;
            return n;
        }
        int first = 0;
        for (int i = 1; i < n; i++) if (depth[i] > depth[first]) first = i;
        int second = first == 0 ? 1 : 0;
        float far = -1f;
        for (int i = 0; i < n; i++)
        {
            float d2 = Vector3.DistanceSquared(points[i], points[first]);
            if (i != first && d2 > far) { far = d2; second = i; }
        }
        var line = points[second] - points[first];
        int left = -1, right = -1;
        float most = 0f, least = 0f;
        for (int i = 0; i < n; i++)
        {
            if (i == first || i == second) continue;
            float side = Vector3.Dot(Vector3.Cross(line, points[i] - points[first]), normal);
            if (side > most) { most = side; left = i; }
            if (side < least) { least = side; right = i; }
        }
        int count = 0;
        pick[count++] = first;
        pick[count++] = second;
        if (left >= 0) pick[count++] = left;
        if (right >= 0) pick[count++] = right;
        return count;
    }

    /// <summary>Two edges crossing: the closest points of the first box's edge along <paramref name="normal"/> and the second's against it.</summary>
    static int EdgeContact(Vector3 ca, ReadOnlySpan<Vector3> a, ReadOnlySpan<float> hA, Vector3 cb, ReadOnlySpan<Vector3> b, ReadOnlySpan<float> hB,
        int i, int j, Vector3 normal, Span<Vector3> pointsA, Span<Vector3> pointsB)
    {
        var pa = ca;
        var pb = cb;
        for (int k = 0; k < 3; k++)
        {
            if (k != i) pa += (Vector3.Dot(a[k], normal) < 0 ? -hA[k] : hA[k]) * a[k];
            if (k != j) pb -= (Vector3.Dot(b[k], normal) < 0 ? -hB[k] : hB[k]) * b[k];
        }
        // closest points of the lines pa + s·a_i and pb + t·b_j (both unit directions), kept on the edges
        var w = pa - pb;
        float c = Vector3.Dot(a[i], b[j]);
        float e = Vector3.Dot(a[i], w), f = Vector3.Dot(b[j], w);
        float denom = 1f - c * c;
        float s = denom > 1e-6f ? (c * f - e) / denom : 0f;
        s = Math.Clamp(s, -hA[i], hA[i]);
        float t = Math.Clamp(f + c * s, -hB[j], hB[j]);
        s = Math.Clamp(c * t - e, -hA[i], hA[i]);
        pointsA[0] = pa + a[i] * s;
        pointsB[0] = pb + b[j] * t;
        return 1;
    }
}
