
/*
 * Checks how trails record, expire and cap their points and how line points turn into world
 * positions, with a host that each test steps itself and no window open.
 */
namespace Fidgetorium.Engine.Tests.Rendering;

public class TrailAndLineTests
{
    [Fact]
    public void A_trail_keeps_the_recent_path_spaced_by_the_minimum_distance()
    {
        using var host = Hosts.New();
        var ball = new GameObject("ball");
        var trail = ball.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;
        // One frame moves 0.06, under the 0.1 minimum, and two move 0.12, so points are taken at i
        // = 0, 2, 4, 6, 8 and 10: six in all.
        for (int i = 0; i < 12; i++)
        {
            ball.Transform.Position = new Vector3(i * 0.06f, 0, 0); // every other frame moves far enough
            host.Step();
        }
        Assert.Equal(6, trail.PointCount);
        for (int i = 1; i < trail.PointCount; i++)
            Assert.True(trail.GetPoint(i).X > trail.GetPoint(i - 1).X, "points are oldest first");
        Assert.True(trail.GetAge(0) > trail.GetAge(trail.PointCount - 1));

        host.RunSeconds(0.6f); // standing still: old points expire and no new ones come
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_long_trail_keeps_its_newest_points_when_full()
    {
        using var host = Hosts.New();
        var ball = new GameObject("ball");
        var trail = ball.AddComponent<TrailRenderer>();
        // Long enough that no point expires by age, so only the cap of 256 drops any: 300 - 256 =
        // 44 is the oldest X left.
        trail.Time = 100f;
        for (int i = 0; i < 300; i++)
        {
            ball.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }
        Assert.Equal(256, trail.PointCount);
        Assert.Equal(299f, trail.GetPoint(trail.PointCount - 1).X);
        Assert.Equal(44f, trail.GetPoint(0).X);
    }

    [Fact]
    public void Line_points_can_be_local_to_the_object()
    {
        using var host = Hosts.New();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitX, new Vector3(1, 1, 0) });
        line.Transform.Position = new Vector3(0, 0, 5);
        // World space is in use at first, so the object's Z of 5 is ignored until the flag is
        // cleared.
        Assert.Equal(Vector3.UnitX, line.WorldPosition(1));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(1, 0, 5), line.WorldPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.Zero));
    }
}
