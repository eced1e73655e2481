using System.Numerics;

namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// Makes a copy of an interface draw list that shades fewer pixels and looks the same: a quad with a colour of alpha 0,
/// or whose texels are all transparent, is left out; a textured quad is cut down to the part of its texture that is
/// not fully transparent; and a quad lying under a later opaque rectangle (an opaque texture or colour, drawn
/// axis-aligned at full alpha) loses the part the rectangle hides. Every cut keeps the quad's mapping from screen to
/// texture, and keeps a margin for the texture's filtering and for anti-aliasing samples, so the pixels drawn are the
/// ones drawn before. Software rasterisers pay for every pixel of every layer; this is where the interface saves.
/// </summary>
public sealed class CanvasCulling
{
    /// <summary>An opaque rectangle smaller than this (screen pixels) hides too little to be worth testing against.</summary>
    public float MinOccluderArea { get; init; } = 4096f;
    /// <summary>A quad smaller than this (screen pixels) is drawn as it is: trimming it would save next to nothing.</summary>
    public const double MinTrimArea = 1024;
    /// <summary>How many pieces a quad may be cut into around the rectangles over it (a rectangle that would make more is not cut out).</summary>
    public const int MostPieces = 24;

    readonly CanvasDrawList output = new();
    readonly List<(int Index, Rect Area)> occluders = new(16);
    readonly List<Rect> clips = new(8);

    /// <summary>Screen area of the quads of the last list given, and of the quads drawn in their place.</summary>
    public double AreaIn { get; private set; }
    public double AreaOut { get; private set; }
    /// <summary>Quads of the last list left out entirely.</summary>
    public int Dropped { get; private set; }

    /// <summary>
    /// The cheaper copy of <paramref name="list"/> (valid until the next call) for a screen of the given size in pixels;
    /// the list itself is not changed.
    /// </summary>
    public CanvasDrawList Apply(CanvasDrawList list, float screenWidth, float screenHeight)
    {
        output.Clear();
        AreaIn = AreaOut = 0;
        Dropped = 0;
        FindOccluders(list, new Rect(0, 0, screenWidth, screenHeight));

        int next = 0; // first occluder after the current command
        for (int i = 0; i < list.Count; i++)
        {
            while (next < occluders.Count && occluders[next].Index <= i) next++;
            var c = list[i];
            if (c.Kind != CanvasCommandKind.Quad) { output.Add(in c); continue; }
            double area = Area(in c);
            AreaIn += area;
            if (area <= 0 || !Trim(ref c, area)) { Dropped++; continue; }
            if (!IsAxisAligned(in c))
            {
                if (HiddenWhole(in c, next)) { Dropped++; continue; }
                output.Add(in c);
                AreaOut += Area(in c);
                continue;
            }
            EmitVisible(in c, next);
        }
        return output;
    }

    // ---------------------------------------------------------------- what hides what

    void FindOccluders(CanvasDrawList list, Rect screen)
    {
        occluders.Clear();
        clips.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            switch (c.Kind)
            {
                case CanvasCommandKind.PushClip:
                    clips.Add(clips.Count > 0 ? Rect.Intersect(c.Clip, clips[^1]) : c.Clip);
                    break;
                case CanvasCommandKind.PopClip:
                    if (clips.Count > 0) clips.RemoveAt(clips.Count - 1);
                    break;
                case CanvasCommandKind.Quad:
                    if (!IsAxisAligned(in c)) break;
                    var bounds = Bounds(in c);
                    if (bounds.Width * bounds.Height < MinOccluderArea) break; // too small to hide much (and its texture need not be scanned)
                    var hides = Hidden(in c);
                    if (hides.Width <= 0 || hides.Height <= 0) break;
                    var r = Rect.Intersect(hides, clips.Count > 0 ? Rect.Intersect(clips[^1], screen) : screen);
                    if (r.Width * r.Height >= MinOccluderArea) occluders.Add((i, r));
                    break;
            }
        }
    }

    /// <summary>
    /// The screen rectangle an axis-aligned quad surely paints at full alpha (empty when none): all of it when its colour
    /// and every texel it samples are opaque, else the part that samples only the texture's opaque core.
    /// </summary>
    static Rect Hidden(in CanvasCommand c)
    {
        if (c.Color.ToColor32().A != 255) return default;
        var b = Bounds(in c);
        var t = c.Texture;
        if (t == null) return b;
        var fx = Footprint(c.UV0.X, c.UV1.X, t.Width, b.Width);
        var fy = Footprint(c.UV0.Y, c.UV3.Y, t.Height, b.Height);
        bool wraps = t.Wrap == TextureWrap.Repeat && (fx.lo < 0 || fx.hi >= t.Width || fy.lo < 0 || fy.hi >= t.Height);
        if (wraps ? t.IsOpaque : t.Coverage.IsOpaqueIn(new RectInt(fx.lo, fy.lo, fx.hi - fx.lo + 1, fy.hi - fy.lo + 1))) return b;
        if (wraps) return default;
        var core = t.Coverage.OpaqueCore;
        if (core.IsEmpty) return default;
        // A sample at texel coordinate p reads texels ⌊p − ½⌋ and the next: both in the core for p in
        // [first + ½, last + ½), less the reach of a shading point half a pixel away.
        var (xa, xb) = ScreenSpan(c.UV0.X, c.UV1.X, t.Width, b.XMin, b.XMax, core.X + 0.5f + fx.reach, core.XMax - 0.5f - fx.reach);
        var (ya, yb) = ScreenSpan(c.UV0.Y, c.UV3.Y, t.Height, b.YMin, b.YMax, core.Y + 0.5f + fy.reach, core.YMax - 0.5f - fy.reach);
        return xb > xa && yb > ya ? Rect.Intersect(Rect.MinMax(xa, ya, xb, yb), b) : default;
    }

    /// <summary>The screen span (between <paramref name="x0"/> at coordinate a and <paramref name="x1"/> at b) where texel coordinates lie in [p0, p1].</summary>
    static (float from, float to) ScreenSpan(float a, float b, int size, float x0, float x1, float p0, float p1)
    {
        float pa = a * size, pb = b * size;
        if (p1 <= p0 || pa == pb) return (0, 0);
        float s0 = (p0 - pa) / (pb - pa), s1 = (p1 - pa) / (pb - pa);
        if (s0 > s1) (s0, s1) = (s1, s0);
        s0 = MathF.Max(s0, 0f); s1 = MathF.Min(s1, 1f);
        return s1 > s0 ? (x0 + (x1 - x0) * s0, x0 + (x1 - x0) * s1) : (0, 0);
    }

    bool HiddenWhole(in CanvasCommand c, int first)
    {
        var b = Bounds(in c);
        for (int k = first; k < occluders.Count; k++)
            if (Contains(occluders[k].Area, b)) return true;
        return false;
    }

    /// <summary>Emits the parts of an axis-aligned quad that no later opaque rectangle hides.</summary>
    void EmitVisible(in CanvasCommand c, int first)
    {
        var whole = Bounds(in c);
        Span<Rect> a = stackalloc Rect[MostPieces], b = stackalloc Rect[MostPieces];
        var pieces = a;
        int count = 1;
        pieces[0] = whole;
        bool cut = false;
        for (int k = first; k < occluders.Count && count > 0; k++)
        {
            var hide = occluders[k].Area;
            if (!hide.Overlaps(whole)) continue;
            var into = pieces == a ? b : a;
            int n = 0;
            for (int p = 0; p < count && n >= 0; p++) n = Subtract(pieces[p], hide, into, n);
            if (n < 0) continue; // too many pieces: this rectangle's part stays drawn
            pieces = into;
            count = n;
            cut = true;
        }
        if (count == 0) { Dropped++; return; }
        if (!cut) { output.Add(in c); AreaOut += Area(in c); return; }
        for (int p = 0; p < count; p++)
        {
            var piece = Piece(in c, pieces[p]);
            output.Add(in piece);
            AreaOut += pieces[p].Width * pieces[p].Height;
        }
    }

    /// <summary>
    /// Writes the parts of <paramref name="r"/> outside <paramref name="hole"/> (at most four: below, above, left,
    /// right) into <paramref name="into"/> from <paramref name="n"/>; the new count, or −1 when they do not fit.
    /// </summary>
    static int Subtract(Rect r, Rect hole, Span<Rect> into, int n)
    {
        if (!hole.Overlaps(r))
        {
            if (n >= into.Length) return -1;
            into[n++] = r;
            return n;
        }
        float x0 = MathF.Max(r.XMin, hole.XMin), x1 = MathF.Min(r.XMax, hole.XMax);
        float y0 = MathF.Max(r.YMin, hole.YMin), y1 = MathF.Min(r.YMax, hole.YMax);
        Span<Rect> parts = stackalloc Rect[4];
        int m = 0;
        if (y0 > r.YMin) parts[m++] = Rect.MinMax(r.XMin, r.YMin, r.XMax, y0);
        if (y1 < r.YMax) parts[m++] = Rect.MinMax(r.XMin, y1, r.XMax, r.YMax);
        if (x0 > r.XMin) parts[m++] = Rect.MinMax(r.XMin, y0, x0, y1);
        if (x1 < r.XMax) parts[m++] = Rect.MinMax(x1, y0, r.XMax, y1);
        if (n + m > into.Length) return -1;
        for (int i = 0; i < m; i++) into[n++] = parts[i];
        return n;
    }

    // ---------------------------------------------------------------- transparent texels

    /// <summary>
    /// Cuts a textured quad down to the texels that are not fully transparent (plus the filter's reach); false when
    /// nothing of it would show.
    /// </summary>
    static bool Trim(ref CanvasCommand c, double area)
    {
        if (c.Color.ToColor32().A == 0) return false;
        var t = c.Texture;
        if (t == null || area < MinTrimArea || !UVAxisAligned(in c) || !IsParallelogram(in c)) return true;
        float lengthU = Vector2.Distance(c.P0, c.P1), lengthV = Vector2.Distance(c.P0, c.P3);
        if (lengthU <= 0 || lengthV <= 0) return false;
        var fx = Footprint(c.UV0.X, c.UV1.X, t.Width, lengthU);
        var fy = Footprint(c.UV0.Y, c.UV3.Y, t.Height, lengthV);
        if (t.Wrap == TextureWrap.Repeat && (fx.lo < 0 || fx.hi >= t.Width || fy.lo < 0 || fy.hi >= t.Height)) return !t.Coverage.IsClear;
        var seen = t.Coverage.VisibleBounds(new RectInt(fx.lo, fy.lo, fx.hi - fx.lo + 1, fy.hi - fy.lo + 1));
        if (seen.IsEmpty) return false;

        var (s0, s1) = Keep(c.UV0.X, c.UV1.X, t.Width, fx.reach, seen.X, seen.XMax - 1);
        var (r0, r1) = Keep(c.UV0.Y, c.UV3.Y, t.Height, fy.reach, seen.Y, seen.YMax - 1);
        if (s0 <= 0 && s1 >= 1 && r0 <= 0 && r1 >= 1) return true;
        if (s1 <= s0 || r1 <= r0) return false;
        c = Sub(in c, s0, s1, r0, r1);
        return true;
    }

    /// <summary>
    /// The texels a quad samples along one axis: its texture coordinates run from <paramref name="a"/> to
    /// <paramref name="b"/> over <paramref name="pixels"/> screen pixels. A sample at texel coordinate p reads texels
    /// ⌊p − ½⌋ and the next; anti-aliasing may shade a pixel from a point half a pixel outside the quad
    /// (<c>reach</c>, in texels).
    /// </summary>
    static (int lo, int hi, float reach) Footprint(float a, float b, int size, float pixels)
    {
        float p0 = MathF.Min(a, b) * size, p1 = MathF.Max(a, b) * size;
        float reach = pixels > 0 ? 0.5f * (p1 - p0) / pixels + 1e-3f : 0.5f;
        return ((int)MathF.Floor(p0 - 0.5f - reach), (int)MathF.Floor(p1 - 0.5f + reach) + 1, reach);
    }

    /// <summary>
    /// The share of the quad along one axis (0 at the corner with coordinate <paramref name="a"/>, 1 at <paramref name="b"/>)
    /// that can show texels <paramref name="first"/>..<paramref name="last"/>: a sample at p can read texel k when
    /// p lies in [k − ½, k + 1½), widened by the reach. A side that already shows the texture's edge texel stays (the
    /// sampler repeats that texel beyond it).
    /// </summary>
    static (float from, float to) Keep(float a, float b, int size, float reach, int first, int last)
    {
        float pa = a * size, pb = b * size;
        float lo = MathF.Min(pa, pb), hi = MathF.Max(pa, pb);
        float keepLo = first <= 0 ? lo : MathF.Max(lo, first - 0.5f - reach);
        float keepHi = last >= size - 1 ? hi : MathF.Min(hi, last + 1.5f + reach);
        if (hi <= lo) return (0, 1);
        float s0 = (keepLo - pa) / (pb - pa), s1 = (keepHi - pa) / (pb - pa);
        if (s0 > s1) (s0, s1) = (s1, s0);
        // Sides that do not move stay exact.
        if (keepLo <= lo) { if (pb > pa) s0 = 0; else s1 = 1; }
        if (keepHi >= hi) { if (pb > pa) s1 = 1; else s0 = 0; }
        return (Math.Clamp(s0, 0f, 1f), Math.Clamp(s1, 0f, 1f));
    }

    // ---------------------------------------------------------------- quad geometry

    static bool IsAxisAligned(in CanvasCommand c) =>
        c.P0.Y == c.P1.Y && c.P3.Y == c.P2.Y && c.P0.X == c.P3.X && c.P1.X == c.P2.X && c.P1.X > c.P0.X && c.P3.Y > c.P0.Y
        && UVAxisAligned(in c);

    static bool UVAxisAligned(in CanvasCommand c) =>
        c.UV0.Y == c.UV1.Y && c.UV3.Y == c.UV2.Y && c.UV0.X == c.UV3.X && c.UV1.X == c.UV2.X;

    static bool IsParallelogram(in CanvasCommand c)
    {
        var d = c.P0 + c.P2 - c.P1 - c.P3;
        return MathF.Abs(d.X) < 1e-3f && MathF.Abs(d.Y) < 1e-3f;
    }

    static double Area(in CanvasCommand c)
    {
        var u = c.P1 - c.P0; var v = c.P3 - c.P0;
        return MathF.Abs(u.X * v.Y - u.Y * v.X);
    }

    static Rect Bounds(in CanvasCommand c)
    {
        float x0 = MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X));
        float x1 = MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X));
        float y0 = MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y));
        float y1 = MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>The part of a parallelogram quad between shares s0..s1 along P0→P1 and t0..t1 along P0→P3.</summary>
    static CanvasCommand Sub(in CanvasCommand quad, float s0, float s1, float t0, float t1)
    {
        var c = quad;
        var u = c.P1 - c.P0; var v = c.P3 - c.P0;
        Vector2 At(float s, float t) => c.P0 + u * s + v * t;
        float U(float s) => s <= 0 ? c.UV0.X : s >= 1 ? c.UV1.X : c.UV0.X + (c.UV1.X - c.UV0.X) * s;
        float V(float t) => t <= 0 ? c.UV0.Y : t >= 1 ? c.UV3.Y : c.UV0.Y + (c.UV3.Y - c.UV0.Y) * t;
        var r = c;
        r.P0 = s0 <= 0 && t0 <= 0 ? c.P0 : At(s0, t0);
        r.P1 = s1 >= 1 && t0 <= 0 ? c.P1 : At(s1, t0);
        r.P2 = s1 >= 1 && t1 >= 1 ? c.P2 : At(s1, t1);
        r.P3 = s0 <= 0 && t1 >= 1 ? c.P3 : At(s0, t1);
        r.UV0 = new(U(s0), V(t0)); r.UV1 = new(U(s1), V(t0)); r.UV2 = new(U(s1), V(t1)); r.UV3 = new(U(s0), V(t1));
        return r;
    }

    /// <summary>The part of an axis-aligned quad inside <paramref name="r"/> (screen pixels), edges exactly at r's.</summary>
    static CanvasCommand Piece(in CanvasCommand quad, Rect r)
    {
        var c = quad;
        float x0 = c.P0.X, x1 = c.P1.X, y0 = c.P0.Y, y1 = c.P3.Y;
        float U(float x) => x <= x0 ? c.UV0.X : x >= x1 ? c.UV1.X : c.UV0.X + (c.UV1.X - c.UV0.X) * ((x - x0) / (x1 - x0));
        float V(float y) => y <= y0 ? c.UV0.Y : y >= y1 ? c.UV3.Y : c.UV0.Y + (c.UV3.Y - c.UV0.Y) * ((y - y0) / (y1 - y0));
        var p = c;
        p.P0 = new(r.XMin, r.YMin); p.P1 = new(r.XMax, r.YMin); p.P2 = new(r.XMax, r.YMax); p.P3 = new(r.XMin, r.YMax);
        float ua = U(r.XMin), ub = U(r.XMax), va = V(r.YMin), vb = V(r.YMax);
        p.UV0 = new(ua, va); p.UV1 = new(ub, va); p.UV2 = new(ub, vb); p.UV3 = new(ua, vb);
        return p;
    }

    static bool Contains(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin && inner.XMax <= outer.XMax && inner.YMin >= outer.YMin && inner.YMax <= outer.YMax;

}
