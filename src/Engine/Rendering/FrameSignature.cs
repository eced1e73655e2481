using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// Everything one frame will draw, reduced to a hash per draw (in drawing order) and where on the game screen
/// the draw can touch pixels, plus one hash of the state every draw depends on (viewport, cameras, light, anti-aliasing).
/// Two frames with equal signatures show the same picture; where they differ, the bounds of the differing draws
/// say which part of the screen changed. A texture counts by its identity and its <see cref="Texture2D.Version"/>, so
/// pixels edited in place are a change. Building one reuses its buffers: no allocation once they have grown.
/// Screen rectangles are game-screen pixels, origin bottom-left. Each draw also says whether it belongs to the
/// 3D picture (a camera pass) or lies over it (the interface, overlays), so a change to the interface alone need not
/// redraw the 3D under it.
/// </summary>
public sealed class FrameSignature
{
    ulong[] hashes = new ulong[256];
    RectInt[] bounds = new RectInt[256];
    bool[] scene = new bool[256];
    int count;
    // What the next recorded draws belong to.
    bool adding3D;
    ulong state;
    RectInt screen;

    /// <summary>Draws recorded.</summary>
    public int Count => count;
    /// <summary>The state every draw depends on: a different one means everything may have changed.</summary>
    public ulong State => state;
    /// <summary>The game screen (the rectangle bounds are clamped to).</summary>
    public RectInt Screen => screen;
    public ulong HashOf(int i) => hashes[i];
    /// <summary>Where draw <paramref name="i"/> can touch pixels (may be larger than what it covers, never smaller).</summary>
    public RectInt BoundsOf(int i) => bounds[i];
    /// <summary>Draw <paramref name="i"/> is part of a camera pass (the 3D picture), not of a canvas drawn over it.</summary>
    public bool IsSceneDraw(int i) => scene[i];

    /// <summary>One hash over the state and every draw.</summary>
    public ulong Total
    {
        get
        {
            ulong h = Mix(state, (ulong)count);
            for (int i = 0; i < count; i++) h = Mix(h, hashes[i]);
            return h;
        }
    }

    /// <summary>Starts a frame of a <paramref name="width"/> × <paramref name="height"/> game screen; <paramref name="hostState"/> is the host's part of the state (window, viewport, samples, font).</summary>
    public void Begin(int width, int height, ulong hostState)
    {
        count = 0;
        screen = new RectInt(0, 0, Math.Max(0, width), Math.Max(0, height));
        state = Mix(Mix(Mix(0x5EED, hostState), (ulong)width), (ulong)height);
    }

    /// <summary>Records every camera pass of <paramref name="queue"/> in the order the renderer draws them.</summary>
    public void AddQueue(RenderQueue queue)
    {
        state = Mix(state, (ulong)queue.PassCount);
        state = Mix(state, queue.LightDirection);
        state = Mix(state, queue.LightColor);
        state = Mix(state, queue.AmbientColor);
        adding3D = true;
        for (int p = 0; p < queue.PassCount; p++) AddPass(queue[p], p);
        adding3D = false;
    }

    void AddPass(CameraPass pass, int index)
    {
        // The camera and what it clears are state: a moved camera changes every pixel it sees.
        var r = pass.PixelRect;
        state = Mix(state, r.X); state = Mix(state, r.Y); state = Mix(state, r.Width); state = Mix(state, r.Height);
        state = Mix(state, pass.ClearBackground ? 1UL : 0UL);
        state = Mix(state, pass.BackgroundColor);
        state = Mix(state, pass.View);
        state = Mix(state, pass.Projection);
        state = Mix(state, pass.Position);

        var passRect = Clamp(PixelBox(r.X, r.Y, r.XMax, r.YMax));
        var viewProjection = pass.View * pass.Projection;
        ulong tag = (ulong)(index + 1) << 8;

        var opaque = CollectionsMarshal.AsSpan(pass.Opaque);
        for (int i = 0; i < opaque.Length; i++) AddMesh(in opaque[i], tag | 1, viewProjection, r, passRect);
        var transparent = CollectionsMarshal.AsSpan(pass.Transparent);
        for (int i = 0; i < transparent.Length; i++) AddMesh(in transparent[i], tag | 2, viewProjection, r, passRect);

        var sprites = CollectionsMarshal.AsSpan(pass.Sprites);
        for (int i = 0; i < sprites.Length; i++)
        {
            ref readonly var s = ref sprites[i];
            ulong h = Mix(tag | 3, Texture(s.Texture));
            h = Mix(h, s.P0); h = Mix(h, s.P1); h = Mix(h, s.P2); h = Mix(h, s.P3);
            h = Mix(h, s.UV0); h = Mix(h, s.UV1); h = Mix(h, s.UV2); h = Mix(h, s.UV3);
            h = Mix(h, s.Color);
            Add(h, Grow(ProjectQuad(s.P0, s.P1, s.P2, s.P3, viewProjection, r, passRect), passRect));
        }

        // Ribbons and particles are camera-facing quads: each one damages the box of its points grown by its widest
        // reach in every direction (a ribbon's full width; a turned particle's half diagonal).
        for (int i = 0; i < pass.Lines.Count; i++)
        {
            var line = pass.Lines[i];
            ulong h = Mix(tag | 4, Texture(line.Texture));
            h = Mix(h, line.StartWidth); h = Mix(h, line.EndWidth);
            h = Mix(h, line.StartColor); h = Mix(h, line.EndColor);
            var reach = new Reach();
            for (int k = 0; k < line.PositionCount; k++)
            {
                var p = line.WorldPosition(k);
                h = Mix(h, p);
                reach.Take(p, 0f);
            }
            Add(h, reach.Area(MathF.Max(MathF.Abs(line.StartWidth), MathF.Abs(line.EndWidth)), viewProjection, r, passRect));
        }
        for (int i = 0; i < pass.Trails.Count; i++)
        {
            var trail = pass.Trails[i];
            ulong h = Mix(tag | 5, Texture(trail.Texture));
            h = Mix(h, trail.Time); h = Mix(h, trail.StartWidth); h = Mix(h, trail.EndWidth);
            h = Mix(h, trail.StartColor); h = Mix(h, trail.EndColor);
            var head = trail.Transform.Position;
            h = Mix(h, head);
            var reach = new Reach();
            reach.Take(head, 0f);
            for (int k = 0; k < trail.PointCount; k++)
            {
                var p = trail.GetPoint(k);
                h = Mix(h, p); h = Mix(h, trail.GetAge(k));
                reach.Take(p, 0f);
            }
            Add(h, reach.Area(MathF.Max(MathF.Abs(trail.StartWidth), MathF.Abs(trail.EndWidth)), viewProjection, r, passRect));
        }
        for (int i = 0; i < pass.Particles.Count; i++)
        {
            var ps = pass.Particles[i];
            ulong h = Mix(tag | 6, Texture(ps.Texture));
            var live = ps.LiveSpan;
            h = Mix(h, (ulong)live.Length);
            var reach = new Reach();
            for (int k = 0; k < live.Length; k++)
            {
                ref readonly var q = ref live[k];
                h = Mix(h, q.Position); h = Mix(h, q.Size); h = Mix(h, q.Rotation); h = Mix(h, q.Color);
                reach.Take(q.Position, MathF.Abs(q.Size) * 0.7072f);
            }
            Add(h, reach.Area(0f, viewProjection, r, passRect));
        }
    }

    void AddMesh(in MeshDraw d, ulong tag, in Matrix4x4 viewProjection, Rect r, RectInt passRect)
    {
        var m = d.Material;
        ulong h = Mix(tag, Identity(d.Mesh));
        h = Mix(h, (ulong)(uint)d.Mesh.Version);
        h = Mix(h, ((ulong)(uint)d.Mesh.VertexCount << 32) | (uint)d.Mesh.TriangleCount);
        h = Mix(h, Identity(m));
        h = Mix(h, m.Color); h = Mix(h, m.Emission);
        h = Mix(h, Texture(m.MainTexture));
        h = Mix(h, m.MainTextureScale); h = Mix(h, m.MainTextureOffset);
        h = Mix(h, (m.Transparent ? 1UL : 0) | (m.Unlit ? 2UL : 0) | (m.DoubleSided ? 4UL : 0));
        h = Mix(h, d.World);

        Add(h, MeshArea(in d, viewProjection, r, passRect));
    }

    /// <summary>Where a mesh draw of <paramref name="pass"/> can touch pixels (game-screen pixels, with a pixel of margin).</summary>
    public static RectInt MeshArea(in MeshDraw d, CameraPass pass, RectInt screen)
    {
        var r = pass.PixelRect;
        var passRect = RectInt.Intersect(PixelBox(r.X, r.Y, r.XMax, r.YMax), screen);
        return MeshArea(in d, pass.View * pass.Projection, r, passRect);
    }

    static RectInt MeshArea(in MeshDraw d, in Matrix4x4 viewProjection, Rect r, RectInt passRect)
    {
        var box = d.Mesh.Bounds.Transformed(d.World);
        return BoxArea(box.Min, box.Max, viewProjection, r, passRect);
    }

    /// <summary>The world box of a set of points, each with how far its quad reaches around it.</summary>
    struct Reach
    {
        Vector3 min, max;
        bool any;

        public void Take(Vector3 p, float radius)
        {
            var lo = p - new Vector3(radius);
            var hi = p + new Vector3(radius);
            if (!any) { min = lo; max = hi; any = true; return; }
            min = Vector3.Min(min, lo); max = Vector3.Max(max, hi);
        }

        /// <summary>Where the points, grown by <paramref name="grow"/>, can touch pixels; nothing when there were none.</summary>
        public readonly RectInt Area(float grow, in Matrix4x4 viewProjection, Rect r, RectInt passRect) =>
            any ? BoxArea(min - new Vector3(grow), max + new Vector3(grow), viewProjection, r, passRect) : default;
    }

    /// <summary>Where a world box can touch pixels of a pass (with a pixel of margin); the whole pass when a corner is behind the camera.</summary>
    static RectInt BoxArea(Vector3 min, Vector3 max, in Matrix4x4 viewProjection, Rect r, RectInt passRect)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            if (!Project(Bounds.Corner(min, max, c), viewProjection, r, out float x, out float y)) return passRect;
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
        return Grow(RectInt.Intersect(PixelBox(x0, y0, x1, y1), passRect), passRect);
    }

    /// <summary>
    /// Records a canvas (the interface, an overlay) and returns the index of its first command: command i of the
    /// list is draw (start + i). Text bounds allow a line height of <paramref name="measurer"/> per character, and as much margin.
    /// </summary>
    public int AddCanvas(CanvasDrawList list, ITextMeasurer? measurer)
    {
        int start = count;
        var commands = list.Span;
        // The clip in force bounds what a command can touch.
        int depth = 0;
        Span<RectInt> clips = stackalloc RectInt[16];
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            ulong h = Mix(0xCA, (ulong)c.Kind);
            RectInt box;
            switch (c.Kind)
            {
                case CanvasCommandKind.Quad:
                    h = Mix(h, c.P0); h = Mix(h, c.P1); h = Mix(h, c.P2); h = Mix(h, c.P3);
                    h = Mix(h, c.UV0); h = Mix(h, c.UV1); h = Mix(h, c.UV2); h = Mix(h, c.UV3);
                    h = Mix(h, Texture(c.Texture));
                    h = Mix(h, c.Color);
                    box = CommandArea(in c, measurer);
                    break;
                case CanvasCommandKind.Text:
                {
                    h = Mix(h, c.P0); h = Mix(h, c.FontSize); h = Mix(h, c.Color);
                    h = Mix(h, c.OutlineColor); h = Mix(h, c.OutlineWidth);
                    h = Mix(h, c.Text);
                    box = CommandArea(in c, measurer);
                    break;
                }
                case CanvasCommandKind.PushClip:
                    h = Mix(h, c.Clip.X); h = Mix(h, c.Clip.Y); h = Mix(h, c.Clip.Width); h = Mix(h, c.Clip.Height);
                    // A changed clip can change what shows anywhere inside the old or the new rectangle.
                    box = PixelBox(c.Clip.XMin, c.Clip.YMin, c.Clip.XMax, c.Clip.YMax);
                    if (depth > 0 && depth <= clips.Length) box = RectInt.Intersect(box, clips[depth - 1]);
                    if (depth < clips.Length) clips[depth] = box;
                    depth++;
                    break;
                default:
                    box = depth > 0 && depth <= clips.Length ? clips[depth - 1] : screen;
                    if (depth > 0) depth--;
                    break;
            }
            if (c.Kind is CanvasCommandKind.Quad or CanvasCommandKind.Text && depth > 0 && depth <= clips.Length)
            {
                var clip = clips[depth - 1];
                box = RectInt.Intersect(box, clip);
                h = Mix(h, ((ulong)(uint)clip.X << 32) | (uint)clip.Y);
                h = Mix(h, ((ulong)(uint)clip.Width << 32) | (uint)clip.Height);
            }
            h = Mix(h, (ulong)depth);
            Add(h, Grow(box, screen));
        }
        return start;
    }

    /// <summary>
    /// Where a quad or a line of text can touch pixels (game-screen pixels with a pixel of margin, before clipping). No glyph
    /// advances further than a line's height, so text is bounded without measuring it (which costs far more).
    /// </summary>
    public static RectInt CommandArea(in CanvasCommand c, ITextMeasurer? measurer)
    {
        if (c.Kind == CanvasCommandKind.Text)
        {
            float size = MathF.Max(0f, c.FontSize);
            // The outline reaches past the glyphs by its width.
            float pad = MathF.Max(measurer?.LineHeight(size) ?? size * 1.5f, size) + 2f * MathF.Max(0f, c.OutlineWidth);
            // One line is as wide as the font measures it (the font that draws it), plus the pad for overhangs; without
            // a measurer, or for several lines, a line height per character.
            float width = string.IsNullOrEmpty(c.Text) ? 0f
                : measurer != null && c.Text.IndexOf('\n') < 0 ? measurer.MeasureWidth(c.Text, size) + pad * 0.5f
                : c.Text.Length * pad;
            return PixelBox(c.P0.X - pad * 0.5f - 1, c.P0.Y - pad * 1.5f - 1, c.P0.X + width + pad * 0.5f + 1, c.P0.Y + pad * 0.5f + 1);
        }
        return PixelBox(
            MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X)) - 1,
            MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y)) - 1,
            MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X)) + 1,
            MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y)) + 1);
    }

    void Add(ulong hash, RectInt box)
    {
        if (count == hashes.Length)
        {
            Array.Resize(ref hashes, count * 2);
            Array.Resize(ref bounds, count * 2);
            Array.Resize(ref scene, count * 2);
        }
        hashes[count] = hash;
        bounds[count] = box;
        scene[count] = adding3D;
        count++;
    }

    // ---------------------------------------------------------------- screen rectangles

    /// <summary>Where a point lands in game-screen pixels; false when it is behind the camera (it may then cover anything).</summary>
    static bool Project(Vector3 p, in Matrix4x4 viewProjection, Rect r, out float x, out float y)
    {
        var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
        x = y = 0;
        if (!(clip.W > 1e-6f)) return false;
        x = r.X + (clip.X / clip.W * 0.5f + 0.5f) * r.Width;
        y = r.Y + (clip.Y / clip.W * 0.5f + 0.5f) * r.Height;
        return float.IsFinite(x) && float.IsFinite(y);
    }

    static RectInt ProjectQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, in Matrix4x4 viewProjection, Rect r, RectInt passRect)
    {
        if (!Project(a, viewProjection, r, out float ax, out float ay) || !Project(b, viewProjection, r, out float bx, out float by)
            || !Project(c, viewProjection, r, out float cx, out float cy) || !Project(d, viewProjection, r, out float dx, out float dy))
            return passRect;
        return RectInt.Intersect(PixelBox(MathF.Min(MathF.Min(ax, bx), MathF.Min(cx, dx)), MathF.Min(MathF.Min(ay, by), MathF.Min(cy, dy)),
            MathF.Max(MathF.Max(ax, bx), MathF.Max(cx, dx)), MathF.Max(MathF.Max(ay, by), MathF.Max(cy, dy))), passRect);
    }

    static RectInt PixelBox(float x0, float y0, float x1, float y1)
    {
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1))
            return new RectInt(-100_000, -100_000, 200_000, 200_000);
        x0 = Math.Clamp(x0, -100_000f, 100_000f); x1 = Math.Clamp(x1, -100_000f, 100_000f);
        y0 = Math.Clamp(y0, -100_000f, 100_000f); y1 = Math.Clamp(y1, -100_000f, 100_000f);
        int ix0 = (int)MathF.Floor(x0), iy0 = (int)MathF.Floor(y0);
        int ix1 = (int)MathF.Ceiling(x1), iy1 = (int)MathF.Ceiling(y1);
        return new RectInt(ix0, iy0, Math.Max(0, ix1 - ix0), Math.Max(0, iy1 - iy0));
    }

    /// <summary>One pixel of margin (anti-aliased edges, rounding), kept inside <paramref name="within"/>.</summary>
    static RectInt Grow(RectInt r, RectInt within)
    {
        if (r.IsEmpty) return default;
        var grown = new RectInt(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2);
        return RectInt.Intersect(grown, within);
    }

    RectInt Clamp(RectInt r) => RectInt.Intersect(r, screen);


    // ---------------------------------------------------------------- hashing

    static ulong Identity(object? o) => o == null ? 0x9E37UL : (ulong)(uint)RuntimeHelpers.GetHashCode(o) | 0x1_0000_0000UL;

    static ulong Texture(Texture2D? t) =>
        t == null ? 0x7E7UL : Mix(Mix(Identity(t), (ulong)(uint)t.Version), ((ulong)(uint)t.Width << 32) | (uint)t.Height);

    /// <summary>Folds <paramref name="value"/> into a hash of state (what a host adds to <see cref="Begin"/>).</summary>
    public static ulong Combine(ulong hash, ulong value) => Mix(hash, value);

    /// <summary>Folds <paramref name="v"/> into <paramref name="h"/> so that any changed bit spreads over the whole hash.</summary>
    static ulong Mix(ulong h, ulong v)
    {
        v *= 0x9E3779B97F4A7C15UL;
        v ^= v >> 31;
        h ^= v;
        h *= 0xBF58476D1CE4E5B9UL;
        return BitOperations.RotateLeft(h, 27) + 0x94D049BB133111EBUL;
    }

    static ulong Mix(ulong h, float v) => Mix(h, (ulong)BitConverter.SingleToUInt32Bits(v));
    static ulong Mix(ulong h, Vector2 v) => Mix(h, ((ulong)BitConverter.SingleToUInt32Bits(v.X) << 32) | BitConverter.SingleToUInt32Bits(v.Y));
    static ulong Mix(ulong h, Vector3 v) => Mix(Mix(h, new Vector2(v.X, v.Y)), v.Z);
    static ulong Mix(ulong h, Color c) => Mix(Mix(h, new Vector2(c.R, c.G)), new Vector2(c.B, c.A));

    static ulong Mix(ulong h, in Matrix4x4 m)
    {
        h = Mix(h, new Vector2(m.M11, m.M12)); h = Mix(h, new Vector2(m.M13, m.M14));
        h = Mix(h, new Vector2(m.M21, m.M22)); h = Mix(h, new Vector2(m.M23, m.M24));
        h = Mix(h, new Vector2(m.M31, m.M32)); h = Mix(h, new Vector2(m.M33, m.M34));
        h = Mix(h, new Vector2(m.M41, m.M42)); h = Mix(h, new Vector2(m.M43, m.M44));
        return h;
    }

    static ulong Mix(ulong h, string? s)
    {
        if (s == null) return Mix(h, 0x5UL);
        var chars = s.AsSpan();
        h = Mix(h, (ulong)chars.Length);
        var words = MemoryMarshal.Cast<char, ulong>(chars);
        for (int i = 0; i < words.Length; i++) h = Mix(h, words[i]);
        for (int i = words.Length * 4; i < chars.Length; i++) h = Mix(h, (ulong)chars[i]);
        return h;
    }
}
