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
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.3f, 1f, 0.5f)), turn);
        bool otherIsSphere = otherSize == new Vector3(otherSize.X) && turn == 0 && what.StartsWith("spheres", StringComparison.Ordinal);
        RigidBodyShape other = otherIsSphere ? new SphereShape(otherSize.X) : new BoxShape(otherSize);
        var sphere = new SphereShape(radius);

        bool general = NarrowPhase.MprEpa(sphere, other, JQuaternion.Identity, (JQuaternion)q, (JVector)sphereAt, (JVector)otherAt,
            out var gA, out var gB, out var gN, out float gDepth);
        Vector3 pA, pB, n;
        bool ours = otherIsSphere
            ? PrimitiveContacts.Spheres(sphereAt, radius, otherAt, otherSize.X, out pA, out pB, out n)
            : PrimitiveContacts.SphereBox(sphereAt, radius, otherAt, q, otherSize / 2, out pA, out pB, out n);

        Assert.Equal(general, ours);
        if (!ours) return;
        // The general test converges on the normal to within about a degree; ours is exact.
        Assert.True(Vector3.Distance(gN, n) < 1e-2f, $"{what}: normal {n} against {(Vector3)gN}");
        float depth = Vector3.Dot(pA - pB, n);
        Assert.True(MathF.Abs(depth - gDepth) < 1e-3f, $"{what}: depth {depth} against {gDepth}");
        Assert.True(Vector3.Distance(gA, pA) < 2e-3f, $"{what}: sphere point {pA} against {(Vector3)gA}");
        // On a face the general test may report any point of the touching patch; along the normal it agrees.
        Assert.True(MathF.Abs(Vector3.Dot((Vector3)gB - pB, n)) < 2e-3f, $"{what}: other point {pB} against {(Vector3)gB}");
    }
}
