
/*
 * Checks the geometry that MeshFactory builds, mostly through one convention: triangles run
 * counter-clockwise seen from outside in a left-handed frame. Make turns a test's name into a
 * mesh, and the theories then measure it by enclosed volume, by triangle facing and by normal
 * direction. One test projects a cube through a real camera to tie that convention to the screen.
 * The rest cover default sizes, version counting, index checks and recalculated normals.
 */
namespace Fidgetorium.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    public static TheoryData<string> Closed => new() { "cube", "sphere", "cylinder", "cone", "capsule", "rounded", "torus" };

    static Mesh Make(string name) => name switch
    {
        "cube" => MeshFactory.Cube(),
        "sphere" => MeshFactory.Sphere(),
        "cylinder" => MeshFactory.Cylinder(),
        "cone" => MeshFactory.Cone(),
        "capsule" => MeshFactory.Capsule(),
        "rounded" => MeshFactory.RoundedBox(new Vector3(1f, 0.8f, 0.6f), 0.2f),
        "torus" => MeshFactory.Torus(),
        "plane" => MeshFactory.Plane(4f, 2f, 3),
        "quad" => MeshFactory.Quad(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Σ a·(b×c)/6: for triangles wound counter-clockwise seen from outside in our left-handed frame this is −volume.</summary>
    static float SignedVolume(Mesh m)
    {
        float v = 0;
        var p = m.Vertices; var t = m.Triangles;
        // Each term is the signed volume of the tetrahedron from the origin to one triangle. On a
        // closed mesh the parts outside cancel, so the sum does not depend on where the origin
        // lies.
        for (int i = 0; i < t.Length; i += 3) v += Vector3.Dot(p[t[i]], Vector3.Cross(p[t[i + 1]], p[t[i + 2]])) / 6f;
        return v;
    }

    [Theory]
    [InlineData("cube", 1f, 0.001f)]
    [InlineData("sphere", 0.5236f, 0.02f)]                 // 4/3 π 0.5³
    [InlineData("cylinder", 1.5708f, 0.02f)]               // π 0.5² · 2
    [InlineData("cone", 0.2618f, 0.02f)]                   // π 0.5² · 1 / 3
    [InlineData("capsule", 1.3090f, 0.02f)]                // π 0.5² · 1 + 4/3 π 0.5³
    [InlineData("torus", 0.0790f, 0.06f)]                  // 2π² · 0.4 · 0.1², less the 12-sided faceting
    public void Closed_primitives_enclose_their_volume_with_consistent_winding(string name, float volume, float tolerance)
    {
        var mesh = Make(name);
        float v = SignedVolume(mesh);
        Assert.True(v < 0, $"{name}: winding is clockwise seen from outside (signed volume {v})");
        // The tolerance is relative, and faceting uses it up: a 12-sided tube section has area 3r²
        // instead of πr², about 4.5% less, hence the torus's wider 6%.
        Assert.InRange(-v, volume * (1 - tolerance), volume * (1 + tolerance));
    }

    [Theory]
    [MemberData(nameof(Closed))]
    [InlineData("plane")]
    [InlineData("quad")]
    public void Every_triangle_winds_counter_clockwise_seen_from_its_normals(string name)
    {
        var m = Make(name);
        var p = m.Vertices; var n = m.Normals; var t = m.Triangles;
        Assert.True(t.Length > 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            // The cross product is negated to suit the winding. For corners (0,0,0), (1,0,0),
            // (0,1,0) it gives +Z, so the side counted as the front is −Z. A triangle of zero area
            // gives a zero vector and fails the strict comparison below.
            var facing = -Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            Assert.True(Vector3.Dot(facing, n[a] + n[b] + n[c]) > 0, $"{name}: triangle {i / 3} faces away from its normals");
        }
    }

    /// <summary>
    /// The torus is left out because the check compares each normal with the direction from the
    /// origin: on the side facing the hole, a point at (0.3, 0, 0) has a normal along −X, which is
    /// correct yet gives a negative product.
    /// </summary>
    [Theory]
    [InlineData("cube")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("capsule")]
    [InlineData("rounded")]
    public void Normals_are_unit_and_point_outward(string name)
    {
        var m = Make(name);
        for (int i = 0; i < m.VertexCount; i++)
        {
            Assert.InRange(m.Normals[i].Length(), 0.999f, 1.001f);
            Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i]) > 0, $"{name}: normal {i} points inward");
            Assert.InRange(m.UV[i].X, 0f, 1f);
            Assert.InRange(m.UV[i].Y, 0f, 1f);
        }
    }

    [Fact]
    public void A_camera_sees_the_cube_front_faces_counter_clockwise_on_screen()
    {
        using var host = Hosts.New();
        var cam = new GameObject("cam").AddComponent<Camera>();
        // Each coordinate lies beyond the cube's half size of 0.5, so exactly the +X, +Y and −Z
        // faces are turned to the camera.
        cam.Transform.Position = new Vector3(1.5f, 2f, -4f);
        cam.Transform.LookAt(Vector3.Zero);
        var m = MeshFactory.Cube();
        int front = 0;
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var a = m.Vertices[m.Triangles[i]]; var b = m.Vertices[m.Triangles[i + 1]]; var c = m.Vertices[m.Triangles[i + 2]];
            var normal = m.Normals[m.Triangles[i]];
            // Back faces are skipped, since they correctly appear clockwise from here. The test
            // uses the direction from the triangle to the camera, not the camera's forward axis,
            // because perspective makes visibility depend on position.
            if (Vector3.Dot(normal, cam.Transform.Position - a) <= 0) continue;
            front++;
            var sa = cam.WorldToScreenPoint(a); var sb = cam.WorldToScreenPoint(b); var sc = cam.WorldToScreenPoint(c);
            // Twice the signed area of the projected triangle, positive when it runs
            // counter-clockwise with Y pointing up.
            float area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y);
            Assert.True(area > 0, $"front triangle {i / 3} is clockwise on screen");
        }
        Assert.Equal(6, front); // three faces, two triangles each
    }

    [Fact]
    public void Primitive_sizes_follow_the_editor_defaults()
    {
        Assert.Equal(new Vector3(0.5f), MeshFactory.Cube().Bounds.Extents);
        // Extents are half sizes, so the cylinder and capsule are 1 wide and 2 tall. The comparer
        // allows for rounding in the curved shapes, while the flat ones must match exactly.
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), MeshFactory.Cylinder().Bounds.Extents, new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), MeshFactory.Capsule().Bounds.Extents, new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(5f, 0f, 5f), MeshFactory.Plane().Bounds.Extents);
        var plane = MeshFactory.Plane(4, 2, 3);
        // Three segments a side need four vertices a side, so 4 × 4 = 16.
        Assert.Equal(16, plane.VertexCount);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(MeshFactory.Quad().Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Mesh_changes_bump_the_version_and_bad_indices_are_refused()
    {
        var m = MeshFactory.Quad();
        int v = m.Version;
        m.Vertices = m.Vertices.Select(p => p * 2).ToArray();
        Assert.True(m.Version > v);
        // Doubling the corners takes the half size from 0.5 to 1, which shows that the bounds
        // follow newly assigned vertices.
        Assert.Equal(new Vector3(1f, 1f, 0f), m.Bounds.Extents);
        v = m.Version;
        m.MarkChanged();
        Assert.True(m.Version > v);

        var p3 = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var n3 = new Vector3[3]; var uv3 = new Vector2[3];
        // Three vertices allow indices 0 to 2, so 3 is out of range; the next case has two
        // indices, which is no whole triangle. Assert.Throws demands the exact type, so the two
        // errors must stay distinct even though one derives from the other.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Set(p3, n3, uv3, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => m.Set(p3, n3, uv3, new[] { 0, 1 }));
    }

    [Fact]
    public void Recalculated_normals_point_out_of_the_counter_clockwise_side()
    {
        var m = MeshFactory.Quad();
        // The old normals are zeroed first, so correct values can only come from the
        // recalculation.
        m.Normals = new Vector3[m.VertexCount];
        m.RecalculateNormals();
        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }
}

public sealed class Vec3Comparer : IEqualityComparer<Vector3>
{
    readonly float eps;
    public Vec3Comparer(float eps) { this.eps = eps; }
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
    /// <summary>
    /// Vectors within eps count as equal but could hash differently, so a constant is the simple
    /// way to keep equal values on equal hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
