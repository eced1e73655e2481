
/*
 * Checks the rotation helpers and the Transform hierarchy against poses worked out by hand. The
 * expected values fix the conventions: forward is +Z, angles are in degrees, positive pitch looks
 * down and positive yaw turns right. The hierarchy tests write a pose through one property and
 * read it back through another, so local values, world values and the cached world matrices have
 * to agree. Comparisons go through Near where rounding is expected, and are exact where two routes
 * must give identical numbers.
 */
namespace Fidgetorium.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so eps bounds the error of the whole vector and not of each component.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch 90 looks down
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw 90 looks right
    [InlineData(0, 0, 90, 0, 0, 1)]    // roll keeps forward
    public void Euler_angles_turn_forward_as_the_game_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = Rotation.Euler(x, y, z);
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
    }

    /// <summary>
    /// Compares the rotations and not the angles, because different angles can describe the same
    /// turn: at pitch 90 yaw and roll act about one axis, so the angles that come back may differ
    /// from those put in.
    /// </summary>
    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(90, 30, 0)]   // gimbal lock folds roll into yaw
    [InlineData(0, 0, 0)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void World_and_local_follow_the_parent_chain()
    {
        using var host = Hosts.New();
        var p = new GameObject("p");
        p.Transform.Position = new Vector3(1, 2, 3);
        p.Transform.EulerAngles = new Vector3(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = new GameObject("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Traced: local (0, 0, 1) scaled by 2 is (0, 0, 2), yaw 90 turns it to (2, 0, 0), and
        // adding the parent's (1, 2, 3) gives (3, 2, 3).
        Near(new Vector3(3, 2, 3), c.Transform.Position); // forward of the parent is +x, scaled 2
        // A transform's own position is the origin of its local space, so the inverse gives zero
        // and only the added (0, 0, 1) remains.
        Near(new Vector3(0, 0, 1), c.Transform.InverseTransformPoint(c.Transform.Position) + new Vector3(0, 0, 1));
        // Directions take the rotation but not the scale: the result has length 1 although the
        // parent is scaled by 2.
        Near(new Vector3(1, 0, 0), p.Transform.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, p.Transform.InverseTransformDirection(Vector3.UnitX));

        // Setting a world position solves for the local one: (1, 2, 5) less the parent's position
        // is (0, 0, 2), undoing the yaw gives (-2, 0, 0), and dividing by the scale gives (-1, 0,
        // 0).
        c.Transform.Position = new Vector3(1, 2, 5);
        Near(new Vector3(-1, 0, 0), c.Transform.LocalPosition);

        // moving the parent moves the child (cached world matrix refreshed)
        p.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 0, 2), c.Transform.Position);
    }

    [Fact]
    public void A_whole_local_pose_set_at_once_equals_the_three_setters_and_reaches_the_grandchildren()
    {
        using var host = Hosts.New();
        var (a, b) = (new GameObject("a"), new GameObject("b"));
        // The middle object keeps its default local pose, so a change to the root has to pass
        // through two levels, and the root's matrix alone predicts where the grandchild ends up.
        var grandchild = new GameObject("g", new GameObject("c", a.Transform).Transform);
        grandchild.Transform.LocalPosition = new Vector3(0, 0, 1);
        var before = grandchild.Transform.Position; // the cached world matrices are now up to date
        var turn = new Quaternion(0.1f, 0.7f, 0.2f, 0.9f); // not of unit length: both normalise it
        a.Transform.SetLocalPose(new Vector3(1, 2, 3), turn, new Vector3(2, 2, 2));
        b.Transform.LocalPosition = new Vector3(1, 2, 3);
        b.Transform.LocalRotation = turn;
        b.Transform.LocalScale = new Vector3(2, 2, 2);
        // Exact equality on purpose: setting the pose at once and setting it piece by piece must
        // end in the same numbers, not merely close ones.
        Assert.Equal(b.Transform.LocalToWorldMatrix, a.Transform.LocalToWorldMatrix);
        Assert.Equal(b.Transform.LocalRotation, a.Transform.LocalRotation);
        Assert.NotEqual(before, grandchild.Transform.Position);
        Assert.Equal(Vector3.Transform(new Vector3(0, 0, 1), b.Transform.LocalToWorldMatrix), grandchild.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        using var host = Hosts.New();
        var p = new GameObject("p");
        p.Transform.Position = new Vector3(5, 0, 0);
        p.Transform.EulerAngles = new Vector3(0, 0, 45);
        var c = new GameObject("c");
        c.Transform.Position = new Vector3(1, 1, 1);
        // By default SetParent rewrites the local pose so that the world pose stays: the child
        // remains at (1, 1, 1) and unrotated under a parent that is moved and rolled by 45
        // degrees.
        c.Transform.SetParent(p.Transform);
        Near(new Vector3(1, 1, 1), c.Transform.Position);
        Assert.True(Rotation.Angle(Quaternion.Identity, c.Transform.Rotation) < 0.01f);

        var d = new GameObject("d");
        d.Transform.LocalPosition = new Vector3(1, 0, 0);
        d.Transform.SetParent(p.Transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), d.Transform.LocalPosition);
        // The second object is already a child of the first, so this would close a loop in the
        // hierarchy; it has to throw.
        Assert.Throws<InvalidOperationException>(() => p.Transform.SetParent(c.Transform));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        using var host = Hosts.New();
        var cam = new GameObject("cam");
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(Vector3.Zero);
        // From (0, 10, -10) the origin lies equally far down and ahead, hence a pitch of 45. The
        // check on Up rules out an upside-down camera, which could have the same forward.
        Near(Vector3.Normalize(new Vector3(0, -10, 10)), cam.Transform.Forward);
        Assert.True(cam.Transform.Up.Y > 0);
        Assert.Equal(45f, cam.Transform.EulerAngles.X, 2);
    }
}
