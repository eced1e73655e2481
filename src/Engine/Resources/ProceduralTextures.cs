using System.Numerics;

namespace Fidgetorium.Engine.Resources;

/// <summary>
/// Pictures made in code: noise, gradients, discs, rounded panels, checkers. Pure C#, deterministic
/// (the same arguments give the same pixels), straight alpha, row 0 at the bottom. Edges are
/// anti-aliased over about one pixel.
/// </summary>
public static class ProceduralTextures
{
    // ---------------------------------------------------------------- noise

    /// <summary>
    /// Smooth value noise in [0, 1] at (x, y), in lattice cells. With periods &gt; 0 the lattice wraps every
    /// <paramref name="periodX"/> and <paramref name="periodY"/> cells, so a texture of whole periods tiles.
    /// </summary>
    public static float ValueNoise(float x, float y, int seed, int periodX = 0, int periodY = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * fx * (fx * (fx * 6f - 15f) + 10f);
        float sy = fy * fy * fy * (fy * (fy * 6f - 15f) + 10f);
        int xa = Wrap(x0, periodX), xb = Wrap(x0 + 1, periodX), ya = Wrap(y0, periodY), yb = Wrap(y0 + 1, periodY);
        return Lerp(Lerp(Hash01(xa, ya, seed), Hash01(xb, ya, seed), sx), Lerp(Hash01(xa, yb, seed), Hash01(xb, yb, seed), sx), sy);
    }

    /// <summary>Several octaves of <see cref="ValueNoise"/>, each twice as fine and half as strong, in [0, 1].</summary>
    public static float FractalNoise(float x, float y, int seed, int octaves, int periodX = 0, int periodY = 0)
    {
        float sum = 0f, amp = 1f, total = 0f, freq = 1f;
        for (int o = 0; o < Math.Max(1, octaves); o++)
        {
            sum += ValueNoise(x * freq, y * freq, seed + o * 1013, periodX << o, periodY << o) * amp;
            total += amp;
            amp *= 0.5f;
            freq *= 2f;
        }
        return sum / total;
    }

    /// <summary>
    /// A tileable noise texture blending from <paramref name="low"/> to <paramref name="high"/>;
    /// <paramref name="cells"/> is how many of the coarsest features fit across the width.
    /// </summary>
    public static Texture2D Noise(int width, int height, int seed, int cells, int octaves, Color low, Color high, string name = "noise")
    {
        if (cells < 1) throw new ArgumentOutOfRangeException(nameof(cells));
        var tex = new Texture2D(width, height, name) { Wrap = TextureWrap.Repeat };
        // Both axes hold a whole number of cells, so the texture wraps seamlessly.
        int cellsY = Math.Max(1, (int)MathF.Round(cells * height / (float)width));
        float kx = cells / (float)width, ky = cellsY / (float)height;
        var px = tex.Pixels;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float n = FractalNoise(x * kx, y * ky, seed, octaves, cells, cellsY);
                px[y * width + x] = Color.LerpUnclamped(low, high, n).ToColor32();
            }
        tex.MarkAllDirty();
        return tex;
    }

    static int Wrap(int v, int period)
    {
        if (period <= 0) return v;
        int r = v % period;
        return r < 0 ? r + period : r;
    }

    /// <summary>A well-mixed hash of a lattice point to [0, 1].</summary>
    static float Hash01(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    // ---------------------------------------------------------------- gradients and shapes

    /// <summary>A vertical gradient, <paramref name="bottom"/> at row 0 to <paramref name="top"/> at the last row.</summary>
    public static Texture2D VerticalGradient(int width, int height, Color bottom, Color top, string name = "gradient")
    {
        var tex = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(bottom, top, height == 1 ? 0f : y / (float)(height - 1)).ToColor32();
            Array.Fill(tex.Pixels, c, y * width, width);
        }
        tex.MarkAllDirty();
        return tex;
    }

    /// <summary>
    /// A disc filling the square: <paramref name="center"/> in the middle blending to <paramref name="edge"/> at the rim,
    /// transparent outside. <paramref name="softness"/> (0..1) is the share of the radius over which alpha fades out.
    /// </summary>
    public static Texture2D RadialGradientDisc(int size, Color center, Color edge, float softness = 0f, string name = "disc")
    {
        var tex = new Texture2D(size, size, name);
        float r = size * 0.5f;
        float fade = Math.Clamp(softness, 0f, 1f) * r;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                var c = Color.Lerp(center, edge, d / r);
                float coverage = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (fade > 0f) coverage *= Math.Clamp((r - d) / fade, 0f, 1f);
                c.A *= coverage;
                tex.Pixels[y * size + x] = c.ToColor32();
            }
        tex.MarkAllDirty();
        return tex;
    }

    /// <summary>
    /// A rounded rectangle filling the texture: <paramref name="fill"/> inside, a band of
    /// <paramref name="outlineWidth"/> pixels of <paramref name="outline"/> along the edge, transparent corners.
    /// </summary>
    public static Texture2D RoundedRect(int width, int height, float radius, Color fill, Color outline, float outlineWidth, string name = "panel")
    {
        var tex = new Texture2D(width, height, name);
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        var half = new Vector2(width * 0.5f, height * 0.5f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Signed distance to the rounded box: negative inside.
                var p = Vector2.Abs(new Vector2(x + 0.5f, y + 0.5f) - half) - (half - new Vector2(radius));
                float dist = Vector2.Max(p, Vector2.Zero).Length() + MathF.Min(MathF.Max(p.X, p.Y), 0f) - radius;
                float coverage = Math.Clamp(0.5f - dist, 0f, 1f);
                Color c = fill;
                if (outlineWidth > 0f)
                {
                    float inner = Math.Clamp(-dist - outlineWidth + 0.5f, 0f, 1f); // 1 well inside the band
                    c = Color.LerpUnclamped(outline, fill, inner);
                }
                c.A *= coverage;
                tex.Pixels[y * width + x] = c.ToColor32();
            }
        tex.MarkAllDirty();
        return tex;
    }

    /// <summary>A rounded panel as a nine-slice sprite whose borders keep the corners and outline crisp when stretched.</summary>
    public static Sprite RoundedRectSprite(int width, int height, float radius, Color fill, Color outline, float outlineWidth, string name = "panel")
    {
        var tex = RoundedRect(width, height, radius, fill, outline, outlineWidth, name);
        float b = MathF.Ceiling(MathF.Max(radius, outlineWidth)) + 1f;
        return new Sprite(tex, name: name) { Border = new Vector4(b, b, b, b) };
    }

    /// <summary>A checkerboard of <paramref name="cell"/>-pixel squares, <paramref name="a"/> at the bottom-left.</summary>
    public static Texture2D Checker(int width, int height, int cell, Color a, Color b, string name = "checker")
    {
        if (cell < 1) throw new ArgumentOutOfRangeException(nameof(cell));
        var tex = new Texture2D(width, height, name) { Filter = FilterMode.Point, Wrap = TextureWrap.Repeat };
        Color32 ca = a.ToColor32(), cb = b.ToColor32();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                tex.Pixels[y * width + x] = ((x / cell + y / cell) & 1) == 0 ? ca : cb;
        tex.MarkAllDirty();
        return tex;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
