using Fidgetorium.Engine.Raylib;
using Xunit.Abstractions;

namespace Fidgetorium.Engine.Tests.Rendering;

public class DynamicBatchTests
{
    /// <summary>
    /// Turned, stretched unevenly along other axes than its own, turned again and moved (a child squashed under a
    /// turned parent): its faces' normals are no longer along the stretch, so only the inverse transpose keeps them square.
    /// </summary>
    static readonly Matrix4x4 Squashed =
        Matrix4x4.CreateFromYawPitchRoll(0.5f, 0.3f, 0.2f) * Matrix4x4.CreateScale(2f, 0.25f, 1f)
        * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.4f, -0.3f) * Matrix4x4.CreateTranslation(3f, -1f, 5f);

    [Fact]
    public void Merged_vertices_are_moved_into_the_world_with_normals_square_to_the_moved_faces()
    {
        var cube = MeshFactory.Cube();
        int n = cube.VertexCount, k = cube.Triangles.Length;
        var positions = new Vector3[n]; var normals = new Vector3[n]; var uv = new Vector2[n];
        var colours = new Color32[n]; var indices = new ushort[k];
        DynamicBatch.Append(cube, Squashed, positions, normals, uv, colours, indices, baseVertex: 100);

        var centre = Vector3.Transform(Vector3.Zero, Squashed);
        for (int i = 0; i < n; i++)
        {
            Assert.True(Vector3.Distance(Vector3.Transform(cube.Vertices[i], Squashed), positions[i]) < 1e-5f, $"vertex {i}");
            Assert.Equal(cube.UV[i], uv[i]);
            Assert.Equal(new Color32(255, 255, 255, 255), colours[i]); // no vertex colours: white
        }
        for (int t = 0; t < k; t += 3)
        {
            int a = indices[t] - 100, b = indices[t + 1] - 100, c = indices[t + 2] - 100;
            Assert.Equal((cube.Triangles[t], cube.Triangles[t + 1], cube.Triangles[t + 2]), (a, b, c));
            // Each corner's normal is square to both edges of its moved face and points away from the cube's centre.
            var normal = Vector3.Normalize(normals[a]);
            var e1 = Vector3.Normalize(positions[b] - positions[a]);
            var e2 = Vector3.Normalize(positions[c] - positions[a]);
            Assert.True(MathF.Abs(Vector3.Dot(normal, e1)) < 1e-4f && MathF.Abs(Vector3.Dot(normal, e2)) < 1e-4f, $"triangle {t / 3}: normal {normal}");
            Assert.True(Vector3.Dot(normal, positions[a] - centre) > 0f, $"triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Missing_normals_texture_coordinates_and_bad_indices_fall_back_as_the_mesh_s_own_copy_does()
    {
        var mesh = new Mesh
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ },
            Triangles = new[] { 0, 1, 7 },
            Colors = new[] { new Color32(10, 20, 30, 40), new Color32(1, 2, 3, 4), new Color32(5, 6, 7, 8) },
        };
        var rotation = Matrix4x4.CreateRotationX(MathF.PI / 2);
        var positions = new Vector3[3]; var normals = new Vector3[3]; var uv = new Vector2[3] { Vector2.One, Vector2.One, Vector2.One };
        var colours = new Color32[3]; var indices = new ushort[3];
        DynamicBatch.Append(mesh, rotation, positions, normals, uv, colours, indices, baseVertex: 9);

        var up = Vector3.TransformNormal(Vector3.UnitY, rotation);
        Assert.All(normals, x => Assert.True(Vector3.Distance(up, x) < 1e-6f, $"normal {x}"));
        Assert.All(uv, x => Assert.Equal(Vector2.Zero, x));
        Assert.Equal(mesh.Colors, colours);
        Assert.Equal(new ushort[] { 9, 10, 9 }, indices);
    }

    public static TheoryData<string, Action<Material>> Changes() => new()
    {
        { "texture", m => m.MainTexture = new Texture2D(2, 2) },
        { "colour", m => m.Color = new Color(1f, 0.5f, 0.5f) },
        { "emission", m => m.Emission = new Color(0.1f, 0f, 0f) },
        { "unlit", m => m.Unlit = true },
        { "double-sided", m => m.DoubleSided = true },
        { "blended", m => m.Transparent = true },
        { "texture scale", m => m.MainTextureScale = new Vector2(2f, 1f) },
        { "texture offset", m => m.MainTextureOffset = new Vector2(0f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Materials_share_a_draw_only_when_every_value_that_shows_is_the_same(string what, Action<Material> change)
    {
        var a = new Material(name: "a") { Color = new Color(0.2f, 0.4f, 0.6f) };
        var copy = new Material(a) { Name = "another name" };
        Assert.True(DynamicBatch.SameLook(a, copy), "a copy with the same values");
        var changed = new Material(a);
        change(changed);
        Assert.False(DynamicBatch.SameLook(a, changed), what);
        Assert.False(DynamicBatch.SameLook(changed, a), what);
    }
}

/// <summary>Small meshes drawn in the window merged and one by one. Needs a display, like <see cref="WindowTests"/>.</summary>
[Collection("Window")]
public class DynamicBatchWindowTests
{
    readonly ITestOutputHelper output;
    public DynamicBatchWindowTests(ITestOutputHelper output) { this.output = output; }

    static MeshRenderer Piece(Mesh mesh, Material material, Vector3 at, Vector3 euler, Vector3 scale)
    {
        var mr = new GameObject("piece").AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SharedMaterial = material;
        mr.Transform.Position = at;
        mr.Transform.EulerAngles = euler;
        mr.Transform.LocalScale = scale;
        return mr;
    }

    [Fact]
    public void Small_meshes_of_one_look_draw_in_one_call_and_give_the_pixels_of_drawing_them_one_by_one()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("skipped: no DISPLAY (run under xvfb-run to open the window)");
            return;
        }
        using var host = Hosts.New();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.1f, 0.1f, 0.15f);
        cam.Transform.Position = new Vector3(0, 2f, -9f);
        cam.Transform.LookAt(Vector3.Zero);
        new GameObject("sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);

        var red = new Material(name: "red") { Color = new Color(0.9f, 0.2f, 0.2f) };
        var sameRed = new Material(red) { Name = "another red" };
        var blue = new Material(name: "blue") { Color = new Color(0.2f, 0.3f, 0.9f) };
        var glass = new Material(name: "glass") { Color = new Color(0.6f, 1f, 0.7f, 0.5f), Transparent = true, DoubleSided = true };
        var smoke = new Material(name: "smoke") { Color = new Color(0.3f, 0.3f, 0.3f, 0.5f), Transparent = true };
        var cube = MeshFactory.Cube(); var ball = MeshFactory.Sphere(0.5f, 12, 8);

        // Opaque: eleven reds (two with a copy of the material, a cube and a ball turned and squashed), interleaved in depth with three blues.
        for (int i = 0; i < 9; i++)
        {
            var material = i % 4 == 3 ? sameRed : red;
            Piece(i % 2 == 0 ? cube : ball, material, new Vector3(-3.2f + i * 0.8f, -1.2f + (i % 3) * 0.7f, (i % 3) * 0.9f), Vector3.Zero, Vector3.One * 0.6f);
        }
        Piece(cube, red, new Vector3(0.3f, 1.4f, -0.5f), new Vector3(30, 50, 20), new Vector3(1.6f, 0.3f, 0.9f));
        Piece(ball, red, new Vector3(-1.4f, 1.3f, -0.6f), new Vector3(10, 40, 60), new Vector3(1.5f, 0.4f, 0.8f));
        for (int i = 0; i < 3; i++)
            Piece(ball, blue, new Vector3(-2.4f + i * 2.2f, 0.2f, -0.4f + i * 0.9f), Vector3.Zero, Vector3.One * 0.7f);
        // Blended, back to front: glass, glass, smoke, a small glass off to the side, glass. The side one lies clear of
        // the smoke, so it can join the first glasses; the last one overlaps the smoke, so it must come after it.
        Piece(ball, glass, new Vector3(0.2f, -0.3f, -1.0f), Vector3.Zero, Vector3.One * 1.6f);
        Piece(cube, glass, new Vector3(0.5f, -0.2f, -1.6f), new Vector3(10, 35, 0), new Vector3(1.2f, 0.7f, 0.2f));
        Piece(ball, smoke, new Vector3(0.8f, -0.1f, -2.2f), Vector3.Zero, Vector3.One * 1.2f);
        Piece(ball, glass, new Vector3(-1.6f, 0.5f, -2.5f), Vector3.Zero, Vector3.One * 0.5f);
        Piece(ball, glass, new Vector3(1.1f, 0f, -2.8f), Vector3.Zero, Vector3.One * 0.9f);

        using var window = new WindowHost(host.Engine, new WindowHostOptions { Width = 270, Height = 480, VSync = false, NoAudio = true });
        window.FrameReuse = false;
        window.RunFrame();
        var merged = window.CaptureFrame();
        int mergedDraws = window.Renderer.Stats.MeshDraws, mergedTriangles = window.Renderer.Stats.Triangles;

        window.Renderer.MergeSmallMeshes = false;
        var oneByOne = window.CaptureFrame();
        int ownDraws = window.Renderer.Stats.MeshDraws, ownTriangles = window.Renderer.Stats.Triangles;

        output.WriteLine($"merged: {mergedDraws} draws, one by one: {ownDraws}");
        // Reds (both materials alike) and blues one draw each; glass, glass, side glass | smoke | glass three.
        Assert.Equal(2 + 3, mergedDraws);
        Assert.Equal(19, ownDraws);
        Assert.Equal(ownTriangles, mergedTriangles);
        // The same geometry: shapes and edges match; shading is moved into the world on the CPU instead of the
        // GPU, so a lit colour may round the other way (one level of one channel) at a few pixels.
        int differing = 0, worst = 0;
        for (int i = 0; i < merged.Pixels.Length; i++)
        {
            Color32 a = merged.Pixels[i], b = oneByOne.Pixels[i];
            if (a == b) continue;
            differing++;
            worst = Math.Max(worst, Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A))));
            output.WriteLine($"({i % merged.Width}, {i / merged.Width}): {a} merged, {b} one by one");
        }
        Assert.True(worst <= 1, $"a pixel differs by {worst} levels");
        Assert.True(differing <= merged.Pixels.Length / 1000, $"{differing} pixels differ between merged and one-by-one drawing");
        Assert.True(new HashSet<Color32>(merged.Pixels).Count > 50, "the scene drew next to nothing");

        // Merging every frame reuses its buffers.
        window.Renderer.MergeSmallMeshes = true;
        long bytes = Allocations.SteadyState(() => window.Renderer.Render(host.Engine, 0, 0, 270, 480), warmup: 10, frames: 20);
        Assert.Equal(5, window.Renderer.Stats.MeshDraws);
        Assert.Equal(0, bytes);
    }
}
