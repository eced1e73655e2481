
/*
 * Checks CanvasCulling.Apply by its result, not by its inner steps. Build makes a named scene out
 * of the texture helpers, Apply rewrites it, and Raster paints both lists for comparison. The
 * remaining tests look at the returned commands themselves: how a covered quad is split, which
 * quads go, and how a trimmed quad keeps its texture mapping. List order is paint order
 * throughout, so later commands lie on top.
 */
namespace Fidgetorium.Engine.Tests.Rendering;

/// <summary>
/// The interface's cheaper draw list must look exactly like the list it came from: each case is drawn both ways by a
/// small reference rasteriser (pixel centres, bilinear sampling with clamped edges, alpha blending) and compared pixel
/// by pixel, and must also have shaded less.
/// </summary>
public class CanvasCullingTests
{
    const int W = 64, H = 48;

    static Texture2D Solid(int w, int h, Color32 c, string name = "solid")
    {
        var t = new Texture2D(w, h, name);
        t.Fill(c);
        return t;
    }

    /// <summary>A clear texture with a block of colour (x, y, width, height in texels) whose texels vary.</summary>
    static Texture2D Blob(int w, int h, RectInt block, byte alpha = 255)
    {
        var t = new Texture2D(w, h, "blob");
        // The casts wrap, so colours repeat instead of saturating: 40 * 7 = 280 becomes 24.
        // Neighbouring texels still differ, which makes a shifted texture mapping show up as a
        // pixel difference.
        for (int y = block.Y; y < block.YMax; y++)
            for (int x = block.X; x < block.XMax; x++)
                t.Pixels[y * w + x] = new Color32((byte)(40 * x), (byte)(30 * y), 200, alpha);
        t.MarkAllDirty();
        return t;
    }

    /// <summary>A frame: opaque sides of <paramref name="side"/> texels, a clear middle.</summary>
    static Texture2D Frame(int w, int h, int side)
    {
        var t = new Texture2D(w, h, "frame");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (x < side || y < side || x >= w - side || y >= h - side) t.Pixels[y * w + x] = new Color32((byte)(9 * x), (byte)(7 * y), 90, 255);
        t.MarkAllDirty();
        return t;
    }

    /// <summary>A soft disc: opaque in its middle, fading to clear at its rim and beyond.</summary>
    static Texture2D Disc(int size)
    {
        var t = new Texture2D(size, size, "disc");
        // For size 32 the radius is 14.4: alpha is 1 up to 11.4 texels from the centre, 0.5 at
        // 12.9 and 0 from 14.4 on.
        float r = size * 0.45f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                float a = Math.Clamp((r - d) / 3f, 0f, 1f);
                t.Pixels[y * size + x] = new Color32(250, (byte)(8 * x), (byte)(8 * y), (byte)MathF.Round(a * 255));
            }
        t.MarkAllDirty();
        return t;
    }

    static readonly Rect Full = new(0, 0, 1, 1);

    /// <summary>
    /// Corners go round in the order P0 to P3, so P1 - P0 is the turned width and P3 - P0 the
    /// turned height, the two edges Raster works from. Half sizes (22, 15) at 27 degrees give x =
    /// (19.6, 10.0) and y = (-6.8, 13.4).
    /// </summary>
    static void Rotated(CanvasDrawList list, Vector2 centre, Vector2 half, float degrees, Texture2D t, Color c)
    {
        float a = degrees * MathF.PI / 180f;
        var x = new Vector2(MathF.Cos(a), MathF.Sin(a)) * half.X;
        var y = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * half.Y;
        list.AddQuad(centre - x - y, centre + x - y, centre + x + y, centre - x + y, t, Full, c);
    }

    /// <summary>
    /// Each name must match a case in Build exactly; one without a case would yield an empty list
    /// with nothing to compare.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "wall with a view in front", "picture with clear margins", "frame with an empty middle",
        "rotated picture with clear margins", "soft disc over a dim backdrop", "opaque rectangle inside a clip",
        "flipped picture", "translucent cover hides nothing", "picture stretched past its texels",
    };

    static CanvasDrawList Build(string name)
    {
        var list = new CanvasDrawList();
        var dim = new Color(0.1f, 0.05f, 0.2f, 0.55f);
        switch (name)
        {
            case "wall with a view in front":
                list.AddRect(new Rect(0, 0, W, H), Blob(16, 12, new RectInt(0, 0, 16, 12)), Full, Color.White);
                list.AddRect(new Rect(10.25f, 8.75f, 40.5f, 30.5f), Solid(4, 4, new Color32(20, 200, 90, 255)), Full, Color.White);
                list.AddRect(new Rect(4.5f, 2.5f, 20, 20), null, Full, dim); // on top: drawn whole
                break;
            case "picture with clear margins":
                // At 50.2 / 20 = 2.51 pixels a texel, the coloured texels 6 to 12 span only x =
                // 18.4 to 35.9; the rest of the quad's width is clear.
                list.AddRect(new Rect(3.3f, 5.7f, 50.2f, 37.1f), Blob(20, 16, new RectInt(6, 4, 7, 5)), Full, Color.White);
                break;
            case "frame with an empty middle":
                list.AddRect(new Rect(0, 0, W, H), null, Full, new Color(0.3f, 0.6f, 0.9f, 1f));
                // Drawn in nine slices, as a sliced image draws it: the middle one holds no colour.
                var frame = Frame(24, 20, 4);
                float[] xs = { 2.4f, 22.1f, 41.3f, 60.9f }, ys = { 1.6f, 16.4f, 31.2f, 45.8f };
                for (int y = 0; y < 3; y++)
                    for (int x = 0; x < 3; x++)
                        list.AddRect(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), frame, Rect.MinMax(x / 3f, y / 3f, (x + 1) / 3f, (y + 1) / 3f), Color.White);
                break;
            case "rotated picture with clear margins":
                list.AddRect(new Rect(0, 0, W, H), null, Full, new Color(0.9f, 0.9f, 0.8f, 1f));
                Rotated(list, new Vector2(31.3f, 23.9f), new Vector2(22, 15), 27f, Blob(20, 14, new RectInt(5, 3, 9, 6)), Color.White);
                break;
            case "soft disc over a dim backdrop":
                list.AddRect(new Rect(0, 0, W, H), Blob(8, 6, new RectInt(0, 0, 8, 6)), Full, Color.White);
                list.AddRect(new Rect(0, 0, W, H), null, Full, dim);
                list.AddRect(new Rect(9.6f, 1.3f, 45.2f, 45.2f), Disc(32), Full, Color.White);
                break;
            case "opaque rectangle inside a clip":
                list.AddRect(new Rect(0, 0, W, H), Blob(8, 6, new RectInt(0, 0, 8, 6)), Full, Color.White);
                list.PushClip(new Rect(20.5f, 10.5f, 20, 20));
                // Only the 20 by 20 pixels inside the clip are covered. Counting the full 50 by 35
                // as a cover would cut away parts of the picture that still show outside the clip.
                list.AddRect(new Rect(5.5f, 5.5f, 50, 35), Solid(2, 2, new Color32(255, 0, 0, 255)), Full, Color.White);
                list.PopClip();
                break;
            case "flipped picture":
                list.AddRect(new Rect(0, 0, W, H), null, Full, new Color(0.2f, 0.2f, 0.2f, 1f));
                // Negative width and height run the texture backwards, so the block at texels 2 to
                // 8 in x and 9 to 13 in y shows up 12 to 18 and 3 to 7 texels from P0. A trim that
                // ignored the flip would keep the wrong corner.
                list.AddRect(new Rect(4.4f, 3.3f, 55.1f, 40.7f), Blob(20, 16, new RectInt(2, 9, 6, 4)), new Rect(1, 1, -1, -1), Color.White);
                break;
            case "translucent cover hides nothing":
                list.AddRect(new Rect(0, 0, W, H), Blob(8, 6, new RectInt(0, 0, 8, 6)), Full, Color.White);
                // Alpha 254 is one level short of opaque, and the blue at 0.99 is close too; what
                // lies below still adds to the pixel, so neither may cut it.
                list.AddRect(new Rect(5.5f, 5.5f, 50, 35), Solid(2, 2, new Color32(255, 0, 0, 254)), Full, Color.White);
                list.AddRect(new Rect(8.5f, 8.5f, 40, 30), null, Full, new Color(0, 0, 1, 0.99f));
                break;
            case "picture stretched past its texels":
                // Texture coordinates beyond 0..1 repeat the edge texel, which here is coloured on the right.
                list.AddRect(new Rect(2.5f, 2.5f, 58, 40), Blob(10, 10, new RectInt(6, 2, 4, 5)), new Rect(-0.5f, 0, 2f, 1), Color.White);
                break;
        }
        return list;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_cheaper_list_draws_the_same_pixels(string name)
    {
        var list = Build(name);
        var culling = new CanvasCulling { MinOccluderArea = 64 };
        var cheaper = culling.Apply(list, W, H);

        var before = Raster(list);
        var after = Raster(cheaper);
        for (int i = 0; i < before.Length; i++)
        {
            var d = before[i].ToVector4() - after[i].ToVector4();
            float worst = MathF.Max(MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)), MathF.Max(MathF.Abs(d.Z), MathF.Abs(d.W)));
            Assert.True(worst < 1e-4f, $"{name}: pixel ({i % W}, {i / W}) was {before[i]}, now {after[i]}");
        }
        // Equal pixels alone would also pass for a list returned unchanged, so the shaded area
        // must drop by more than 5 percent, except where nothing is hidden and it must stay the
        // same.
        if (name == "translucent cover hides nothing") Assert.Equal(culling.AreaIn, culling.AreaOut, 3);
        else Assert.True(culling.AreaOut < culling.AreaIn * 0.95, $"{name}: shaded {culling.AreaOut:0} of {culling.AreaIn:0} px");
    }

    [Fact]
    public void A_hole_under_an_opaque_rectangle_leaves_four_pieces_that_tile_the_rest()
    {
        var list = new CanvasDrawList();
        var wall = Blob(16, 12, new RectInt(0, 0, 16, 12));
        list.AddRect(new Rect(0, 0, W, H), wall, Full, Color.White);
        var hole = new Rect(10, 8, 30, 20);
        list.AddRect(hole, null, Full, Color.Red);

        var culling = new CanvasCulling { MinOccluderArea = 64 };
        var cheaper = culling.Apply(list, W, H);

        Assert.Equal(5, cheaper.Count); // four pieces of the wall, then the rectangle
        double area = 0;
        for (int i = 0; i < 4; i++)
        {
            var p = cheaper[i];
            var r = Rect.MinMax(p.P0.X, p.P0.Y, p.P2.X, p.P2.Y);
            // Pieces border on the hole, so this relies on Overlaps not counting a shared edge.
            Assert.False(r.Overlaps(hole));
            Assert.Same(wall, p.Texture);
            // The same mapping as the whole wall: texture coordinate = position / size.
            Assert.Equal(p.P0.X / W, p.UV0.X, 5);
            Assert.Equal(p.P2.Y / H, p.UV2.Y, 5);
            area += r.Width * r.Height;
        }
        // 64 * 48 - 30 * 20 = 2472. With no piece over the hole, a gap or an overlap between
        // pieces would by itself change the sum.
        Assert.Equal(W * H - hole.Width * hole.Height, area, 3);
        Assert.Equal(hole.XMin, cheaper[4].P0.X);
    }

    [Fact]
    public void Only_later_quads_hide_earlier_ones()
    {
        var list = new CanvasDrawList();
        list.AddRect(new Rect(10, 10, 20, 20), null, Full, Color.Blue);                // opaque, drawn first
        list.AddRect(new Rect(0, 0, W, H), null, Full, Color.Red.WithAlpha(0.5f));     // over it: kept whole

        var cheaper = new CanvasCulling { MinOccluderArea = 64 }.Apply(list, W, H);

        Assert.Equal(2, cheaper.Count);
        Assert.Equal((new Vector2(10, 10), new Vector2(30, 30)), (cheaper[0].P0, cheaper[0].P2));
        Assert.Equal((new Vector2(0, 0), new Vector2(W, H)), (cheaper[1].P0, cheaper[1].P2));
    }

    [Theory]
    [InlineData("colour of alpha 0", true)]
    [InlineData("all texels clear", true)]
    [InlineData("under a later opaque quad", true)]
    [InlineData("faint colour", false)]
    public void Quads_that_change_no_pixel_are_left_out(string why, bool leftOut)
    {
        var list = new CanvasDrawList();
        var r = new Rect(10, 10, 36, 32); // large enough to be looked at
        switch (why)
        {
            case "colour of alpha 0": list.AddRect(r, null, Full, Color.White.WithAlpha(0f)); break;
            case "all texels clear": list.AddRect(r, new Texture2D(8, 8), Full, Color.White); break;
            case "under a later opaque quad":
                list.AddRect(r, Blob(4, 4, new RectInt(0, 0, 4, 4), alpha: 100), Full, Color.White);
                list.AddRect(new Rect(0, 0, W, H), null, Full, Color.Black);
                break;
            // One percent white still moves a background channel of 0.25 to 0.2575, so the quad
            // must stay.
            case "faint colour": list.AddRect(r, null, Full, Color.White.WithAlpha(0.01f)); break;
        }
        // Added last in each case, so the text has to be the last command of the result whatever
        // happens to the quads before it.
        var text = new CanvasCommand { Kind = CanvasCommandKind.Text, Text = "kept", P0 = new Vector2(12, 20), FontSize = 10, Color = Color.White };
        list.Add(in text);

        var culling = new CanvasCulling { MinOccluderArea = 64 };
        var cheaper = culling.Apply(list, W, H);

        Assert.Equal(leftOut ? 1 : 0, culling.Dropped);
        Assert.Equal(list.Count - culling.Dropped, cheaper.Count);
        Assert.Equal("kept", cheaper[cheaper.Count - 1].Text); // text is never touched, even under an opaque quad
    }

    [Fact]
    public void A_trimmed_quad_maps_its_visible_part_to_the_same_texels()
    {
        var list = new CanvasDrawList();
        var t = Blob(20, 10, new RectInt(8, 2, 3, 4));
        var whole = new Rect(0, 0, 60, 30); // three pixels a texel
        list.AddRect(whole, t, Full, Color.White);

        var q = new CanvasCulling().Apply(list, W, H)[0];

        // Smaller than before, but still holding every coloured texel and the filter's reach around it.
        Assert.True(q.P0.X > 0 && q.P2.X < 60 && q.P0.Y > 0 && q.P2.Y < 30);
        // The block covers pixels 24 to 33 by 6 to 18, and bilinear sampling reaches half a texel,
        // 1.5 pixels, further: the quad must hold at least 22.5 to 34.5 by 4.5 to 19.5.
        Assert.True(q.P0.X <= 3 * 8 - 1.5f && q.P2.X >= 3 * 11 + 1.5f && q.P0.Y <= 3 * 2 - 1.5f && q.P2.Y >= 3 * 6 + 1.5f);
        // Position → texture coordinate is the same map as the whole quad's (u = x / 60, v = y / 30).
        foreach (var (p, uv) in new[] { (q.P0, q.UV0), (q.P1, q.UV1), (q.P2, q.UV2), (q.P3, q.UV3) })
        {
            Assert.Equal(p.X / 60f, uv.X, 5);
            Assert.Equal(p.Y / 30f, uv.Y, 5);
        }
    }

    // ---------------------------------------------------------------- a reference rasteriser

    static Color[] Raster(CanvasDrawList list)
    {
        var image = new Color[W * H];
        Array.Fill(image, new Color(0.25f, 0.5f, 0.75f, 1f));
        var clips = new Stack<Rect>();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Only the innermost clip is tested, which is enough here because Build never has more
            // than one open.
            if (c.Kind == CanvasCommandKind.PushClip) { clips.Push(c.Clip); continue; }
            if (c.Kind == CanvasCommandKind.PopClip) { clips.Pop(); continue; }
            if (c.Kind != CanvasCommandKind.Quad) continue;
            // A quad is taken as the parallelogram spanned by these two edges; P2 is not read, so
            // it must equal P1 + P3 - P0. A quad without area has det 0 and is skipped before the
            // division.
            var u = c.P1 - c.P0; var v = c.P3 - c.P0;
            float det = u.X * v.Y - u.Y * v.X;
            if (det == 0) continue;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    if (clips.Count > 0 && !clips.Peek().Contains(p)) continue;
                    var d = p - c.P0;
                    // Solves d = s * u + t * v. With P0 = (10, 8), u = (30, 0) and v = (0, 20),
                    // det is 600; the pixel centre (25.5, 18.5) gives d = (15.5, 10.5), s = 0.517
                    // and t = 0.525.
                    float s = (d.X * v.Y - d.Y * v.X) / det, t = (u.X * d.Y - u.Y * d.X) / det;
                    // Half-open, so that a pixel centre on an edge shared by two pieces is painted
                    // by one of them; painting it twice would blend a translucent colour twice.
                    if (s < 0 || s >= 1 || t < 0 || t >= 1) continue;
                    var uv = c.UV0 + (c.UV1 - c.UV0) * s + (c.UV3 - c.UV0) * t;
                    var texel = c.Texture != null ? c.Texture.GetPixelBilinear(uv.X, uv.Y) : Color.White;
                    var src = texel * c.Color;
                    ref var dst = ref image[y * W + x];
                    // Alpha is blended by the same formula as colour, so half-transparent over
                    // opaque leaves 0.25 + 0.5 = 0.75; the comparison covers that channel as well.
                    dst = new Color(
                        src.R * src.A + dst.R * (1 - src.A), src.G * src.A + dst.G * (1 - src.A),
                        src.B * src.A + dst.B * (1 - src.A), src.A * src.A + dst.A * (1 - src.A));
                }
        }
        return image;
    }
}
