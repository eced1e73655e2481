/*
 * Feeds successive frames to a FrameReuse and checks whether each is drawn in full, in part or not
 * at all. The helper Frame records a canvas, and a render queue where there is one, then takes the
 * decision; regions are read from the same FrameReuse afterwards. That object carries the state:
 * each frame is compared with the one before it, so the order of Frame calls inside a test is part
 * of the test. Tests with a 3D scene rebuild the queue before each frame and use projected world
 * points to find the pixels that should or should not be redrawn.
 */
namespace Fidgetorium.Engine.Tests.Rendering;

/// <summary>What counts as a changed frame, and which part of the screen a change damages.</summary>
public class FrameReuseTests
{
    /// <summary>
    /// Frame size in pixels. Tests with a camera resize the engine's screen to the same values, so
    /// projected points and damage regions share one coordinate space.
    /// </summary>
    const int W = 540, H = 960;
    static readonly Rect Whole = new(0, 0, 1, 1);
    static readonly ApproximateTextMeasurer Measurer = new();

    /// <summary>One frame of a canvas (and optionally a scene) through the reuse decision.</summary>
    static FrameDrawing Frame(FrameReuse reuse, CanvasDrawList canvas, RenderQueue? queue = null, ulong hostState = 1)
    {
        // Begin opens the record of this frame, the draws are added to it, and Decide compares it
        // with the last one. The frame then becomes the baseline for the next call, so a call
        // whose result is ignored still matters: it sets what the following frame is compared
        // with.
        var s = reuse.Begin(W, H, hostState);
        if (queue != null) s.AddQueue(queue);
        s.AddCanvas(canvas, Measurer);
        return reuse.Decide();
    }

    /// <summary>A camera ten units in front of the origin, looking at it.</summary>
    static Camera CameraAtTen()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>A mesh with a material of its own, at <paramref name="at"/>.</summary>
    static MeshRenderer Solid(string name, Mesh mesh, Vector3 at = default)
    {
        var mr = new GameObject(name).AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        // A material for each renderer, so a colour changed through one of them cannot alter the
        // draws of another.
        mr.SharedMaterial = new Material();
        mr.Transform.Position = at;
        return mr;
    }

    /// <summary>
    /// Edges may coincide, so a rectangle covers itself. A false result only means that some part
    /// sticks out; for the 1×1 rectangles used as probes it means the pixel is outside altogether.
    /// </summary>
    static bool Covers(RectInt outer, RectInt inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax;

    /// <summary>
    /// The bounding box of the regions from the last decision, gaps between them included. A pixel
    /// outside it is therefore outside every region, but one inside it may lie between two. The
    /// union starts from an empty rectangle, which must not pull the result towards (0, 0).
    /// </summary>
    static RectInt Damage(FrameReuse reuse)
    {
        RectInt all = default;
        for (int i = 0; i < reuse.RegionCount; i++) all = RectInt.Union(all, reuse.Region(i));
        return all;
    }

    [Fact]
    public void The_first_frame_and_one_after_forgetting_are_drawn_in_full_and_an_unchanged_one_is_reused()
    {
        var reuse = new FrameReuse();
        var canvas = new CanvasDrawList();
        canvas.AddRect(new Rect(10, 10, 50, 50), null, Whole, Color.Red);
        canvas.AddText("score 12", new Vector2(100, 900), 32, Color.White);
        Assert.Equal(FrameDrawing.Full, Frame(reuse, canvas));
        Assert.Equal(FrameDrawing.Reused, Frame(reuse, canvas));
        // With the baseline dropped there is nothing to compare with, so the same canvas that was
        // just reused is drawn in full again.
        reuse.Forget(); // the target was re-created
        Assert.Equal(FrameDrawing.Full, Frame(reuse, canvas));
        Assert.Equal(FrameDrawing.Full, Frame(reuse, canvas, hostState: 2)); // anti-aliasing or window size changed
        // The new host state became part of the baseline with the full frame before, so repeating
        // it counts as unchanged.
        Assert.Equal(FrameDrawing.Reused, Frame(reuse, canvas, hostState: 2));
    }

    [Fact]
    public void Pixels_edited_in_place_change_the_frame_where_the_texture_is_drawn()
    {
        var reuse = new FrameReuse();
        var mask = new Texture2D(16, 16);
        var canvas = new CanvasDrawList();
        canvas.AddRect(new Rect(100, 200, 64, 64), mask, Whole, Color.White);
        canvas.AddRect(new Rect(300, 600, 40, 40), null, Whole, Color.Blue);
        Frame(reuse, canvas);
        // Shows that the texture alone does not prevent reuse, so the partial frame below can only
        // come from the edited pixel.
        Assert.Equal(FrameDrawing.Reused, Frame(reuse, canvas));

        mask.SetPixel(3, 3, new Color32(0, 0, 0, 0)); // an erase mask's stroke: same texture, same list
        Assert.Equal(FrameDrawing.Partial, Frame(reuse, canvas));
        Assert.True(Covers(Damage(reuse), new RectInt(100, 200, 64, 64)), $"damage {Damage(reuse)}");
        Assert.False(Covers(Damage(reuse), new RectInt(300, 600, 40, 40)), "the untouched quad is not redrawn");
        // An edit counts once: the partial frame recorded the texture's new content, and the next
        // frame matches it.
        Assert.Equal(FrameDrawing.Reused, Frame(reuse, canvas));
    }

    /// <summary>
    /// MustCover joins the old and new places. The moved quad goes from 100–150 to 140–190 across
    /// and from 100–150 to 130–180 up, which gives (100, 100, 90, 80). Text at y 500 with size 20
    /// must cover 480 to 500, because y grows upwards and the text hangs below its position. The
    /// moved clip still contains the whole quad, yet the changed clip alone makes the quad count as
    /// changed.
    /// </summary>
    [Fact]
    public void Changes_damage_the_old_and_new_places_of_what_changed()
    {
        // Each case: the second frame's commands after a first frame of a quad at (100, 100) and a text line.
        var cases = new (string Name, Action<CanvasDrawList> Second, RectInt MustCover)[]
        {
            ("moved quad", c => { c.AddRect(new Rect(140, 130, 50, 50), null, Whole, Color.Red); c.AddText("hi", new Vector2(300, 500), 20, Color.White); },
                new RectInt(100, 100, 90, 80)),
            ("recoloured quad", c => { c.AddRect(new Rect(100, 100, 50, 50), null, Whole, Color.Green); c.AddText("hi", new Vector2(300, 500), 20, Color.White); },
                new RectInt(100, 100, 50, 50)),
            ("changed text", c => { c.AddRect(new Rect(100, 100, 50, 50), null, Whole, Color.Red); c.AddText("hi!", new Vector2(300, 500), 20, Color.White); },
                new RectInt(300, 480, 30, 20)),
            ("outline recoloured", c => { c.AddRect(new Rect(100, 100, 50, 50), null, Whole, Color.Red); c.AddText("hi", new Vector2(300, 500), 20, Color.White, Color.Black, 2f); },
                new RectInt(300, 480, 30, 20)),
            ("removed quad", c => c.AddText("hi", new Vector2(300, 500), 20, Color.White),
                new RectInt(100, 100, 50, 50)),
            ("added quad", c => { c.AddRect(new Rect(100, 100, 50, 50), null, Whole, Color.Red); c.AddRect(new Rect(400, 50, 20, 20), null, Whole, Color.Red); c.AddText("hi", new Vector2(300, 500), 20, Color.White); },
                new RectInt(400, 50, 20, 20)),
            ("clip moved", c => { c.PushClip(new Rect(90, 90, 80, 80)); c.AddRect(new Rect(100, 100, 50, 50), null, Whole, Color.Red); c.PopClip(); c.AddText("hi", new Vector2(300, 500), 20, Color.White); },
                new RectInt(100, 100, 50, 50)),
        };
        foreach (var (name, second, mustCover) in cases)
        {
            // A new FrameReuse for each case keeps the cases independent; the first frame is
            // always the same quad and text.
            var reuse = new FrameReuse();
            var a = new CanvasDrawList();
            a.AddRect(new Rect(100, 100, 50, 50), null, Whole, Color.Red);
            a.AddText("hi", new Vector2(300, 500), 20, Color.White);
            Frame(reuse, a);
            var b = new CanvasDrawList();
            second(b);
            Assert.True(FrameDrawing.Partial == Frame(reuse, b), name);
            var damage = Damage(reuse);
            Assert.True(Covers(damage, mustCover), $"{name}: damage {damage} misses {mustCover}");
            // The upper bound keeps a decision that damages nearly everything from passing the
            // cover check: a quarter of the frame is 129,600 pixels, while the largest area that
            // must be covered is 7,200.
            Assert.True((long)damage.Width * damage.Height < W * H / 4, $"{name}: damage {damage} is far larger than the change");
        }
    }

    [Fact]
    public void Distant_changes_are_separate_regions_and_a_large_or_busy_change_is_drawn_in_full()
    {
        var reuse = new FrameReuse();
        // The pulse widens the title and the button but leaves the backdrop and the number and
        // order of draws alone, so exactly two draws differ between two pulses.
        CanvasDrawList Two(float pulse)
        {
            var c = new CanvasDrawList();
            c.AddRect(new Rect(0, 0, W, H), null, Whole, Color.Gray); // the backdrop, unchanged
            c.AddRect(new Rect(100, 800, 100 + pulse, 60), null, Whole, Color.Red); // a title near the top
            c.AddRect(new Rect(200, 100, 120 + pulse, 50), null, Whole, Color.Green); // a button near the bottom
            return c;
        }
        Frame(reuse, Two(0));
        Assert.Equal(FrameDrawing.Partial, Frame(reuse, Two(4)));
        // The title starts at y 800 and the button ends at y 150. One region around both would
        // redraw the unchanged space between them.
        Assert.Equal(2, reuse.RegionCount);
        Assert.True(RectInt.Intersect(reuse.Region(0), reuse.Region(1)).IsEmpty, "regions never overlap");

        var big = new CanvasDrawList();
        big.AddRect(new Rect(0, 0, W, H), null, Whole, Color.Black); // the backdrop changed colour
        Assert.Equal(FrameDrawing.Full, Frame(reuse, big));

        // Taken from the limit itself, so the test still exceeds it if the limit is changed. The
        // squares stand 100 to a row, 5 pixels apart: number 123 lands at (115, 5).
        int many = reuse.MaxChangedDraws + 20;
        var busy = new CanvasDrawList();
        for (int i = 0; i < many; i++) busy.AddRect(new Rect(i % 100 * 5, i / 100 * 5, 4, 4), null, Whole, Color.White);
        // Only sets the baseline. The next list shifts every square up by one pixel, so all of
        // them differ and their count is over the limit.
        Frame(reuse, busy);
        var busier = new CanvasDrawList();
        for (int i = 0; i < many; i++) busier.AddRect(new Rect(i % 100 * 5, i / 100 * 5 + 1, 4, 4), null, Whole, Color.White);
        Assert.Equal(FrameDrawing.Full, Frame(reuse, busier)); // more changed draws than is worth comparing
        // Turning partial drawing off does not turn reuse off: the list drawn last is still
        // reused, and a different one is drawn in full.
        reuse.AllowPartial = false;
        Assert.Equal(FrameDrawing.Reused, Frame(reuse, busier));
        Assert.Equal(FrameDrawing.Full, Frame(reuse, busy));
    }

    [Fact]
    public void A_moved_mesh_damages_where_it_was_and_is_on_screen_and_a_moved_camera_redraws_everything()
    {
        using var host = Hosts.New();
        host.Engine.Screen.Resize(W, H);
        var cam = CameraAtTen();
        var cube = Solid("cube", MeshFactory.Cube());
        var still = Solid("still", MeshFactory.Sphere(), new Vector3(0, 6, 0));
        var queue = new RenderQueue();
        var canvas = new CanvasDrawList();
        var reuse = new FrameReuse();

        queue.Build(host.Engine);
        Frame(reuse, canvas, queue);
        // Built again from an unchanged scene: the comparison must go by what the queue holds, not
        // by whether it was rebuilt.
        queue.Build(host.Engine);
        Assert.Equal(FrameDrawing.Reused, Frame(reuse, canvas, queue));

        // Taken before the cube moves. The old place has to be redrawn as well, or the cube's
        // earlier image would stay on screen.
        var from = cam.WorldToScreenPoint(Vector3.Zero);
        cube.Transform.Position = new Vector3(1.5f, 0, 0);
        var to = cam.WorldToScreenPoint(cube.Transform.Position);
        queue.Build(host.Engine);
        Assert.Equal(FrameDrawing.Partial, Frame(reuse, canvas, queue));
        var damage = Damage(reuse);
        foreach (var p in new[] { from, to })
            Assert.True(Covers(damage, new RectInt((int)p.X, (int)p.Y, 1, 1)), $"damage {damage} misses the cube at {p}");
        var sphere = cam.WorldToScreenPoint(still.Transform.Position);
        Assert.False(Covers(damage, new RectInt((int)sphere.X, (int)sphere.Y, 1, 1)), "the still sphere is not redrawn");

        // The cube stays where it is and keeps the same material object, so only the colour value
        // can make this frame differ.
        cube.SharedMaterial!.Color = Color.Red; // material values count too
        queue.Build(host.Engine);
        Assert.Equal(FrameDrawing.Partial, Frame(reuse, canvas, queue));

        // Even a small camera move shifts everything in view, so the still sphere can no longer be
        // kept either.
        cam.Transform.Position = new Vector3(0, 0.1f, -10);
        queue.Build(host.Engine);
        Assert.Equal(FrameDrawing.Full, Frame(reuse, canvas, queue));
    }

    [Fact]
    public void Particles_and_a_trail_damage_only_around_themselves()
    {
        using var host = Hosts.New();
        host.Engine.Screen.Resize(W, H);
        var cam = CameraAtTen();
        // The cube stands on the right while the sparks and the trail stay on the left. A bounding
        // box around both of them therefore still misses the cube, which lets the checks below use
        // Damage.
        var still = Solid("still", MeshFactory.Cube(), new Vector3(2, 3, 0));
        var sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
        sparks.Transform.Position = new Vector3(-2, -3, 0);
        sparks.StartSize = 0.3f;
        var comet = new GameObject("comet").AddComponent<TrailRenderer>();
        comet.Transform.Position = new Vector3(-2, 3, 0);
        var queue = new RenderQueue();
        var canvas = new CanvasDrawList();
        var reuse = new FrameReuse();
        var cube = cam.WorldToScreenPoint(still.Transform.Position);
        var cubePixel = new RectInt((int)cube.X, (int)cube.Y, 1, 1);

        // The baseline is taken before any particle is emitted, so the sparks appear as new draws
        // in the next frame.
        queue.Build(host.Engine);
        Frame(reuse, canvas, queue);
        sparks.Emit(20);
        host.Engine.Step(1f / 60);
        queue.Build(host.Engine);
        Assert.Equal(FrameDrawing.Partial, Frame(reuse, canvas, queue));
        var damage = Damage(reuse);
        var spark = cam.WorldToScreenPoint(sparks.Transform.Position);
        Assert.True(Covers(damage, new RectInt((int)spark.X, (int)spark.Y, 1, 1)), $"damage {damage} misses the sparks at {spark}");
        Assert.False(Covers(damage, cubePixel), "the still cube is not redrawn for the sparks");

        // No frame is recorded between clearing the sparks and the end of the trail's movement.
        // The baseline still holds the sparks, so the next comparison has to damage their old
        // place along with the trail.
        sparks.Stop(clear: true);
        // Ten steps of 0.1 take the comet from x −2 to −1 and give the trail some length. They are
        // compared as one change, since the queue is built only after the loop.
        for (int i = 0; i < 10; i++)
        {
            comet.Transform.Position += new Vector3(0.1f, 0, 0);
            host.Engine.Step(1f / 60);
        }
        queue.Build(host.Engine);
        Assert.Equal(FrameDrawing.Partial, Frame(reuse, canvas, queue));
        damage = Damage(reuse);
        var head = cam.WorldToScreenPoint(comet.Transform.Position);
        Assert.True(Covers(damage, new RectInt((int)head.X, (int)head.Y, 1, 1)), $"damage {damage} misses the trail's head at {head}");
        Assert.True(Covers(damage, new RectInt((int)spark.X, (int)spark.Y, 1, 1)), "the cleared sparks are redrawn where they were");
        Assert.False(Covers(damage, cubePixel), "the still cube is not redrawn for the trail");
    }

    [Fact]
    public void A_change_to_the_interface_alone_leaves_the_3D_alone_and_a_change_to_the_3D_redraws_it_there_only()
    {
        using var host = Hosts.New();
        host.Engine.Screen.Resize(W, H);
        var cam = CameraAtTen();
        var cube = Solid("cube", MeshFactory.Cube());
        var queue = new RenderQueue();
        var button = new Rect(200, 100, 120, 50); // far below the cube
        CanvasDrawList Interface(Color buttonColour, bool badge)
        {
            var c = new CanvasDrawList();
            c.AddRect(button, null, Whole, buttonColour);
            c.AddText("play", new Vector2(230, 130), 24, Color.White);
            if (badge) c.AddRect(new Rect(20, 900, 30, 30), null, Whole, Color.Red); // the list grows: a run of new draws
            return c;
        }
        RectInt At(Vector3 world) { var p = cam.WorldToScreenPoint(world); return new RectInt((int)p.X, (int)p.Y, 1, 1); }
        // Looks at the regions one by one rather than at their bounding box, which could take in
        // the button when only places around it are redrawn. The region getter is passed in so
        // that the same check serves the whole-frame regions and the 3D ones.
        bool AnyCovers(int count, Func<int, RectInt> region, RectInt what)
        {
            for (int i = 0; i < count; i++) if (Covers(region(i), what)) return true;
            return false;
        }
        // The middle of the button: 200 + 120 / 2 across and 100 + 50 / 2 up. The badge's probe at
        // (35, 915) is found the same way.
        var buttonCentre = new RectInt(260, 125, 1, 1);

        // Each case: what changes from the frame before; whether the 3D must be redrawn, and where the changes are.
        var cases = new (string Name, Vector3 CubeAt, Color Button, bool Badge, bool Scene, RectInt[] Changed)[]
        {
            ("button recoloured", Vector3.Zero, Color.Green, false, false, new[] { buttonCentre }),
            ("badge added", Vector3.Zero, Color.Green, true, false, new[] { new RectInt(35, 915, 1, 1) }),
            ("badge removed", Vector3.Zero, Color.Green, false, false, new[] { new RectInt(35, 915, 1, 1) }),
            ("cube moved", new Vector3(1.5f, 0, 0), Color.Green, false, true, new[] { At(Vector3.Zero), At(new Vector3(1.5f, 0, 0)) }),
            ("cube moved and button recoloured", new Vector3(0, 1.5f, 0), Color.Blue, false, true, new[] { At(new Vector3(1.5f, 0, 0)), At(new Vector3(0, 1.5f, 0)), buttonCentre }),
        };
        // One FrameReuse runs through all the cases, and each case is compared with the one before
        // it, so their order matters: the badge can only be removed after it was added. The
        // baseline is a red button, no badge and the cube at the origin.
        var reuse = new FrameReuse();
        queue.Build(host.Engine);
        Assert.Equal(FrameDrawing.Full, Frame(reuse, Interface(Color.Red, false), queue));
        foreach (var (name, cubeAt, colour, badge, scene, changed) in cases)
        {
            cube.Transform.Position = cubeAt;
            queue.Build(host.Engine);
            Assert.True(FrameDrawing.Partial == Frame(reuse, Interface(colour, badge), queue), name);
            // The comparison > binds tighter than ==, so this reads as scene == (SceneRegionCount
            // > 0): 3D regions must exist when the cube moved and must be absent when only the
            // interface changed.
            Assert.True(scene == reuse.SceneRegionCount > 0, $"{name}: {reuse.SceneRegionCount} regions of 3D to redraw");
            foreach (var p in changed)
                Assert.True(AnyCovers(reuse.RegionCount, reuse.Region, p), $"{name}: the redrawn regions miss {p}");
            if (!scene) continue;
            // The 3D is redrawn where the cube was and is, not under an interface that changed elsewhere.
            Assert.True(AnyCovers(reuse.SceneRegionCount, reuse.SceneRegion, At(cubeAt)), $"{name}: the 3D regions miss the cube");
            // Holds in the last case too, where the button changes in the same frame as the cube:
            // its pixels are among the redrawn regions but not among the 3D ones.
            Assert.False(AnyCovers(reuse.SceneRegionCount, reuse.SceneRegion, buttonCentre), $"{name}: the 3D is redrawn under the button");
        }
    }

    [Fact]
    public void Building_the_signature_of_a_steady_frame_allocates_nothing()
    {
        using var host = Hosts.New();
        CameraAtTen();
        var mr = Solid("cube", MeshFactory.Cube());
        var queue = new RenderQueue();
        var canvas = new CanvasDrawList();
        // The label strings are created here, outside the measured action, so they do not count.
        // Fifty texts and a mesh make both the canvas and the queue contribute to the signature.
        for (int i = 0; i < 50; i++) canvas.AddText("label " + i, new Vector2(10, i * 18), 16, Color.White);
        var reuse = new FrameReuse();
        // Nothing changes between runs, so this measures the cost of finding that out, including
        // the queue's rebuild. An allocation here would recur on every frame, even one that draws
        // nothing.
        long bytes = Allocations.SteadyState(() =>
        {
            queue.Build(host.Engine);
            Frame(reuse, canvas, queue);
        });
        Assert.Equal(0, bytes);
    }
}
