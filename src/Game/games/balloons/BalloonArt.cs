using System.Numerics;

namespace Fidgetorium.Game.Games.Balloons;

/// <summary>The balloon game's pictures (resources "Balloon/…") as sprites of their world sizes, made once per engine.</summary>
public static class BalloonArt
{
    public const string Folder = "Balloon/";
    /// <summary>A balloon's own picture size in world units (its scale 1); the frames share it.</summary>
    public static readonly Vector2 BalloonSize = new(1.84f, 2.208f);
    /// <summary>The balloon's pictures hang from the tip of their neck, 4 of their 240 units above the bottom.</summary>
    public static readonly Vector2 NeckPivot = new(0.5f, 4f / 240f);

    /// <summary>The colour of each kind (kind k is element k − 1): its shreds when it bursts.</summary>
    public static readonly Color[] KindColours =
    {
        Color.FromHex("#ef476f"), Color.FromHex("#ff9f43"), Color.FromHex("#ffc93c"),
        Color.FromHex("#4cc9a0"), Color.FromHex("#3a86ff"), Color.FromHex("#8e5cd9"),
    };

    sealed class Cache { public readonly Dictionary<string, Sprite?> Sprites = new(); }

    /// <summary>The picture <paramref name="name"/>, <paramref name="worldWidth"/> units wide, hung at <paramref name="pivot"/>.</summary>
    public static Sprite? Load(GameEngine engine, string name, float worldWidth, Vector2? pivot = null)
    {
        var cache = engine.Services.Get(static () => new Cache());
        string key = name + "@" + worldWidth.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (cache.Sprites.TryGetValue(key, out var sprite)) return sprite;
        var texture = engine.Resources.LoadTexture(Folder + name);
        sprite = texture == null ? null : new Sprite(texture, pivot: pivot, pixelsPerUnit: texture.Width / worldWidth, name: name);
        cache.Sprites[key] = sprite;
        return sprite;
    }

    public static Sprite? Balloon(GameEngine engine, int kind) => Load(engine, "balloon_" + kind, BalloonSize.X, NeckPivot);
    public static Sprite? Frame(GameEngine engine, int kind) => Load(engine, "frame_" + kind, BalloonSize.X, NeckPivot);
}
