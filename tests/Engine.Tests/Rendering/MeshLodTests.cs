
namespace Fidgetorium.Engine.Tests.Rendering;

public class MeshLodTests
{
    static readonly Vector3 BoxSize = new(1.8f, 1.8f, 1.5f);
    const float BoxRadius = 0.12f, SphereRadius = 0.6f;

    /// <summary>Signed distance from the ideal rounded box (a box of half size e with edges rounded by r).</summary>
    static float RoundedBoxDistance(Vector3 p, Vector3 e, float r)
    {
        var q = Vector3.Abs(p) - (e - new Vector3(r));
        return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f) - r;
    }

    static Func<Vector3, float> Ideal(string shape) => shape switch
    {
        "rounded box" => p => RoundedBoxDistance(p, BoxSize / 2, BoxRadius),
        "sphere" => p => p.Length() - SphereRadius,
        _ => throw new ArgumentException(shape),
    };

    static Mesh Make(string shape) => shape == "sphere" ? MeshFactory.Sphere(SphereRadius, 32, 16) : MeshFactory.RoundedBox(BoxSize, BoxRadius);

    /// <summary>The farthest any point of the triangles (sampled on a grid over each one) lies from the ideal surface.</summary>
    static float Deviation(Mesh mesh, Func<Vector3, float> distance)
    {
        const int steps = 6;
        float worst = 0f;
        var p = mesh.Vertices; var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            for (int a = 0; a <= steps; a++)
                for (int b = 0; a + b <= steps; b++)
                {
                    float u = a / (float)steps, v = b / (float)steps;
                    var point = p[t[i]] * (1 - u - v) + p[t[i + 1]] * u + p[t[i + 2]] * v;
                    worst = MathF.Max(worst, MathF.Abs(distance(point)));
                }
        return worst;
    }

    [Theory]
    [InlineData("rounded box", 4)] // 4, 2, 1 with a vertex in the middle of each corner cell, and 1 corner segments
    [InlineData("sphere", 3)]      // 32, 16 and 8 segments
    public void Every_level_strays_from_the_ideal_shape_by_about_its_stated_error_and_no_more(string shape, int levels)
    {
        var mesh = Make(shape);
        var lod = mesh.Lod!;
        Assert.Equal(levels, lod.LevelCount);
        Assert.Same(mesh, lod[0]);
        for (int level = 0; level < lod.LevelCount; level++)
        {
            float deviation = Deviation(lod[level], Ideal(shape));
            float stated = lod.Error(level);
            Assert.True(deviation <= stated * 1.05f + 1e-6f, $"{shape} level {level}: strays {deviation}, states {stated}");
            Assert.True(deviation >= stated * 0.5f, $"{shape} level {level}: states {stated}, far more than the {deviation} it strays");
            if (level > 0) Assert.True(lod[level].TriangleCount < lod[level - 1].TriangleCount, $"{shape} level {level} is not coarser");
        }
    }

    [Theory]
    [InlineData(1f, 3)]      // a pixel per unit: the coarsest is good enough
    [InlineData(25f, 3)]     // a plank of the maze seen from farther: one corner segment
    [InlineData(38f, 2)]     // the maze's planks as the game frames them: one segment, corner cells split around their middle
    [InlineData(60f, 1)]
    [InlineData(5000f, 0)]   // filling the screen: the finest
    public void The_coarsest_level_within_half_a_pixel_is_picked(float pixelsPerUnit, int level)
    {
        var lod = Make("rounded box").Lod!;
        Assert.Equal(level, lod.LevelFor(pixelsPerUnit));
        Assert.True(lod.Error(level) * pixelsPerUnit <= MeshLod.PixelTolerance || level == 0);
    }

    [Fact]
    public void Changing_a_mesh_drops_its_levels_and_flat_shapes_have_none()
    {
        var mesh = Make("sphere");
        Assert.NotNull(mesh.Lod);
        mesh.MarkChanged();
        Assert.Null(mesh.Lod);
        Assert.Null(MeshFactory.RoundedBox(Vector3.One, 0f).Lod);
        Assert.Null(MeshFactory.RoundedBox(Vector3.One, 0.1f, cornerSegments: 1).Lod);
        Assert.Null(MeshFactory.Cube().Lod);
    }

    [Fact]
    public void The_queue_draws_a_far_mesh_at_a_coarser_level_than_a_near_one()
    {
        using var host = Hosts.New();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.FarClip = 5000f;
        var mesh = Make("rounded box");
        foreach (var (name, z) in new[] { ("near", -7f), ("far", 2000f) })
        {
            var mr = new GameObject(name).AddComponent<MeshRenderer>();
            mr.Mesh = mesh;
            mr.SharedMaterial = new Material();
            mr.Transform.Position = new Vector3(0, 0, z);
        }
        var q = new RenderQueue();
        q.Build(host.Engine);
        var drawn = q[0].Opaque.ToDictionary(d => d.Renderer.GameObject.Name, d => d.Mesh);
        Assert.Same(mesh, drawn["near"]);
        Assert.Same(mesh.Lod![mesh.Lod.LevelCount - 1], drawn["far"]);
    }
}
