namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// What a texture's alpha looks like, learnt by scanning its pixels once: whether it is fully opaque, and for any
/// rectangle of texels whether every texel there is opaque, whether all are fully transparent, and the tight box of
/// the ones that are not. The interface uses it to skip pixels that would change nothing. A texture whose pixels
/// keep changing (a mask being painted) is scanned a few times, then no longer: it answers "unknown" (never
/// opaque, nothing transparent), which is always safe.
/// </summary>
public sealed class TextureCoverage
{
    /// <summary>Scans after the first before a texture counts as changing all the time.</summary>
    public const int MostRescans = 1;

    readonly Texture2D texture;
    int scannedVersion = -1, scans;
    bool volatileTexture, allOpaque, allClear;
    // Summed-area tables over (width + 1) × (height + 1): texels with some alpha, texels not fully opaque.
    int[]? visible, translucent;
    RectInt core;

    internal TextureCoverage(Texture2D texture) => this.texture = texture;

    /// <summary>True once the texture changed too often to be worth scanning again.</summary>
    public bool IsVolatile { get { Refresh(); return volatileTexture; } }

    /// <summary>Every texel has alpha 255.</summary>
    public bool IsOpaque { get { Refresh(); return allOpaque; } }

    /// <summary>Every texel has alpha 0.</summary>
    public bool IsClear { get { Refresh(); return allClear; } }

    /// <summary>
    /// The largest rectangle of texels that are all opaque (the whole texture when it is opaque; empty when none is
    /// or the texture is volatile): what a picture with soft or rounded edges surely hides of what lies under it.
    /// </summary>
    public RectInt OpaqueCore { get { Refresh(); return volatileTexture ? default : core; } }

    /// <summary>Every texel of the rectangle (clamped to the texture) has alpha 255; false when unknown.</summary>
    public bool IsOpaqueIn(RectInt r)
    {
        Refresh();
        if (volatileTexture) return false;
        if (allOpaque) return true;
        if (translucent == null) return false;
        r = r.ClampTo(texture.Width, texture.Height);
        return !r.IsEmpty && Sum(translucent, r) == 0;
    }

    /// <summary>
    /// The smallest rectangle inside <paramref name="r"/> holding every texel of it with some alpha: empty when all of
    /// them are transparent, <paramref name="r"/> itself (clamped) when unknown.
    /// </summary>
    public RectInt VisibleBounds(RectInt r)
    {
        Refresh();
        r = r.ClampTo(texture.Width, texture.Height);
        if (r.IsEmpty || volatileTexture) return r;
        if (allClear) return default;
        if (visible == null) return r; // no texel is transparent
        if (Sum(visible, r) == 0) return default;
        // Each side moves in while the strip it leaves behind holds nothing visible (binary searches on the sums).
        var t = visible;
        int lo = r.X, hi = r.XMax - 1;
        while (lo < hi) { int m = (lo + hi) >> 1; if (Sum(t, r.X, r.Y, m + 1, r.YMax) > 0) hi = m; else lo = m + 1; }
        int x0 = lo;
        lo = x0; hi = r.XMax - 1;
        while (lo < hi) { int m = (lo + hi + 1) >> 1; if (Sum(t, m, r.Y, r.XMax, r.YMax) > 0) lo = m; else hi = m - 1; }
        int x1 = lo + 1;
        lo = r.Y; hi = r.YMax - 1;
        while (lo < hi) { int m = (lo + hi) >> 1; if (Sum(t, x0, r.Y, x1, m + 1) > 0) hi = m; else lo = m + 1; }
        int y0 = lo;
        lo = y0; hi = r.YMax - 1;
        while (lo < hi) { int m = (lo + hi + 1) >> 1; if (Sum(t, x0, m, x1, r.YMax) > 0) lo = m; else hi = m - 1; }
        int y1 = lo + 1;
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    int Sum(int[] table, RectInt r) => Sum(table, r.X, r.Y, r.XMax, r.YMax);

    /// <summary>The table's count over texels [x0, x1) × [y0, y1).</summary>
    int Sum(int[] table, int x0, int y0, int x1, int y1)
    {
        int stride = texture.Width + 1;
        return table[y1 * stride + x1] - table[y0 * stride + x1] - table[y1 * stride + x0] + table[y0 * stride + x0];
    }

    /// <summary>The largest all-opaque rectangle: row by row, the largest rectangle under the histogram of opaque runs.</summary>
    RectInt LargestOpaqueRect()
    {
        int w = texture.Width, h = texture.Height;
        var px = texture.Pixels;
        var run = new int[w];
        var stack = new int[w + 1];
        var best = default(RectInt);
        long bestArea = 0;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) run[x] = px[y * w + x].A == 255 ? run[x] + 1 : 0;
            int top = 0;
            for (int x = 0; x <= w; x++)
            {
                int height = x < w ? run[x] : 0;
                while (top > 0 && run[stack[top - 1]] >= height)
                {
                    int hgt = run[stack[--top]];
                    int left = top > 0 ? stack[top - 1] + 1 : 0;
                    long area = (long)hgt * (x - left);
                    if (area > bestArea) { bestArea = area; best = new RectInt(left, y - hgt + 1, x - left, hgt); }
                }
                stack[top++] = x;
            }
        }
        return best;
    }

    void Refresh()
    {
        if (volatileTexture || scannedVersion == texture.Version) return;
        if (scans > MostRescans)
        {
            volatileTexture = true;
            visible = translucent = null;
            return;
        }
        scans++;
        scannedVersion = texture.Version;
        Scan();
    }

    void Scan()
    {
        var px = texture.Pixels;
        int opaque = 0, clear = 0;
        for (int i = 0; i < px.Length; i++)
        {
            byte a = px[i].A;
            if (a == 255) opaque++;
            else if (a == 0) clear++;
        }
        allOpaque = opaque == px.Length;
        allClear = clear == px.Length;
        visible = translucent = null;
        core = allOpaque ? new RectInt(0, 0, texture.Width, texture.Height) : opaque > 0 ? LargestOpaqueRect() : default;
        // A texture all of one kind, or with no texel opaque or clear (a soft gradient), needs no tables.
        if (allOpaque || allClear || opaque + clear == 0) return;

        int w = texture.Width, h = texture.Height, stride = w + 1;
        var vis = new int[stride * (h + 1)];
        var tra = new int[stride * (h + 1)];
        for (int y = 0; y < h; y++)
        {
            int rowVis = 0, rowTra = 0, src = y * w, above = y * stride, at = (y + 1) * stride;
            for (int x = 0; x < w; x++)
            {
                byte a = px[src + x].A;
                if (a != 0) rowVis++;
                if (a != 255) rowTra++;
                vis[at + x + 1] = vis[above + x + 1] + rowVis;
                tra[at + x + 1] = tra[above + x + 1] + rowTra;
            }
        }
        visible = clear > 0 ? vis : null;
        translucent = opaque > 0 ? tra : null;
    }
}
