namespace Fidgetorium.Engine.Tests.Rendering;

/// <summary>A mesh whose vertices move in place: what changes, what stays, and that the normals follow.</summary>
public class DynamicMeshTests
{
    /// <summary>A 2 × 2 grid of quads in the x/y plane facing −z.</summary>
    static Mesh Grid()
    {
        var m = new Mesh("grid");
        var p = new Vector3[9];
        for (int i = 0; i < 9; i++) p[i] = new Vector3(i % 3, i / 3, 0);
        var tris = new List<int>();
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++)
            {
                int a = y * 3 + x;
                tris.AddRange(new[] { a, a + 1, a + 3, a + 1, a + 4, a + 3 });
            }
        m.Set(p, Enumerable.Repeat(-Vector3.UnitZ, 9).ToArray(), new Vector2[9], tris.ToArray());
        return m;
    }

    [Fact]
    public void Moving_vertices_in_place_keeps_the_layout_and_recomputes_normals_and_bounds()
    {
        var m = Grid();
        m.RecalculateNormals();
        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        int layout = m.LayoutVersion, version = m.Version;

        m.Vertices[4] = new Vector3(1, 1, 0.5f); // the middle pushed in, away from the viewer
        m.MarkVerticesChanged();
        Assert.Equal(layout, m.LayoutVersion);
        Assert.True(m.Version > version);
        Assert.Equal(0.5f, m.Bounds.Max.Z, 1e-5f);
        // Around a dent the normals lean towards its middle; the middle itself still faces the viewer.
        Assert.True(m.Normals[3].X > 0.1f && m.Normals[5].X < -0.1f, $"left {m.Normals[3]}, right {m.Normals[5]}");
        Assert.True(m.Normals[4].Z < -0.99f);

        var uvVersion = m.LayoutVersion;
        m.UV = new Vector2[9];
        Assert.True(m.LayoutVersion > uvVersion, "new texture coordinates are a new layout");
    }

    [Fact]
    public void Normals_given_from_outside_are_never_written_over_and_the_mesh_own_are_reused()
    {
        var shared = Enumerable.Repeat(-Vector3.UnitZ, 9).ToArray();
        var m = Grid();
        m.Normals = shared;
        m.Vertices[4] = new Vector3(1, 1, 0.5f);
        m.MarkVerticesChanged();
        Assert.All(shared, n => Assert.Equal(-Vector3.UnitZ, n));
        var own = m.Normals;
        Assert.NotSame(shared, own);

        long bytes = Allocations.SteadyState(() =>
        {
            m.Vertices[4] = m.Vertices[4] with { Z = -m.Vertices[4].Z };
            m.MarkVerticesChanged();
        });
        Assert.Equal(0, bytes);
        Assert.Same(own, m.Normals);
    }
}
