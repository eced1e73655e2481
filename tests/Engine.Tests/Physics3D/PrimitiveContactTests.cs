/*
 * Checks PrimitiveContacts, which computes sphere and box contacts directly, against Jitter's
 * NarrowPhase.MprEpa on identical poses. Each theory row gives two shapes. Both methods must agree
 * on whether they overlap, and then on normal, depth and contact points within small tolerances.
 * Spheres yield one pair of points, whereas boxes yield a patch, which is compared with the
 * library's CollisionManifold by its width and middle.
 */
using Fidgetorium.Engine.Physics3D;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fidgetorium.Engine.Tests.Physics3D;

/// <summary>The closed-form sphere contacts against the library's general convex test on the same poses.</summary>
public class PrimitiveContactTests
{
    /// <summary>Sphere (centre, radius) and other shape (centre, turn about a tilted axis, sphere radius or box size).</summary>
    public static TheoryData<string, Vector3, float, Vector3, float, Vector3> Pairs => new()
    {
        { "spheres side by side", Vector3.Zero, 0.5f, new Vector3(0.9f, 0, 0), 0f, new Vector3(0.5f) },
        { "spheres askew", new Vector3(0.1f, 0.2f, -0.3f), 0.45f, new Vector3(0.5f, 0.6f, 0.2f), 0f, new Vector3(0.45f) },
        { "spheres far apart", Vector3.Zero, 0.5f, new Vector3(2, 0, 0), 0f, new Vector3(0.5f) },
        { "ball on a floor", new Vector3(0.3f, 0.48f, -0.2f), 0.5f, new Vector3(0, -0.5f, 0), 0f, new Vector3(20, 1, 20) },
        { "ball on a turned box's face", new Vector3(0.1f, 0.9f, 0.05f), 0.45f, Vector3.Zero, 0.4f, new Vector3(0.9f) },
        { "ball at a turned box's edge", new Vector3(0.65f, 0.6f, 0f), 0.45f, Vector3.Zero, 0.3f, new Vector3(0.9f) },
        { "ball at a box's corner", new Vector3(0.7f, 0.7f, 0.7f), 0.45f, Vector3.Zero, 0f, new Vector3(0.9f) },
        { "ball sunk deep into a box", new Vector3(0.1f, 0.3f, 0f), 0.45f, Vector3.Zero, 0.2f, new Vector3(0.9f) },
        { "ball beside a box", new Vector3(1.2f, 0f, 0f), 0.45f, Vector3.Zero, 0f, new Vector3(0.9f) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_sphere_contact_matches_the_general_test(string what, Vector3 sphereAt, float radius, Vector3 otherAt, float turn, Vector3 otherSize)
    {
        // The axis is tilted so that a turned box lines up with no world plane; it is normalised
        // because CreateFromAxisAngle needs a unit axis. A turn of 0 gives the identity.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.3f, 1f, 0.5f)), turn);
        // Size and turn alone cannot tell the shapes apart: the ball at a box's corner also has
        // equal sizes and no turn. The row's name decides, so a sphere row has to start with
        // "spheres". Its size then holds the radius, while for a box it holds the full edge
        // lengths.
        bool otherIsSphere = otherSize == new Vector3(otherSize.X) && turn == 0 && what.StartsWith("spheres", StringComparison.Ordinal);
        RigidBodyShape other = otherIsSphere ? new SphereShape(otherSize.X) : new BoxShape(otherSize);
        var sphere = new SphereShape(radius);

        bool general = NarrowPhase.MprEpa(sphere, other, JQuaternion.Identity, (JQuaternion)q, (JVector)sphereAt, (JVector)otherAt,
            out var gA, out var gB, out var gN, out float gDepth);
        Vector3 pA, pB, n;
        // SphereBox takes half extents, whereas BoxShape above takes full sizes, hence the
        // division by two.
        bool ours = otherIsSphere
            ? PrimitiveContacts.Spheres(sphereAt, radius, otherAt, otherSize.X, out pA, out pB, out n)
            : PrimitiveContacts.SphereBox(sphereAt, radius, otherAt, q, otherSize / 2, out pA, out pB, out n);

        Assert.Equal(general, ours);
        // For a separated pair the agreement on "no contact" is the whole result; the points and
        // normal are not compared.
        if (!ours) return;
        // The general test converges on the normal to within about a degree; ours is exact.
        Assert.True(Vector3.Distance(gN, n) < 1e-2f, $"{what}: normal {n} against {(Vector3)gN}");
        // The normal points from the first shape to the second, so overlap gives a positive depth.
        // For the spheres side by side, the surfaces lie at x = 0.5 and x = 0.9 - 0.5 = 0.4, and
        // the depth is 0.1 along +X.
        float depth = Vector3.Dot(pA - pB, n);
        Assert.True(MathF.Abs(depth - gDepth) < 1e-3f, $"{what}: depth {depth} against {gDepth}");
        Assert.True(Vector3.Distance(gA, pA) < 2e-3f, $"{what}: sphere point {pA} against {(Vector3)gA}");
        // On a face the general test may report any point of the touching patch; along the normal it agrees.
        Assert.True(MathF.Abs(Vector3.Dot((Vector3)gB - pB, n)) < 2e-3f, $"{what}: other point {pB} against {(Vector3)gB}");
    }
    /// <summary>Two boxes: centre, turn (axis and angle) and size of each.</summary>
    public static TheoryData<string, Vector3, Vector4, Vector3, Vector3, Vector4, Vector3> BoxPairs => new()
    {
        { "box resting flat on a floor", new Vector3(0.2f, 0.44f, 0.1f), Vector4.Zero, new Vector3(0.9f), new Vector3(0, -0.5f, 0), Vector4.Zero, new Vector3(20, 1, 20) },
        { "box turned about the vertical on a floor", new Vector3(0.2f, 0.43f, 0.1f), new Vector4(0, 1, 0, 0.5f), new Vector3(0.9f), new Vector3(0, -0.5f, 0), Vector4.Zero, new Vector3(20, 1, 20) },
        { "box tipped onto an edge", new Vector3(0, 0.61f, 0), new Vector4(0, 0, 1, 0.3f), new Vector3(0.9f), new Vector3(0, -0.5f, 0), Vector4.Zero, new Vector3(20, 1, 20) },
        { "box on a corner", new Vector3(0, 0.76f, 0), new Vector4(1, 0, 1, 0.7f), new Vector3(0.9f), new Vector3(0, -0.5f, 0), Vector4.Zero, new Vector3(20, 1, 20) },
        { "box on a box, turned", new Vector3(0.1f, 0.88f, -0.05f), new Vector4(0, 1, 0, 0.6f), new Vector3(0.9f), Vector3.Zero, Vector4.Zero, new Vector3(0.9f) },
        { "box against a wall", new Vector3(-0.3f, 1.2f, 1.98f), new Vector4(0, 1, 0, 0.2f), new Vector3(0.9f), new Vector3(0, 1.5f, 3f), Vector4.Zero, new Vector3(8, 4, 1) },
        { "edges crossed", Vector3.Zero, new Vector4(0, 0, 1, MathF.PI / 4), new Vector3(0.9f), new Vector3(0.05f, 1.25f, 0.1f), new Vector4(1, 0, 0, MathF.PI / 4), new Vector3(0.9f) },
        { "boxes apart", Vector3.Zero, new Vector4(0, 1, 0, 0.3f), new Vector3(0.9f), new Vector3(1.5f, 0.2f, 0), Vector4.Zero, new Vector3(0.9f) },
        { "boxes apart across their edges", Vector3.Zero, new Vector4(0, 0, 1, MathF.PI / 4), new Vector3(0.9f), new Vector3(0.05f, 1.3f, 0.1f), new Vector4(1, 0, 0, MathF.PI / 4), new Vector3(0.9f) },
    };

    /// <summary>
    /// Rows use Vector4.Zero for "not turned". Its axis has no length and normalising it would give
    /// NaN, so angle 0 returns the identity before the axis is touched. Other axes need not be unit
    /// length: (1, 0, 1) is normalised here.
    /// </summary>
    static Quaternion Turn(Vector4 axisAngle) =>
        axisAngle.W == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(axisAngle.X, axisAngle.Y, axisAngle.Z)), axisAngle.W);

    [Theory]
    [MemberData(nameof(BoxPairs))]
    public void A_box_contact_matches_the_general_test(string what, Vector3 atA, Vector4 turnA, Vector3 sizeA, Vector3 atB, Vector4 turnB, Vector3 sizeB)
    {
        Quaternion qa = Turn(turnA), qb = Turn(turnB);
        var boxA = new BoxShape(sizeA);
        var boxB = new BoxShape(sizeB);
        bool general = NarrowPhase.MprEpa(boxA, boxB, (JQuaternion)qa, (JQuaternion)qb, (JVector)atA, (JVector)atB,
            out var gA, out var gB, out var gN, out float gDepth);
        // Boxes writes its pairs into these buffers and returns how many it wrote. Only the first
        // count entries mean anything, and entry i of one buffer belongs with entry i of the
        // other.
        Span<Vector3> onA = stackalloc Vector3[PrimitiveContacts.MaxPoints];
        Span<Vector3> onB = stackalloc Vector3[PrimitiveContacts.MaxPoints];
        int count = PrimitiveContacts.Boxes(atA, qa, sizeA / 2, atB, qb, sizeB / 2, onA, onB, out var n);

        // A count of zero is how Boxes says that the boxes are apart, so it is compared with the
        // library's yes or no.
        Assert.Equal(general, count > 0);
        if (!general) return;
        Assert.True(Vector3.Distance(gN, n) < 1e-2f, $"{what}: normal {n} against {(Vector3)gN}");
        var manifold = new CollisionManifold();
        // MprEpa gives a single pair of points. The manifold grows a patch from that pair and
        // normal, so it can be built only after an overlap has been found.
        manifold.BuildManifold(boxA, boxB, (JQuaternion)qa, (JQuaternion)qb, (JVector)atA, (JVector)atB, gA, gB, gN);
        float deepest = 0f;
        for (int i = 0; i < count; i++)
        {
            // each pair is a point on each surface, one above the other along the normal by the depth there
            var gap = onA[i] - onB[i];
            // With a unit normal, the length of the cross product is the sideways distance between
            // the two points, so this allows a tenth of a millimetre of drift.
            Assert.True(Vector3.Cross(gap, n).Length() < 1e-4f, $"{what}: pair {i} is not along the normal");
            Assert.True(OnSurface(onA[i], atA, qa, sizeA / 2), $"{what}: point {onA[i]} is not on the first box");
            Assert.True(OnSurface(onB[i], atB, qb, sizeB / 2), $"{what}: point {onB[i]} is not on the second box");
            deepest = MathF.Max(deepest, Vector3.Dot(gap, n));
        }
        // The library reports one depth, the greatest, so only the deepest pair is compared with
        // it. On a tipped box the other pairs may be shallower.
        Assert.True(MathF.Abs(deepest - gDepth) < 1e-3f, $"{what}: depth {deepest} against {gDepth}");
        // The general manifold samples the touching patch; ours has its corners (the four spanning it widest
        // when there are more): a patch at least as wide, around the same middle (its samples crowd to one side).
        var theirs = new Vector3[manifold.Count];
        // These are the points on the second box, to be set against onB rather than onA.
        for (int i = 0; i < theirs.Length; i++) theirs[i] = manifold.ManifoldB[i];
        var ourPoints = onB[..count].ToArray();
        Assert.True(Span(ourPoints) > Span(theirs) - 0.02f, $"{what}: patch {Span(ourPoints)} wide against {Span(theirs)}");
        // Each point is divided by the count before adding, which gives the mean. The count cannot
        // be zero here, because separated boxes have already returned.
        var middle = ourPoints.Aggregate(Vector3.Zero, (m, p) => m + p / count);
        var theirMiddle = theirs.Aggregate(Vector3.Zero, (m, p) => m + p / theirs.Length);
        // The two middles may differ by a fifth of the narrower box's X size: 0.18 m for a 0.9
        // box.
        Assert.True(Vector3.Distance(middle, theirMiddle) < 0.2f * MathF.Min(sizeA.X, sizeB.X), $"{what}: patch centre {middle} against {theirMiddle}");
    }

    /// <summary>The greatest distance between two of the points.</summary>
    static float Span(Vector3[] points)
    {
        // Starting from zero makes the span of a single point, or of none, zero.
        float most = 0f;
        foreach (var p in points)
            foreach (var q in points) most = MathF.Max(most, Vector3.Distance(p, q));
        return most;
    }

    /// <summary>True when the point lies on the box's surface (within a tenth of a millimetre).</summary>
    static bool OnSurface(Vector3 p, Vector3 centre, Quaternion turn, Vector3 half)
    {
        // The conjugate undoes the box's turn, and Abs folds the eight octants into one, so a
        // single corner stands for all of them. Subtracting the half size leaves, per axis, how
        // far the point lies beyond that face.
        var local = Vector3.Abs(Vector3.Transform(p - centre, Quaternion.Conjugate(turn))) - half;
        // The largest of the three is negative inside, zero on the surface and positive outside.
        // With half size 0.45, the point (0.45, 0.2, -0.1) gives (0, -0.25, -0.35) and so 0, while
        // the centre gives -0.45 and fails.
        float outside = MathF.Max(local.X, MathF.Max(local.Y, local.Z));
        return MathF.Abs(outside) < 1e-4f;
    }
}
