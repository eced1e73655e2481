
/*
 * Checks what RenderQueue.Build gathers from a scene: one pass for each enabled camera, holding
 * sorted lists of opaque meshes, transparent meshes and sprites, plus one light for the queue.
 * Each test opens a host, fills the scene through the Make helpers, builds the queue and reads the
 * passes back, mostly by object name. Others check a sprite's corners, compare the pass matrices
 * with the camera's own mapping, and require a repeated build to allocate nothing.
 */
namespace Fidgetorium.Engine.Tests.Rendering;

public class RenderQueueTests
{
    static Camera MakeCamera(string name, Vector3 position, Vector3 target, float depth = 0)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.LookAt(target);
        cam.Depth = depth;
        return cam;
    }

    /// <summary>
    /// Without a mesh argument the object gets a unit cube. Each call makes its own material, so
    /// setting transparency on one object cannot reach another.
    /// </summary>
    static MeshRenderer MakeMesh(string name, Vector3 position, bool transparent = false, Mesh? mesh = null)
    {
        var mr = new GameObject(name).AddComponent<MeshRenderer>();
        mr.Mesh = mesh ?? MeshFactory.Cube();
        mr.SharedMaterial = new Material { Transparent = transparent };
        mr.Transform.Position = position;
        return mr;
    }

    static SpriteRenderer MakeSprite(string name, Vector3 position, int order)
    {
        var sr = new GameObject(name).AddComponent<SpriteRenderer>();
        // 100 × 50 pixels at 100 pixels per unit make a sprite of 1 × 0.5 world units.
        sr.Sprite = new Sprite(new Texture2D(100, 50), pixelsPerUnit: 100f);
        sr.SortingOrder = order;
        sr.Transform.Position = position;
        return sr;
    }

    static string[] Names(List<MeshDraw> list) => list.Select(d => d.Renderer.GameObject.Name).ToArray();

    [Fact]
    public void Cameras_draw_in_depth_order_and_disabled_ones_are_skipped()
    {
        using var host = Hosts.New();
        var over = MakeCamera("over", new Vector3(0, 0, -5), Vector3.Zero, depth: 5);
        var main = MakeCamera("main", new Vector3(0, 0, -5), Vector3.Zero, depth: -1);
        // Depth 0 would put this camera between the other two, so only its disabled state explains
        // its absence from the result.
        var off = MakeCamera("off", new Vector3(0, 0, -5), Vector3.Zero, depth: 0);
        off.Enabled = false;
        var q = new RenderQueue();
        q.Build(host.Engine);
        Assert.Equal(new[] { main, over }, q.Passes.Select(p => p.Camera));
    }

    [Fact]
    public void Transparent_meshes_come_after_opaque_ones_back_to_front()
    {
        using var host = Hosts.New();
        MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        MakeMesh("solid", Vector3.Zero);
        MakeMesh("glass near", new Vector3(0, 0, -3), transparent: true);
        MakeMesh("glass far", new Vector3(0, 0, 4), transparent: true);
        MakeMesh("glass mid", new Vector3(0, 0, 1), transparent: true);
        var q = new RenderQueue();
        q.Build(host.Engine);
        var pass = q[0];
        Assert.Equal(new[] { "solid" }, Names(pass.Opaque));
        Assert.Equal(new[] { "glass far", "glass mid", "glass near" }, Names(pass.Transparent));
        // The camera stands at z = −10 and the mesh at z = 4, so the depth is 14. It is measured
        // to the object's position; the cube's near face would give 13.5.
        Assert.Equal(14f, pass.Transparent[0].Depth, 3);
    }

    [Fact]
    public void Opaque_meshes_come_front_to_back_so_hidden_ones_fail_the_depth_test_early()
    {
        using var host = Hosts.New();
        MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        // The distances are 16, 6 and 12, created in neither ascending nor descending order, so
        // the expected result needs a real sort.
        MakeMesh("table", new Vector3(0, 0, 6));
        MakeMesh("die", new Vector3(0, 0, -4));
        MakeMesh("tray", new Vector3(0, 0, 2));
        var q = new RenderQueue();
        q.Build(host.Engine);
        Assert.Equal(new[] { "die", "tray", "table" }, Names(q[0].Opaque));
    }

    [Fact]
    public void Hidden_objects_are_not_drawn()
    {
        using var host = Hosts.New();
        var cam = MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        // This clears bit 3 alone, so the camera skips layer 3 and still sees the other layers.
        cam.CullingMask = ~(1 << 3);
        MakeMesh("visible", Vector3.Zero);
        // From here on each object has one reason of its own to be left out, so a name that turns
        // up in the result points at the check that failed.
        MakeMesh("behind", new Vector3(0, 0, -20));
        MakeMesh("far left", new Vector3(-40, 0, 0));
        MakeMesh("beyond far clip", new Vector3(0, 0, 2000));
        MakeMesh("other layer", Vector3.Zero).GameObject.Layer = 3;
        MakeMesh("inactive", Vector3.Zero).GameObject.SetActive(false);
        MakeMesh("disabled", Vector3.Zero).Enabled = false;
        var parent = new GameObject("parent");
        MakeMesh("under inactive parent", Vector3.Zero).Transform.SetParent(parent.Transform);
        // The child itself stays active and enabled; it must vanish because an ancestor is
        // inactive.
        parent.SetActive(false);
        var q = new RenderQueue();
        q.Build(host.Engine);
        Assert.Equal(new[] { "visible" }, Names(q[0].Opaque));
    }

    [Fact]
    public void A_big_mesh_whose_centre_is_off_screen_is_still_drawn()
    {
        using var host = Hosts.New();
        MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        // The floor is 40 wide around x = −15, so it spans x from −35 to 5 and crosses the
        // camera's axis. Culling by the centre alone would drop it.
        MakeMesh("wide floor", new Vector3(-15, 0, 0), mesh: MeshFactory.Plane(40, 40, 1));
        var q = new RenderQueue();
        q.Build(host.Engine);
        Assert.Single(q[0].Opaque);
    }

    [Fact]
    public void Sprites_sort_by_order_then_far_to_near()
    {
        using var host = Hosts.New();
        MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        MakeSprite("front low", new Vector3(0, 0, -2), 0);
        MakeSprite("back low", new Vector3(0, 0, 3), 0);
        // The farthest sprite, 15 from the camera, has the highest order and is still drawn last,
        // while the nearest comes before it. Distance only decides between sprites of equal order,
        // here the two at 0: 13 away, then 8.
        MakeSprite("top", new Vector3(0, 0, 5), 2);
        MakeSprite("middle", new Vector3(0, 0, -5), 1);
        var q = new RenderQueue();
        q.Build(host.Engine);
        Assert.Equal(new[] { "back low", "front low", "middle", "top" }, q[0].Sprites.Select(s => s.Renderer.GameObject.Name));
    }

    [Fact]
    public void A_sprite_quad_has_its_world_size_around_the_pivot_and_flips_its_uvs()
    {
        using var host = Hosts.New();
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        var tex = new Texture2D(200, 100);
        // The rect takes the right half of the texture, so u runs from 0.5 to 1. Its 100 × 100
        // pixels at 50 per unit give 2 × 2 units, which the scale below widens to 4 × 2. The pivot
        // is the middle of the left edge, so from (1, 2, 3) the quad covers x 1 to 5 and y 1 to 3.
        sr.Sprite = new Sprite(tex, new Rect(100, 0, 100, 100), new Vector2(0f, 0.5f), pixelsPerUnit: 50f);
        sr.Transform.Position = new Vector3(1, 2, 3);
        sr.Transform.LocalScale = new Vector3(2, 1, 1);
        sr.FlipX = true;
        var d = RenderQueue.MakeSprite(sr);
        Assert.Equal(new Vector3(1, 1, 3), d.P0);
        Assert.Equal(new Vector3(5, 1, 3), d.P1);
        Assert.Equal(new Vector3(5, 3, 3), d.P2);
        Assert.Equal(new Vector3(1, 3, 3), d.P3);
        // Flipping swaps u between the left and right corners and leaves the positions alone: the
        // lower left corner now reads u = 1 and the upper right one 0.5.
        Assert.Equal(new Vector2(1f, 0f), d.UV0);
        Assert.Equal(new Vector2(0.5f, 1f), d.UV2);
    }

    [Fact]
    public void The_light_comes_from_the_first_enabled_light_or_the_fallback()
    {
        using var host = Hosts.New();
        MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        var q = new RenderQueue();
        q.Build(host.Engine);
        var settings = RenderSettings.Of(host.Engine);
        Assert.Equal(settings.FallbackLightColor, q.LightColor);

        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Color = new Color(1f, 0.5f, 0.25f);
        sun.Intensity = 2f;
        sun.Transform.EulerAngles = new Vector3(90, 0, 0); // straight down
        // The same queue is built again, so the fallback colour from the first build must be
        // overwritten. The result is colour times intensity, which may exceed 1.
        q.Build(host.Engine);
        Assert.Equal(new Color(2f, 1f, 0.5f), q.LightColor);
        // The direction is the way the light travels, not the way towards its source.
        Assert.Equal(-Vector3.UnitY, q.LightDirection, new Vec3Comparer(1e-5f));
    }

    [Theory]
    [InlineData(false, 1f, 2f, 5f)]
    [InlineData(false, -3f, -1f, 20f)]
    [InlineData(true, 1.5f, -2f, 8f)]
    public void The_projection_agrees_with_the_camera_mapping(bool orthographic, float x, float y, float z)
    {
        using var host = Hosts.New();
        var cam = MakeCamera("cam", new Vector3(2, 3, -6), new Vector3(0, 0, 4));
        cam.Orthographic = orthographic;
        // The viewport is given as fractions of the screen and starts away from the corner, so a
        // mapping that ignored the pass rectangle's offset would fail.
        cam.Viewport = new Rect(0.25f, 0.5f, 0.5f, 0.5f);
        var q = new RenderQueue();
        q.Build(host.Engine);
        var pass = q[0];
        var world = new Vector3(x, y, z);
        // System.Numerics multiplies row vectors from the left, so the view comes first in the
        // product.
        var clip = Vector4.Transform(new Vector4(world, 1), pass.View * pass.Projection);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var expected = cam.WorldToScreenPoint(world);
        var r = pass.PixelRect;
        // Maps −1 to 1 onto the pass's pixel rectangle: 0 lands in its middle. The last argument
        // compares to two decimals of a pixel.
        Assert.Equal(expected.X, r.X + (ndc.X * 0.5f + 0.5f) * r.Width, 2);
        Assert.Equal(expected.Y, r.Y + (ndc.Y * 0.5f + 0.5f) * r.Height, 2);
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void Rebuilding_an_unchanged_scene_allocates_nothing()
    {
        using var host = Hosts.New();
        MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        MakeCamera("overlay", new Vector3(0, 0, -10), Vector3.Zero, depth: 1).ClearBackground = false;
        // Every fourth index, 0, 4, 8, 12 and 16, is transparent, which gives the 5 transparent
        // and 15 opaque meshes counted at the end.
        for (int i = 0; i < 20; i++) MakeMesh($"m{i}", new Vector3(i % 5 - 2, i / 5 - 2, i % 3), transparent: i % 4 == 0);
        for (int i = 0; i < 10; i++) MakeSprite($"s{i}", new Vector3(i - 5, 0, i % 3), i % 3);
        new GameObject("sun").AddComponent<Light>();
        new GameObject("fx").AddComponent<ParticleSystem>();
        var q = new RenderQueue();
        q.Build(host.Engine);
        // The builds before the measurement let the queue allocate what it needs and reuse it
        // afterwards. The counter covers the current thread only, so work on other threads does
        // not disturb it.
        q.Build(host.Engine);
        long before = GC.GetAllocatedBytesForCurrentThread();
        q.Build(host.Engine);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // These counts show that the measured build really processed the scene, since an empty
        // queue would also allocate nothing.
        Assert.Equal(15, q[0].Opaque.Count);
        Assert.Equal(5, q[0].Transparent.Count);
    }
}
