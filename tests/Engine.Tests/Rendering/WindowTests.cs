/*
 * Draws small scenes in a real window and checks the pixels, the drawing counters, mouse mapping,
 * the font atlas and audio playback. A drawing test creates the host, builds its objects, opens
 * the window on the host's engine, then runs or captures frames. Capturing draws a frame of its
 * own, so changes made just before it show, and statistics read after it describe it. Overlay
 * positions measure Y up from the bottom while captured frames count rows from the top, so many
 * samples use the height minus Y. Using declarations dispose in reverse order, closing the window
 * before the host.
 */
using Fidgetorium.Engine.Raylib;
using Xunit.Abstractions;

namespace Fidgetorium.Engine.Tests.Rendering;

/// <summary>Raylib has one window per process: window tests run one at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }

/// <summary>
/// Opens the real window host. Needs a display (run under xvfb-run on a machine without one);
/// without DISPLAY the tests return early and say so.
/// </summary>
[Collection("Window")]
public class WindowTests
{
    const string CjkFont = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc";
    readonly ITestOutputHelper output;
    public WindowTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// When this returns true the caller must return at once; the test then counts as passed, and
    /// the line written here is the sign that nothing was checked.
    /// </summary>
    bool NoDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        output.WriteLine("skipped: no DISPLAY (run under xvfb-run to open the window)");
        return true;
    }

    /// <summary>An orthographic camera two units high over a black background, five units back from the origin.</summary>
    static Camera BlackOrthographicCamera()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 1f;
        cam.BackgroundColor = Color.Black;
        cam.Transform.Position = new Vector3(0, 0, -5);
        return cam;
    }

    /// <summary>
    /// Vertical sync is off so that frames need not wait for the display. The default size equals
    /// the 270 by 480 game screen, so there are no bars around it. The caller owns the window and
    /// disposes it.
    /// </summary>
    static WindowHost Open(GameEngine engine, int width = 270, int height = 480, string? font = null) =>
        new(engine, new WindowHostOptions { Width = width, Height = height, VSync = false, NoAudio = true, FontPath = font });

    /// <summary>
    /// Point filtering keeps texels from blending into each other, so an edited block has a sharp
    /// edge even when the texture is stretched over the screen.
    /// </summary>
    static Texture2D Solid(int size, Color32 c)
    {
        var t = new Texture2D(size, size) { Filter = FilterMode.Point };
        t.Fill(c);
        return t;
    }

    /// <summary>
    /// Compares red, green and blue one by one and ignores alpha. The tolerance is inclusive: with
    /// the default 8, 51 matches 59 but not 60.
    /// </summary>
    static bool Near(Color32 a, Color32 b, int tolerance = 8) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    [Fact]
    public void A_small_scene_draws_a_frame_that_is_not_blank()
    {
        if (NoDisplay()) return;
        using var host = Hosts.New();
        var engine = host.Engine;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.2f, 0.4f, 0.6f);
        cam.Transform.Position = new Vector3(0, 1.5f, -4f);
        cam.Transform.LookAt(Vector3.Zero);
        new GameObject("sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);
        foreach (var (mesh, x, color) in new[] { (MeshFactory.Cube(), -1f, Color.Red), (MeshFactory.Sphere(), 1f, Color.Green) })
        {
            var mr = new GameObject("solid").AddComponent<MeshRenderer>();
            mr.Mesh = mesh;
            mr.SharedMaterial = new Material { Color = color };
            mr.Transform.Position = new Vector3(x, 0, 0);
        }
        using var window = Open(engine);
        var canvas = window.Renderer.Overlay; // drawn after the interface, kept between frames
        canvas.AddRect(new Rect(10, 10, 40, 30), null, new Rect(0, 0, 1, 1), Color.Yellow);
        canvas.AddText("Hi", new Vector2(60, 470), 24, Color.White);
        Assert.True(engine.HasWindow);
        for (int i = 0; i < 3; i++) window.RunFrame();
        var frame = window.CaptureFrame();

        Assert.Equal(engine.Screen.Width, frame.Width);
        Assert.Equal(engine.Screen.Height, frame.Height);
        var distinct = new HashSet<Color32>(frame.Pixels);
        output.WriteLine($"{frame.Width}x{frame.Height}, {distinct.Count} colours");
        // Shading over the lit solids gives many colours; a frame with just the background and the
        // yellow rectangle would have two.
        Assert.True(distinct.Count >= 16, $"only {distinct.Count} colours");
        // This corner is clear of the solids and the overlay, so it shows the background: 0.2, 0.4
        // and 0.6 times 255 are 51, 102 and 153.
        Assert.True(Near(frame.At(frame.Width - 3, 3), new Color32(51, 102, 153, 255)), $"corner is {frame.At(frame.Width - 3, 3)}");
        // The interface rectangle sits 10..50 px from the left, 10..40 px from the bottom.
        Assert.True(Near(frame.At(30, frame.Height - 25), Color.Yellow.ToColor32()), $"ui rect is {frame.At(30, frame.Height - 25)}");
        Assert.True(Near(frame.At(30, 25), new Color32(51, 102, 153, 255)), "the ui rect must not be drawn upside down");
    }

    [Fact]
    public void Only_the_dirty_rectangle_changes_on_screen_and_row_zero_is_the_bottom()
    {
        if (NoDisplay()) return;
        using var host = Hosts.New();
        var engine = host.Engine;
        var blue = new Color32(0, 0, 255, 255); var yellow = new Color32(255, 255, 0, 255);
        var tex = Solid(32, blue);
        using var window = Open(engine);
        var canvas = window.Renderer.Overlay;
        float w = engine.Screen.Width, h = engine.Screen.Height;
        // The 32 texels are stretched over the whole screen, so the 8 by 8 block set later covers
        // the left quarter of the width and the bottom quarter of the height.
        canvas.AddRect(new Rect(0, 0, w, h), tex, new Rect(0, 0, 1, 1), Color.White);
        window.RunFrame();
        // Drawing uploads the pending pixels and empties the rectangle, so the edit below leaves
        // its own block as the area to upload.
        Assert.True(tex.DirtyRect.IsEmpty);

        var block = new Color32[8 * 8];
        Array.Fill(block, yellow);
        tex.SetPixels(0, 0, 8, 8, block); // bottom-left quarter of a quarter
        var frame = window.CaptureFrame();
        Assert.True(tex.DirtyRect.IsEmpty);
        // 0.9 of the height from the top is 0.1 from the bottom, inside the block. The next two
        // samples leave it upwards and then sideways, at 0.4 of the width, past the block's 0.25.
        Assert.True(Near(frame.At((int)(w * 0.1f), (int)(h * 0.9f)), yellow), $"bottom-left is {frame.At((int)(w * 0.1f), (int)(h * 0.9f))}");
        Assert.True(Near(frame.At((int)(w * 0.1f), (int)(h * 0.1f)), blue), "top-left keeps its colour");
        Assert.True(Near(frame.At((int)(w * 0.4f), (int)(h * 0.9f)), blue), "outside the rectangle keeps its colour");
    }

    /// <summary>
    /// Runs without multisampling and with four samples. The steps build on each other: each frame
    /// is judged against the picture left by the one before, so an extra frame in between would
    /// change what the renderer reports.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void An_unchanged_frame_is_shown_again_and_an_edited_texture_or_a_moved_quad_shows_in_the_next_frame(int samples)
    {
        if (NoDisplay()) return;
        using var host = Hosts.New();
        BlackOrthographicCamera();
        var blue = new Color32(0, 0, 255, 255); var yellow = new Color32(255, 255, 0, 255); var black = new Color32(0, 0, 0, 255);
        using var window = Open(host.Engine);
        window.SetSamples(samples);
        var tex = Solid(8, blue);
        var overlay = window.Renderer.Overlay;
        var at = new Rect(20, 20, 60, 60);
        // The overlay keeps its commands between frames, so it is cleared first; otherwise a moved
        // quad would be drawn in both places.
        void Build(Rect quad)
        {
            overlay.Clear();
            overlay.AddRect(quad, tex, new Rect(0, 0, 1, 1), Color.White);
            overlay.AddRect(new Rect(200, 400, 40, 40), null, new Rect(0, 0, 1, 1), Color.Red); // never changes
        }
        // Turns the centre from bottom-up to top-down rows: the 60 px quad at 20, 20 has its
        // centre at 50, 50, read at row 480 - 1 - 50 = 429.
        Color32 Centre(CapturedFrame f, Rect r) => f.At((int)r.Center.X, f.Height - 1 - (int)r.Center.Y);
        FrameDrawing Last() => window.Renderer.Stats.LastDrawing;

        Build(at);
        window.RunFrame();
        var still = window.CaptureFrame();
        // The capture ran a second frame with the same commands and pixels as the first, so the
        // kept picture was shown.
        Assert.Equal(FrameDrawing.Reused, Last());
        Assert.True(Near(Centre(still, at), blue), $"reused frame shows {Centre(still, at)}");
        Assert.True(Near(still.At(220, still.Height - 420), Color.Red.ToColor32()));

        tex.Fill(yellow); // pixels edited in place: same texture, same commands
        var edited = window.CaptureFrame();
        Assert.Equal(FrameDrawing.Partial, Last());
        Assert.True(Near(Centre(edited, at), yellow), $"edited texture shows {Centre(edited, at)}");

        var moved = new Rect(120, 200, 60, 60);
        Build(moved);
        // Gives the frame as shown and the same frame drawn in full, so an error in the partial
        // redraw appears as a pixel difference. The statistics still describe the shown frame,
        // which the next check relies on.
        var (shown, full) = window.CaptureFrameAndFullRedraw();
        Assert.Equal(FrameDrawing.Partial, Last());
        Assert.True(Near(Centre(shown, moved), yellow), $"moved quad shows {Centre(shown, moved)}");
        // The old place must be redrawn along with the new one, or the quad would leave its image
        // behind.
        Assert.True(Near(Centre(shown, at), black), $"where it was shows {Centre(shown, at)}");
        Assert.Equal(full.Pixels, shown.Pixels); // the part redrawn matches a full redraw exactly

        var again = window.CaptureFrame();
        Assert.Equal(FrameDrawing.Reused, Last());
        Assert.Equal(shown.Pixels, again.Pixels);
        Assert.Equal(0, window.Renderer.DrawCalls); // nothing issued for a reused frame
        // The still and the repeated capture are the two reused frames; the texture edit and the
        // move are the two partial ones.
        Assert.True(window.Stats.ReusedFrames >= 2 && window.Stats.PartialFrames >= 2, $"reused {window.Stats.ReusedFrames}, partial {window.Stats.PartialFrames}");

        // Two frames are run so that the second has nothing new to show and is still drawn, which
        // proves that reuse is off.
        window.FrameReuse = false;
        window.RunFrame();
        window.RunFrame();
        Assert.Equal(FrameDrawing.Full, Last());
        Assert.True(window.Renderer.DrawCalls > 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_frame_where_only_the_interface_changed_draws_no_3D_and_shows_what_a_full_redraw_shows(int samples)
    {
        if (NoDisplay()) return;
        using var host = Hosts.New();
        BlackOrthographicCamera();
        var cube = new GameObject("cube").AddComponent<MeshRenderer>();
        cube.Mesh = MeshFactory.Cube();
        cube.SharedMaterial = new Material { Color = Color.Red, Unlit = true };
        cube.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f); // about 72 px across, in the middle
        using var window = Open(host.Engine);
        window.SetSamples(samples);
        var overlay = window.Renderer.Overlay;
        void Quad(Rect r) { overlay.Clear(); overlay.AddRect(r, null, new Rect(0, 0, 1, 1), Color.Blue); }
        var red = new Color32(255, 0, 0, 255); var blue = new Color32(0, 0, 255, 255);
        // The view is 480 px for two units, so the cube spans 99 to 171 px across and 204 to 276
        // px up; the quad, 115 to 155 by 220 to 260, lies wholly inside it.
        var over = new Rect(115, 220, 40, 40); // over the cube's middle
        Quad(over);
        window.RunFrame();
        window.RunFrame();

        Quad(new Rect(20, 20, 40, 40)); // off the cube: the 3D under where it was shows again
        // Read after the setup frames, which may have been counted too, so the checks below
        // measure the increase.
        int interfaceOnly = window.Stats.InterfaceOnlyFrames;
        var (shown, full) = window.CaptureFrameAndFullRedraw();
        Assert.Equal(FrameDrawing.Partial, window.Renderer.Stats.LastDrawing);
        Assert.Equal(interfaceOnly + 1, window.Stats.InterfaceOnlyFrames);
        Assert.True(Near(shown.At(135, 240), red), $"where the quad was shows {shown.At(135, 240)}");
        Assert.True(Near(shown.At(40, shown.Height - 40), blue), $"the moved quad shows {shown.At(40, shown.Height - 40)}");
        Assert.Equal(full.Pixels, shown.Pixels);

        // Putting the quad back hides the cube without changing it, so the screen changes while no
        // region of the 3D and no mesh is drawn.
        Quad(over);
        window.RunFrame();
        Assert.Equal(FrameDrawing.Partial, window.Renderer.Stats.LastDrawing);
        Assert.Equal(0, window.Renderer.DrawnRegionCount);
        Assert.Equal(0, window.Renderer.Stats.MeshDraws); // no 3D drawn

        // 0.2 units is 48 px, so the cube now spans 147 to 219 px: it still reaches under the
        // quad's right edge, and pixel 195 is on the cube but outside the quad.
        cube.Transform.Position = new Vector3(0.2f, 0, 0); // the 3D changed under the quad: both are redrawn there
        (shown, full) = window.CaptureFrameAndFullRedraw();
        Assert.Equal(FrameDrawing.Partial, window.Renderer.Stats.LastDrawing);
        // The second count comes from the frame that put the quad back; the frame with the moved
        // cube adds none, because its 3D had to be drawn.
        Assert.Equal(interfaceOnly + 2, window.Stats.InterfaceOnlyFrames);
        Assert.True(Near(shown.At(135, 240), blue), $"the quad over the moved cube shows {shown.At(135, 240)}");
        Assert.True(Near(shown.At(135 + 60, 240), red), $"the moved cube shows {shown.At(135 + 60, 240)}");
        Assert.Equal(full.Pixels, shown.Pixels);
    }

    /// <summary>
    /// The order matters: the busy frames leave the kept pictures behind, one calm frame renews
    /// them, the next can reuse them, and the last step takes the 3D from them. Without the calm
    /// frame, reuse would be expected too early.
    /// </summary>
    [Fact]
    public void After_a_run_of_frames_drawn_in_full_the_first_calm_frame_is_drawn_in_full_and_the_next_reuse_it()
    {
        if (NoDisplay()) return;
        using var host = Hosts.New();
        var cam = BlackOrthographicCamera();
        var cube = new GameObject("cube").AddComponent<MeshRenderer>();
        cube.Mesh = MeshFactory.Cube();
        cube.SharedMaterial = new Material { Color = Color.Red, Unlit = true };
        cube.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        using var window = Open(host.Engine);
        window.SetSamples(0);
        var overlay = window.Renderer.Overlay;
        void Quad(Rect r) { overlay.Clear(); overlay.AddRect(r, null, new Rect(0, 0, 1, 1), Color.Blue); }
        var red = new Color32(255, 0, 0, 255); var blue = new Color32(0, 0, 255, 255);
        var over = new Rect(115, 220, 40, 40); // over the cube's middle
        Quad(over);
        // A busy stretch: the background changes every frame, so every frame is drawn in full (shown straight from the 3D).
        for (int i = 0; i < 4; i++)
        {
            // Steps of 0.01 are enough to count as a change, and the largest, 0.03, is about 8 of
            // 255, so the background stays nearly black and is not mistaken for the blue quad.
            cam.BackgroundColor = new Color(0, 0, i * 0.01f, 1);
            window.RunFrame();
            Assert.Equal(FrameDrawing.Full, window.Renderer.Stats.LastDrawing);
        }
        // Calm: nothing changed, but the kept pictures are older than the last frame: drawn in full once more.
        var (shown, full) = window.CaptureFrameAndFullRedraw();
        Assert.Equal(FrameDrawing.Full, window.Renderer.Stats.LastDrawing);
        Assert.Equal(full.Pixels, shown.Pixels);
        window.RunFrame();
        Assert.Equal(FrameDrawing.Reused, window.Renderer.Stats.LastDrawing);

        Quad(new Rect(20, 20, 40, 40)); // only the interface: the 3D kept from the calm frame shows where the quad was
        (shown, full) = window.CaptureFrameAndFullRedraw();
        Assert.Equal(FrameDrawing.Partial, window.Renderer.Stats.LastDrawing);
        Assert.True(Near(shown.At(135, 240), red), $"where the quad was shows {shown.At(135, 240)}");
        Assert.True(Near(shown.At(40, shown.Height - 40), blue), $"the moved quad shows {shown.At(40, shown.Height - 40)}");
        Assert.Equal(full.Pixels, shown.Pixels);
    }

    [Fact]
    public void The_renderer_counts_a_merged_board_as_one_draw_and_quads_of_one_texture_as_one()
    {
        if (NoDisplay()) return;
        using var host = Hosts.New();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -12);
        var board = new GameObject("board");
        board.AddComponent<StaticBatch>();
        var wood = new Material { Color = new Color(0.8f, 0.5f, 0.3f) };
        for (int i = 0; i < 10; i++)
        {
            var cell = new GameObject("cell" + i, board.Transform).AddComponent<MeshRenderer>();
            cell.Mesh = MeshFactory.Cube();
            cell.SharedMaterial = wood;
            cell.IsStatic = true;
            // Ten cells 1.2 apart run from -5.4 to 5.4, which centres the row in front of the
            // camera.
            cell.Transform.LocalPosition = new Vector3(i * 1.2f - 5.4f, 0, 0);
        }
        using var window = Open(host.Engine);
        var tex = Solid(8, new Color32(255, 255, 255, 255));
        for (int i = 0; i < 5; i++) window.Renderer.Overlay.AddRect(new Rect(10 + i * 20, 10, 16, 16), tex, new Rect(0, 0, 1, 1), Color.White);
        window.FrameReuse = false; // the second frame is the same picture: drawn, so there is something to count
        window.RunFrame();
        window.RunFrame();
        // These counts describe the second frame alone, except the total at the end, which also
        // holds the merge made in the first.
        var stats = window.Renderer.Stats;
        Assert.Equal(1, stats.MeshDraws);
        Assert.Equal(1, stats.BatchedDraws);
        Assert.Equal(5, stats.BatchedItems);
        // A cube has 12 triangles and a quad 2, so ten cubes and five quads make 130. They go out
        // as one mesh draw and one batched draw, hence the two draw calls below.
        Assert.Equal(10 * 12 + 5 * 2, stats.Triangles);
        Assert.Equal(2, window.Renderer.DrawCalls);
        Assert.Equal(0, stats.StaticRebuilds); // merged in the first frame only
        Assert.Equal(1, stats.TotalStaticRebuilds);
    }

    [Fact]
    public void Cameras_clear_and_draw_into_their_own_viewports()
    {
        if (NoDisplay()) return;
        using var host = Hosts.New();
        var main = new GameObject("main").AddComponent<Camera>();
        main.BackgroundColor = Color.Red;
        var corner = new GameObject("corner").AddComponent<Camera>();
        corner.BackgroundColor = Color.Blue;
        // The higher depth draws this camera after the main one, whose clear would otherwise paint
        // over the corner.
        corner.Depth = 1;
        corner.Viewport = new Rect(0.5f, 0f, 0.5f, 0.5f); // bottom-right quarter
        using var window = Open(host.Engine);
        var frame = window.CaptureFrame();
        int w = frame.Width, h = frame.Height;
        // Viewport Y counts up from the bottom, so three quarters of the way down the frame is in
        // the lower half. The two red samples each differ from this one in a single axis, so a
        // mix-up in either shows.
        Assert.True(Near(frame.At(w * 3 / 4, h * 3 / 4), Color.Blue.ToColor32()), $"bottom-right is {frame.At(w * 3 / 4, h * 3 / 4)}");
        Assert.True(Near(frame.At(w / 4, h * 3 / 4), Color.Red.ToColor32()));
        Assert.True(Near(frame.At(w * 3 / 4, h / 4), Color.Red.ToColor32()));
    }

    [Fact]
    public void Anti_aliasing_softens_edges_and_changes_while_the_window_runs()
    {
        if (NoDisplay()) return;
        using var host = Hosts.New();
        BlackOrthographicCamera();
        var mr = new GameObject("tilted").AddComponent<MeshRenderer>();
        mr.Mesh = MeshFactory.Quad(1, 1);
        mr.SharedMaterial = new Material { Unlit = true, Color = Color.White };
        // Tilted edges cross pixels at many offsets; upright ones could fall on pixel borders and
        // leave nothing to blend even with multisampling on.
        mr.Transform.EulerAngles = new Vector3(0, 0, 27);
        using var window = Open(host.Engine);

        // Pixels along the tilted edges that are neither the quad nor the background.
        int Blended()
        {
            window.RunFrame();
            var f = window.CaptureFrame();
            // Black is 0 and white 255, and partly covered pixels lie between: about 64, 128 and
            // 191 with four samples, about 128 with two. The bounds take these in and leave out
            // both flat colours.
            return f.Pixels.Count(p => p.R is > 40 and < 215);
        }
        int four = Blended();
        window.SetSamples(0);
        int off = Blended();
        window.SetSamples(2);
        int two = Blended();
        output.WriteLine($"blended edge pixels: 4x {four}, off {off}, 2x {two}; driver offers up to {window.MaxSamples}");
        Assert.True(window.CanChangeSamples, "the GL entry points for a multisampled target were found");
        // Without multisampling a pixel is wholly quad or wholly background, so even one blended
        // pixel would mean that the change had not taken effect.
        Assert.Equal(0, off);
        Assert.True(four > 100, $"4x left {four} blended pixels");
        Assert.True(two > 50, $"2x left {two} blended pixels");
        Assert.Equal(2, window.Samples);
    }

    [Fact]
    public void A_changed_mesh_is_uploaded_again()
    {
        if (NoDisplay()) return;
        using var host = Hosts.New();
        BlackOrthographicCamera();
        // Four units a side more than fills the view, which is two units high, so the middle pixel
        // is on the quad. Being unlit, it shows the vertex colours without shading.
        var quad = MeshFactory.Quad(4, 4);
        var mr = new GameObject("quad").AddComponent<MeshRenderer>();
        mr.Mesh = quad;
        mr.SharedMaterial = new Material { Unlit = true };
        quad.Colors = Enumerable.Repeat(new Color32(255, 0, 0, 255), quad.VertexCount).ToArray();
        using var window = Open(host.Engine);
        var before = window.CaptureFrame();
        // The mesh object stays the same and has already been drawn, so the new colours can show
        // only if the renderer notices the change and uploads them.
        quad.Colors = Enumerable.Repeat(new Color32(0, 255, 0, 255), quad.VertexCount).ToArray();
        var after = window.CaptureFrame();
        var mid = (before.Width / 2, before.Height / 2);
        Assert.True(Near(before.At(mid.Item1, mid.Item2), new Color32(255, 0, 0, 255)), $"before: {before.At(mid.Item1, mid.Item2)}");
        Assert.True(Near(after.At(mid.Item1, mid.Item2), new Color32(0, 255, 0, 255)), $"after: {after.At(mid.Item1, mid.Item2)}");
    }

    /// <summary>
    /// Works out the shading a second time in C# and compares each quad's middle pixel to within 3
    /// of 255, so a change to the shader's lighting terms must be made in Expected as well.
    /// </summary>
    [Fact]
    public void Lit_and_unlit_materials_shade_by_the_lighting_model()
    {
        if (NoDisplay()) return;
        using var host = Hosts.New();
        var engine = host.Engine;
        var cam = BlackOrthographicCamera();
        RenderSettings.Of(engine).AmbientColor = new Color(0.2f, 0.2f, 0.2f);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Color = Color.White;
        sun.Intensity = 0.8f;
        sun.Transform.EulerAngles = new Vector3(20, 0, 0); // from above and behind the camera: a bright face with a highlight
        var colour = new Color(0.6f, 0.3f, 0.2f);
        var emission = new Color(0.05f, 0f, 0.1f);
        // The one in the middle has vertex colours, which tint it.
        var tint = new Color32(255, 128, 64, 255);
        var quads = new[] { ("lit", -0.38f, false), ("lit, vertex colours", 0f, false), ("unlit", 0.38f, true) };
        foreach (var (name, x, unlit) in quads)
        {
            var mr = new GameObject(name).AddComponent<MeshRenderer>();
            mr.Mesh = MeshFactory.Quad(0.3f, 0.3f);
            // The exact comparison picks out the middle quad, as Expected does too; it holds
            // because x comes straight from a literal and is not calculated.
            if (x == 0f) mr.Mesh.Colors = Enumerable.Repeat(tint, mr.Mesh.VertexCount).ToArray();
            mr.SharedMaterial = new Material { Color = colour, Emission = emission, Unlit = unlit };
            mr.Transform.Position = new Vector3(x, 0, 0);
        }
        using var window = Open(engine);
        window.RunFrame();
        var frame = window.CaptureFrame();
        float pixelsPerUnit = frame.Height / 2f;

        // The model: soft wrap diffuse, plus a highlight of power 48 towards the half vector while the face is lit.
        var toLight = -Vector3.Normalize(sun.Transform.Forward);
        var n = -Vector3.UnitZ;
        // The light is 20 degrees off the face normal, so this is about 0.94 and the diffuse part
        // below is (0.94 + 0.25) / 1.25 * 0.8, about 0.76. The wrap keeps some light on a face
        // until this value falls to -0.25.
        float facing = Vector3.Dot(n, toLight);
        float light = MathF.Max((facing + 0.25f) / 1.25f, 0f) * 0.8f;
        Color32 Expected(float x, bool unlit)
        {
            // The direction runs to the camera's position even though the view is orthographic, so
            // the highlight differs a little from quad to quad.
            var toEye = Vector3.Normalize(cam.Transform.Position - new Vector3(x, 0, 0));
            float highlight = MathF.Pow(MathF.Max(Vector3.Dot(n, Vector3.Normalize(toLight + toEye)), 0f), 48f) * 0.3f * (facing >= 0 ? 1 : 0);
            // A highlight near zero would let the test pass with that term missing. For the middle
            // quad the half vector is 10 degrees off the normal, which gives about 0.14.
            Assert.True(highlight > 0.05f, "the highlight shows in this setup");
            var c = x == 0f ? new Color(colour.R * tint.R / 255f, colour.G * tint.G / 255f, colour.B * tint.B / 255f) : colour;
            // Emission is added to lit and unlit quads alike, while ambient, diffuse and highlight
            // reach only the lit ones. The unlit red is 0.6 + 0.05 = 0.65, about 166 of 255.
            return new Color(
                (unlit ? c.R : c.R * (0.2f + light) + 0.8f * highlight) + emission.R,
                (unlit ? c.G : c.G * (0.2f + light) + 0.8f * highlight) + emission.G,
                (unlit ? c.B : c.B * (0.2f + light) + 0.8f * highlight) + emission.B).ToColor32();
        }
        foreach (var (name, x, unlit) in quads)
        {
            // At 240 px per unit the quad at -0.38 lies 91 px left of the centre and is read at
            // 135 - 91 = 44, the middle of its 72 px width.
            var got = frame.At(frame.Width / 2 + (int)MathF.Round(x * pixelsPerUnit), frame.Height / 2);
            Assert.True(Near(got, Expected(x, unlit), 3), $"{name}: {got}, the model gives {Expected(x, unlit)}");
        }
    }

    [Fact]
    public void The_game_screen_is_letterboxed_and_the_mouse_maps_into_it()
    {
        if (NoDisplay()) return;
        using var host = Hosts.New();
        var engine = host.Engine;
        using var window = Open(engine, 400, 480);
        window.RunFrame();
        Assert.Equal(270, engine.Screen.Width);
        Assert.Equal(480, engine.Screen.Height);
        // The 270 px game screen is centred in a 400 px window, which leaves (400 - 270) / 2 = 65
        // px on each side.
        Assert.Equal(65, window.ViewportX);

        var snap = new DeviceSnapshot();
        // Window pixels count down from the top and game positions up from the bottom: X is 75 -
        // 65 = 10 and Y is 480 - 20 = 460.
        MouseAt(window, snap, 65 + 10, 20, new Vector2(10, 460), inside: true);
        Assert.Equal(new Vector2(10, 460), snap.PointerPosition);
        Assert.True(snap.PointerInside);

        // The expected X is 30 - 65 = -35: positions run on past the screen's edge instead of
        // stopping at 0, and the flag marks them as outside.
        MouseAt(window, snap, 30, 20, new Vector2(-35, 460), inside: false); // on the left bar
        Assert.False(snap.PointerInside);
    }

    /// <summary>
    /// Puts the mouse at a window pixel and polls it. The X server may still deliver an older motion event first on
    /// a busy machine, and it tells the window that the pointer entered it only through an event of its own, so the
    /// move is repeated with the events pumped (for a second at most) until the poll reads the expected place and
    /// the expected inside flag.
    /// </summary>
    static void MouseAt(WindowHost window, DeviceSnapshot snap, int x, int y, Vector2 expected, bool inside)
    {
        // Fifty tries 20 ms apart make up the second. If none matches, the method returns without
        // failing and the snapshot holds the last poll, so callers must assert on it.
        for (int attempt = 0; attempt < 50; attempt++)
        {
            Raylib_cs.Raylib.SetMousePosition(x, y);
            window.Input.Poll(snap);
            if (snap.PointerPosition == expected && snap.PointerInside == inside) return;
            Thread.Sleep(20);
            Raylib_cs.Raylib.PollInputEvents();
        }
    }

    [Fact]
    public void The_font_atlas_loads_a_collection_and_grows_for_new_characters()
    {
        if (NoDisplay()) return;
        if (!File.Exists(CjkFont)) { output.WriteLine($"skipped: {CjkFont} is not installed"); return; }
        using var host = Hosts.New();
        using var window = Open(host.Engine, font: CjkFont);
        var font = window.Font;
        Assert.Equal(CjkFont, font.SourcePath);
        int builds = font.Builds, glyphs = font.GlyphCount;

        float width = font.MeasureWidth("信息", 40f);
        // Both missing characters go in with a single rebuild, not one each.
        Assert.Equal(builds + 1, font.Builds);
        Assert.Equal(glyphs + 2, font.GlyphCount);
        Assert.InRange(width, 2 * 40f * 0.9f, 2 * 40f * 1.05f); // full-width characters are one em each
        font.MeasureWidth("信息 Hi", 40f);
        // The two characters are in the atlas by now, and the space, H and i were there before, so
        // nothing is rebuilt.
        Assert.Equal(builds + 1, font.Builds);
        // Opening the window made its font the engine's measurer, so text is measured with the
        // same object that draws it.
        Assert.Same(font, host.Engine.Resources.TextMeasurer);
    }

    /// <summary>
    /// Draws the same text with and without an outline and compares one pixel row of each. The
    /// first two cases leave background between the letters; in the last the outlines meet, where
    /// an outline painted over a neighbour's fill would shorten a white run.
    /// </summary>
    [Theory]
    [InlineData("lI", 2f, false)]
    [InlineData("HIH", 4f, false)]
    [InlineData("HIH", 14f, true)] // the outlines meet between the letters and reach over the neighbours' edges
    public void An_outlined_line_is_ringed_by_its_outline_and_no_letter_loses_fill_to_the_next(string value, float outlinePx, bool outlinesMeet)
    {
        if (NoDisplay()) return;
        using var host = Hosts.New();
        BlackOrthographicCamera();
        using var window = Open(host.Engine);
        var overlay = window.Renderer.Overlay;
        var topLeft = new Vector2(20, 300);
        overlay.AddText(value, topLeft, 80f, Color.White, Color.Red, outlinePx);
        var outlined = MiddleRuns();
        overlay.Clear();
        overlay.AddText(value, topLeft, 80f, Color.White);
        var plain = MiddleRuns();
        output.WriteLine($"outlined: {string.Join(" ", outlined)}\nplain: {string.Join(" ", plain)}");

        // Every letter keeps its whole fill: the same white runs as without an outline.
        var fills = outlined.Where(r => r.Kind == 'W').Select(r => r.Length).ToList();
        var plainFills = plain.Where(r => r.Kind == 'W').Select(r => r.Length).ToList();
        Assert.Equal(plainFills.Count, fills.Count);
        for (int i = 0; i < fills.Count; i++) Assert.InRange(fills[i], plainFills[i] - 1, plainFills[i] + 1);

        // The outline rings the line at its radius, and nothing but outline lies next to a fill.
        float radius = outlinePx * FontAtlas.OutlineReach;
        // Trims the background on both sides and drops the blended pixels, so that each fill's
        // neighbours in the list are outline or bare background. Reversing twice trims the far end
        // and restores the order.
        var inked = outlined.SkipWhile(r => r.Kind == '.').Reverse().SkipWhile(r => r.Kind == '.').Reverse().Where(r => r.Kind != '~').ToList();
        foreach (var end in new[] { inked[0], inked[^1] })
        {
            Assert.Equal('R', end.Kind);
            // Smoothed edge pixels are classed as blends, so the red run can come out shorter than
            // the radius; the lower allowance is the wider one.
            Assert.InRange(end.Length, radius - 1.5f, radius + 1f);
        }
        for (int i = 1; i < inked.Count - 1; i++)
            if (inked[i].Kind == 'W') Assert.True(inked[i - 1].Kind == 'R' && inked[i + 1].Kind == 'R', $"fill {i} is not ringed by outline");
        // With the ends trimmed, any background left is a gap between letters, so there must be
        // one exactly when the outlines do not meet.
        Assert.Equal(outlinesMeet, !inked.Any(r => r.Kind == '.'));

        // Runs of fill (white), outline (red), background and blends along a row through the letters' middle.
        List<(char Kind, int Length)> MiddleRuns()
        {
            window.RunFrame();
            var frame = window.CaptureFrame();
            // The text's top is 300 px above the bottom, so row 480 - 300 + 30 = 210 runs 30 px
            // below it, through the 80 px letters.
            int row = frame.Height - (int)topLeft.Y + 30;
            var runs = new List<(char Kind, int Length)>();
            for (int x = 0; x < frame.Width; x++)
            {
                var p = frame.At(x, row);
                // Green separates white from red, so blue is not looked at. Values between the
                // bounds, such as a red of 100, become blends.
                char kind = p.R > 200 && p.G > 200 ? 'W' : p.R > 150 && p.G < 60 ? 'R' : p.R < 40 ? '.' : '~';
                // The list hands out tuples by value, so a run is lengthened by writing a new
                // tuple back.
                if (runs.Count > 0 && runs[^1].Kind == kind) runs[^1] = (kind, runs[^1].Length + 1);
                else runs.Add((kind, 1));
            }
            return runs;
        }
    }

    [Fact]
    public void Audio_without_a_device_stays_silent_and_with_one_plays()
    {
        // Peaks of 8000 stay well within the 16-bit limit of 32767, so the cast does not distort
        // the wave.
        var clip = new AudioClip("beep", Enumerable.Range(0, 4410).Select(i => (short)(MathF.Sin(i * 0.06f) * 8000)).ToArray());
        using var audio = new RaylibAudioBackend();
        // Looping keeps the voice playing until it is stopped, so the IsPlaying check does not
        // depend on the clip's length.
        var voice = audio.Play(clip, 0.5f, loop: true);
        audio.Update();
        // Without a device, Play hands back null instead of throwing and Update can still be
        // called, so this branch checks just that.
        if (!audio.IsReady)
        {
            output.WriteLine("no audio device: checking the silent path");
            Assert.Null(voice);
            return;
        }
        Assert.NotNull(voice);
        Assert.True(voice!.IsPlaying);
        var second = audio.Play(clip, 0.5f, loop: false);
        Assert.NotNull(second);
        voice.Stop();
        Assert.False(voice.IsPlaying);
    }
}
