
/*
 * Checks the physics queries, Raycast, RaycastAll and OverlapSphere, against a small fixed scene
 * whose distances can be worked out by hand. Build makes the host and scene, and each test
 * disposes the host it gets back. Most queries run without any step beforehand, so they must see
 * colliders that were only just created or moved.
 */
namespace Fidgetorium.Engine.Tests.Physics3D;

public class RaycastTests
{
    /// <summary>A floor (top at y = 0, layer 3), a trigger box spanning y 1.5..2.5, a static sphere at (0, 3, 5).</summary>
    static HeadlessHost Build()
    {
        var host = Hosts.New();
        Scene3D.Floor(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)).Layer = 3;
        // A unit cube centred at y = 2, directly above the floor's middle, so a downward ray there
        // meets the zone before the floor.
        Scene3D.Floor(new Vector3(0, 2, 0), Vector3.One, "zone").GetComponent<BoxCollider>()!.IsTrigger = true;
        var bubble = new GameObject("bubble");
        bubble.Transform.Position = new Vector3(0, 3, 5);
        bubble.AddComponent<SphereCollider>().Radius = 1f;
        return host;
    }

    /// <summary>
    /// The third row starts above the zone and meets the bubble's near side at z = 5 - 1 = 4. The
    /// fourth passes 0.5 above the floor at x = 2, clear of the zone, which ends at x = 0.5, and of
    /// the bubble, which reaches x = 1.
    /// </summary>
    [Theory]
    // origin, direction, hitTriggers, expected object, point, normal, distance
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, false, "floor", 0f, 0f, 0f, 0f, 1f, 0f, 5f)]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, "zone", 0f, 2.5f, 0f, 0f, 1f, 0f, 2.5f)]
    [InlineData(0f, 3f, 0f, 0f, 0f, 1f, false, "bubble", 0f, 3f, 4f, 0f, 0f, -1f, 4f)]
    [InlineData(2f, 0.5f, -5f, 0f, 0f, 1f, false, null, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void Raycast_finds_the_nearest_collider_and_skips_triggers_unless_asked(
        float ox, float oy, float oz, float dx, float dy, float dz, bool triggers,
        string? expected, float px, float py, float pz, float nx, float ny, float nz, float distance)
    {
        using var host = Build();
        bool found = host.Engine.Physics.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var hit, hitTriggers: triggers);

        Assert.Equal(expected != null, found);
        // A null name means that a miss is expected; the zeros in that row are only fillers.
        if (expected == null) return;
        Assert.Equal(expected, hit.GameObject.Name);
        Assert.True(Vector3.Distance(new Vector3(px, py, pz), hit.Point) < 1e-3f, $"point {hit.Point}");
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Fact]
    public void Max_distance_and_layer_mask_limit_the_hits()
    {
        using var host = Build();
        var physics = host.Engine.Physics;
        var down = new Ray(new Vector3(0, 5, 0), -Vector3.UnitY);

        // The floor's top is 5 below the origin, so 4.9 just falls short. The zone at 2.5 is
        // nearer but is a trigger, and this call does not ask for triggers.
        Assert.False(physics.Raycast(down, out _, 4.9f));
        // The mask has one bit per layer. 1 << 3 picks the floor's layer alone, and its complement
        // leaves that layer out, so nothing solid remains on the ray.
        Assert.False(physics.Raycast(down, out _, 100f, ~(1 << 3)));
        Assert.True(physics.Raycast(down, out var hit, 100f, 1 << 3));
        Assert.Equal("floor", hit.GameObject.Name);

        var all = physics.RaycastAll(down, hitTriggers: true);
        // The order matters here: nearest first, with the zone at 2.5 and then the floor at 5.
        Assert.Equal(new[] { "zone", "floor" }, all.Select(h => h.GameObject.Name));
    }

    [Fact]
    public void A_static_collider_moved_by_code_is_cast_at_its_new_place()
    {
        using var host = Build();
        var floor = GameObject.Find("floor")!;
        // The steps let the physics take in the floor at its old place. No step follows the move,
        // so the query itself must pick up the new one: the top is at -3.5 + 0.5 = -3, and 5 + 3 =
        // 8.
        host.Step(2);

        floor.Transform.Position = new Vector3(0, -3.5f, 0);

        Assert.True(host.Engine.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Equal(8f, hit.Distance, 3);
    }

    [Fact]
    public void OverlapSphere_lists_the_colliders_it_touches()
    {
        using var host = Build();
        // The centres are sqrt(0.8² + 1.5²) = 1.7 apart, less than the two radii together (2), so
        // the bubble is touched. The zone is 3 away along z and the floor 2.2 below.
        var names = host.Engine.Physics.OverlapSphere(new Vector3(0, 2.2f, 3.5f), 1f).Select(c => c.GameObject.Name).ToArray();
        Assert.Equal(new[] { "bubble" }, names);
        // The floor is 1 below and the zone's underside 0.5 above, both within 1.1, so triggers
        // are listed without being asked for. Sorting by name keeps the test independent of the
        // order of results.
        names = host.Engine.Physics.OverlapSphere(new Vector3(0, 1f, 0), 1.1f).Select(c => c.GameObject.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "floor", "zone" }, names);
    }
}
