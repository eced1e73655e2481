namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// Several pictures copied into one texture, so that the sprites cut from it draw in one draw call however they
/// interleave (bubbles of three colours on a sheet). Pictures sit in rows, tallest first, each with its edge pixels
/// repeated into a border around it, so filtering at a picture's edge samples what it sampled alone.
/// </summary>
public sealed class SpriteAtlas
{
    /// <summary>Pixels of repeated edge around every picture.</summary>
    public const int Padding = 2;

    readonly Dictionary<string, Rect> rects = new(StringComparer.Ordinal);

    /// <param name="pictures">The pictures by name; the atlas takes the filter of the first.</param>
    /// <param name="maxWidth">The widest the atlas may grow (a row wraps there).</param>
    public SpriteAtlas(string name, IReadOnlyList<(string Name, Texture2D Texture)> pictures, int maxWidth = 2048)
    {
        if (pictures.Count == 0) throw new ArgumentException("an atlas needs at least one picture", nameof(pictures));
        var order = Enumerable.Range(0, pictures.Count).OrderByDescending(i => pictures[i].Texture.Height).ThenBy(i => i).ToArray();
        var at = new (int X, int Y)[pictures.Count];
        int x = 0, y = 0, rowHeight = 0, width = 0;
        foreach (int i in order)
        {
            var t = pictures[i].Texture;
            int w = t.Width + 2 * Padding, h = t.Height + 2 * Padding;
            if (w > maxWidth) throw new ArgumentException($"the picture '{pictures[i].Name}' is wider than the atlas may be ({maxWidth} pixels)", nameof(pictures));
            if (x + w > maxWidth) { x = 0; y += rowHeight; rowHeight = 0; }
            at[i] = (x + Padding, y + Padding);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
            width = Math.Max(width, x);
        }
        Texture = new Texture2D(width, y + rowHeight, name) { Filter = pictures[0].Texture.Filter };
        for (int i = 0; i < pictures.Count; i++)
        {
            var (pictureName, t) = pictures[i];
            if (!rects.TryAdd(pictureName, new Rect(at[i].X, at[i].Y, t.Width, t.Height)))
                throw new ArgumentException($"the picture '{pictureName}' is in the atlas twice", nameof(pictures));
            Copy(t, Texture, at[i].X, at[i].Y);
        }
        Texture.MarkAllDirty();
    }

    public Texture2D Texture { get; }

    public IEnumerable<string> Names => rects.Keys;

    /// <summary>Where a picture sits in the atlas, in pixels (origin bottom-left).</summary>
    public Rect RectOf(string name) => rects.TryGetValue(name, out var r) ? r : throw new KeyNotFoundException($"the atlas '{Texture.Name}' has no picture '{name}'");

    /// <summary>A sprite of the picture <paramref name="name"/>, centred unless <paramref name="pivot"/> says otherwise.</summary>
    public Sprite Sprite(string name, float pixelsPerUnit, System.Numerics.Vector2? pivot = null) =>
        new(Texture, RectOf(name), pivot, pixelsPerUnit, name);

    /// <summary>Copies <paramref name="src"/> to (x, y) of <paramref name="dst"/> and repeats its edge pixels into the padding.</summary>
    static void Copy(Texture2D src, Texture2D dst, int x, int y)
    {
        var from = src.Pixels;
        var to = dst.Pixels;
        for (int row = -Padding; row < src.Height + Padding; row++)
        {
            int sy = Math.Clamp(row, 0, src.Height - 1);
            int dy = y + row;
            for (int col = -Padding; col < src.Width + Padding; col++)
            {
                int sx = Math.Clamp(col, 0, src.Width - 1);
                to[dy * dst.Width + x + col] = from[sy * src.Width + sx];
            }
        }
    }
}
