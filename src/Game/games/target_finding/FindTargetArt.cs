using System.Numerics;
using Fidgetorium.Game.Games.SearchPile;

namespace Fidgetorium.Game.Games.TargetFinding;

/// <summary>
/// The pictures of the pile: six families of everyday things (keys, buttons, shells, leaves, coins, sweets), four of
/// each, alike in build and told apart by shape as well as colour. All of them share one texture, so a pile of any mix
/// draws in one call. A picture is drawn on a square canvas <see cref="PieceSize"/> units wide at scale 1.
/// </summary>
public static class FindTargetArt
{
    /// <summary>World width of a piece's canvas at scale 1.</summary>
    public const float PieceSize = 2.2f;
    /// <summary>Pictures are rasterised at this many times their canvas (128 pixels), sharp in the frame too.</summary>
    public const float RasterScale = 1.25f;

    /// <summary>The family's pictures and the share of the canvas their drawn object spans (the part a touch hits).</summary>
    public static readonly IReadOnlyList<(string Family, string[] Names, Vector2 Span)> Families = new (string, string[], Vector2)[]
    {
        ("key", new[] { "key_ring", "key_square", "key_clover", "key_heart" }, new(0.86f, 0.42f)),
        ("button", new[] { "button_two", "button_four", "button_square", "button_flower" }, new(0.74f, 0.74f)),
        ("shell", new[] { "shell_scallop", "shell_snail", "shell_cone", "shell_clam" }, new(0.74f, 0.72f)),
        ("leaf", new[] { "leaf_maple", "leaf_oak", "leaf_birch", "leaf_ginkgo" }, new(0.7f, 0.82f)),
        ("coin", new[] { "coin_star", "coin_crown", "coin_one", "coin_hole" }, new(0.72f, 0.72f)),
        ("sweet", new[] { "sweet_wrapped", "sweet_lolly", "sweet_heart", "sweet_mint" }, new(0.74f, 0.6f)),
    };

    /// <summary>Every picture of the families, in order.</summary>
    public static IEnumerable<string> Names => Families.SelectMany(f => f.Names);

    /// <summary>The size of the box a touch hits on the piece <paramref name="name"/> (local units, before its scale); null for a picture of no family.</summary>
    public static Vector2? Outline(string name)
    {
        foreach (var (_, names, span) in Families)
            if (Array.IndexOf(names, name) >= 0) return span * PieceSize;
        return null;
    }

    /// <summary>The family of a picture ("key" of "key_heart"), or null.</summary>
    public static string? FamilyOf(string name)
    {
        foreach (var (family, names, _) in Families)
            if (Array.IndexOf(names, name) >= 0) return family;
        return null;
    }

    sealed class Cache
    {
        public readonly Dictionary<string, Sprite?> Sprites = new(StringComparer.Ordinal);
        public SpriteAtlas? Atlas;
        public bool AtlasTried;
        /// <summary>Where the canvas's middle lies in each trimmed picture (the piece's origin).</summary>
        public readonly Dictionary<string, Vector2> Pivots = new(StringComparer.Ordinal);
        public int CanvasPixels = 1;
    }

    /// <summary>The picture "UI/FindTarget/" + <paramref name="name"/>, <see cref="PieceSize"/> units wide; cut from the shared texture when it is one of the families'.</summary>
    public static Sprite? Picture(GameEngine engine, string name)
    {
        var cache = engine.Services.Get(static () => new Cache());
        if (cache.Sprites.TryGetValue(name, out var sprite)) return sprite;
        if (!cache.AtlasTried)
        {
            cache.AtlasTried = true;
            var pictures = new List<(string, Texture2D)>();
            foreach (var n in Names)
                if (engine.Resources.HasFile(CFind.PictureFolder + n, ".svg") && engine.Resources.LoadTexture(CFind.PictureFolder + n, RasterScale) is { } t)
                {
                    var (cut, pivot) = Trim(t);
                    pictures.Add((n, cut));
                    cache.Pivots[n] = pivot;
                    cache.CanvasPixels = t.Width;
                }
            if (pictures.Count > 0) cache.Atlas = new SpriteAtlas("find_target_pieces", pictures);
        }
        if (cache.Atlas != null && cache.Pivots.TryGetValue(name, out var at))
            sprite = cache.Atlas.Sprite(name, cache.CanvasPixels / PieceSize, at);
        else if (engine.Resources.LoadTexture(CFind.PictureFolder + name, RasterScale) is { } texture)
            sprite = new Sprite(texture, pixelsPerUnit: texture.Width / PieceSize, name: name);
        cache.Sprites[name] = sprite;
        return sprite;
    }

    /// <summary>
    /// The picture cut down to its drawn part and a pixel of clear edge: the see-through rest of the canvas would cost
    /// as much to draw as the picture (a dense pile draws more than a screenful). The pivot keeps the canvas's middle
    /// at the piece's origin, so the picture sits where it sat on its canvas.
    /// </summary>
    public static (Texture2D Texture, Vector2 Pivot) Trim(Texture2D t)
    {
        int x0 = t.Width, y0 = t.Height, x1 = -1, y1 = -1;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                if (t.Pixels[y * t.Width + x].A > 0)
                {
                    if (x < x0) x0 = x;
                    if (x > x1) x1 = x;
                    if (y < y0) y0 = y;
                    if (y > y1) y1 = y;
                }
        if (x1 < 0) return (t, new Vector2(0.5f, 0.5f));
        x0 = Math.Max(0, x0 - 1); y0 = Math.Max(0, y0 - 1);
        x1 = Math.Min(t.Width - 1, x1 + 1); y1 = Math.Min(t.Height - 1, y1 + 1);
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        var cut = new Texture2D(w, h, t.Name) { Filter = t.Filter };
        for (int y = 0; y < h; y++)
            Array.Copy(t.Pixels, (y0 + y) * t.Width + x0, cut.Pixels, y * w, w);
        cut.MarkAllDirty();
        return (cut, new Vector2((t.Width * 0.5f - x0) / w, (t.Height * 0.5f - y0) / h));
    }
}
