namespace Fidgetorium.Engine.Rendering;

public enum FilterMode { Point, Bilinear }
public enum TextureWrap { Clamp, Repeat }

/// <summary>
/// A texture whose pixels live in managed memory, row 0 at the bottom. Every change widens a dirty
/// rectangle; the renderer uploads only that rectangle and clears it.
/// </summary>
public sealed class Texture2D
{
    RectInt dirty;
    TextureCoverage? coverage;

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
        dirty = new RectInt(0, 0, width, height);
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major pixels, row 0 at the bottom. Write through the methods, or call <see cref="MarkDirty(RectInt)"/>.</summary>
    public Color32[] Pixels { get; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;
    /// <summary>Bumped on every change, so caches can tell a texture has changed.</summary>
    public int Version { get; private set; }
    /// <summary>Slot for the renderer's GPU copy.</summary>
    public object? RendererState { get; set; }

    public RectInt DirtyRect => dirty;

    /// <summary>What the pixels' alpha looks like (scanned on first use and again after changes).</summary>
    public TextureCoverage Coverage => coverage ??= new TextureCoverage(this);

    /// <summary>Every pixel has alpha 255 (see <see cref="Coverage"/>).</summary>
    public bool IsOpaque => Coverage.IsOpaque;

    public Color32 GetPixel(int x, int y) => Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>Bilinear sample at normalized (u, v), v up.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * Width - 0.5f, y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var a = GetPixel(x0, y0).ToColor(); var b = GetPixel(x0 + 1, y0).ToColor();
        var c = GetPixel(x0, y0 + 1).ToColor(); var d = GetPixel(x0 + 1, y0 + 1).ToColor();
        return Color.LerpUnclamped(Color.LerpUnclamped(a, b, fx), Color.LerpUnclamped(c, d, fx), fy);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Pixels[y * Width + x] = c;
        MarkDirty(new RectInt(x, y, 1, 1));
    }

    public void SetPixel(int x, int y, Color c) => SetPixel(x, y, c.ToColor32());

    public void Fill(Color32 c)
    {
        Array.Fill(Pixels, c);
        MarkDirty(new RectInt(0, 0, Width, Height));
    }

    /// <summary>Copies a block of pixels (row-major, row 0 at the bottom) into the rectangle.</summary>
    public void SetPixels(int x, int y, int w, int h, ReadOnlySpan<Color32> block)
    {
        if (block.Length < w * h) throw new ArgumentException("block too small", nameof(block));
        for (int row = 0; row < h; row++)
        {
            int ty = y + row;
            if ((uint)ty >= (uint)Height) continue;
            for (int col = 0; col < w; col++)
            {
                int tx = x + col;
                if ((uint)tx >= (uint)Width) continue;
                Pixels[ty * Width + tx] = block[row * w + col];
            }
        }
        MarkDirty(new RectInt(x, y, w, h));
    }

    /// <summary>Records that pixels inside <paramref name="r"/> changed.</summary>
    public void MarkDirty(RectInt r)
    {
        r = r.ClampTo(Width, Height);
        if (r.IsEmpty) return;
        dirty = RectInt.Union(dirty, r);
        Version++;
    }

    public void MarkAllDirty() => MarkDirty(new RectInt(0, 0, Width, Height));

    /// <summary>Kept for the game's habit of applying after edits; changes are tracked as they are made.</summary>
    public void Apply() { }

    /// <summary>The renderer takes the dirty rectangle to upload and clears it.</summary>
    public RectInt TakeDirty()
    {
        var r = dirty;
        dirty = default;
        return r;
    }
}
