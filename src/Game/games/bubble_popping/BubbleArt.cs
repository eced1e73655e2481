using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.BubblePopping;

/// <summary>
/// The pictures of the bubble game at their world sizes. A picture that is not among the resource files yet is
/// drawn in code instead, so the level never shows a hole (and never reports a missing picture).
/// </summary>
public static class BubbleArt
{
    public const string Folder = "PopEveryBubble/";

    /// <summary>The pictures of a sheet's bubbles: they share one texture, so a sheet of mixed bubbles is one draw call.</summary>
    static readonly string[] SheetPictures = { "bubble_1", "bubble_2", "bubble_3", "popped", "red_mark" };

    sealed class Cache
    {
        public readonly Dictionary<string, Sprite?> Sprites = new();
        public SpriteAtlas? Sheet;
    }

    /// <summary>The picture <paramref name="name"/> of the folder, <paramref name="worldWidth"/> units wide.</summary>
    public static Sprite? Load(GameEngine engine, string name, float worldWidth)
    {
        var cache = engine.Services.Get(static () => new Cache());
        string key = name + "@" + worldWidth.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (cache.Sprites.TryGetValue(key, out var sprite)) return sprite;
        if (Array.IndexOf(SheetPictures, name) >= 0 && (cache.Sheet ??= Sheet(engine)) is { } sheet)
        {
            var rect = sheet.RectOf(name);
            sprite = sheet.Sprite(name, rect.Width / worldWidth);
        }
        else
        {
            var texture = Picture(engine, name);
            sprite = texture == null ? null : new Sprite(texture, pixelsPerUnit: texture.Width / worldWidth, name: name);
        }
        cache.Sprites[key] = sprite;
        return sprite;
    }

    static Texture2D? Picture(GameEngine engine, string name)
    {
        string path = Folder + name;
        return engine.Resources.HasFile(path, ".svg", ".png") ? engine.Resources.LoadTexture(path) : Drawn(name);
    }

    static SpriteAtlas Sheet(GameEngine engine) =>
        new("bubble_sheet", SheetPictures.Select(n => (n, Picture(engine, n) ?? throw new InvalidOperationException($"no picture for {n}"))).ToList());

    /// <summary>The stand-in drawing of a picture.</summary>
    static Texture2D? Drawn(string name) => name switch
    {
        "bubble_1" => Bubble(Color.FromHex("#bfe9ff"), name),
        "bubble_2" => Bubble(Color.FromHex("#c4f5e4"), name),
        "bubble_3" => Bubble(Color.FromHex("#e2d8ff"), name),
        "popped" => ProceduralTextures.RadialGradientDisc(96, new Color(0.86f, 0.88f, 0.92f, 0.95f), new Color(0.62f, 0.66f, 0.74f, 0.95f), 0.08f, name),
        "red_mark" => Ring(96, new Color(0.85f, 0.1f, 0.12f, 1f), name),
        "sheet" => ProceduralTextures.RoundedRect(256, 512, 28, new Color(0.9f, 0.96f, 1f, 0.85f), new Color(0.7f, 0.82f, 0.92f, 1f), 4, name),
        "bg" => ProceduralTextures.VerticalGradient(64, 128, Color.FromHex("#e9b98a"), Color.FromHex("#f6dcc0"), name),
        "hand" => ProceduralTextures.RoundedRect(96, 96, 48, new Color(1f, 1f, 1f, 0.9f), Palette.Outline, 6, name),
        _ => null,
    };

    static Texture2D Bubble(Color tint, string name)
    {
        var tex = ProceduralTextures.RadialGradientDisc(96, Color.Lerp(tint, Color.White, 0.7f), Color.Lerp(tint, Palette.Outline, 0.25f), 0.06f, name);
        // A small glossy highlight towards the upper left.
        for (int y = 0; y < 96; y++)
            for (int x = 0; x < 96; x++)
            {
                float dx = x - 34f, dy = y - 64f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > 14f) continue;
                var c = tex.Pixels[y * 96 + x].ToColor();
                float a = Math.Clamp((14f - d) / 6f, 0f, 1f) * 0.8f;
                tex.Pixels[y * 96 + x] = Color.Lerp(c, new Color(1, 1, 1, c.A), a).ToColor32();
            }
        tex.MarkAllDirty();
        return tex;
    }

    static Texture2D Ring(int size, Color color, string name)
    {
        var tex = new Texture2D(size, size, name);
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // A "no" sign: a ring and a diagonal bar.
                float ring = Math.Clamp(1f - MathF.Abs(d - r * 0.7f) / (r * 0.12f), 0f, 1f);
                float bar = d < r * 0.7f ? Math.Clamp(1f - MathF.Abs(dx + dy) / (r * 0.17f), 0f, 1f) : 0f;
                float a = MathF.Max(ring, bar);
                tex.Pixels[y * size + x] = color.WithAlpha(a).ToColor32();
            }
        tex.MarkAllDirty();
        return tex;
    }
}
