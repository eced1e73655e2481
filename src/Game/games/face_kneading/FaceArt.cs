using System.Numerics;

namespace Fidgetorium.Game.Games.FaceKneading;

/// <summary>
/// The face game's pictures (SVG files under "KneadFace/") at their world sizes, the soft face's disc mesh and the
/// band's skin texture.
/// </summary>
public static class FaceArt
{
    public const string Folder = "KneadFace/";
    /// <summary>Rings and spokes of the face's disc: 1 + 25 × 80 = 2,001 vertices, enough for a smooth dent.</summary>
    public const int DiscRings = 25, DiscSpokes = 80;
    /// <summary>Where the head's outline ends in the face pictures, as a share of the picture's half width.</summary>
    const float PictureRim = 252f / 256f;

    sealed class Cache { public readonly Dictionary<string, Sprite> Sprites = new(); }

    /// <summary>The picture <paramref name="name"/> of the folder, <paramref name="worldWidth"/> units wide.</summary>
    public static Sprite Load(GameEngine engine, string name, float worldWidth)
    {
        var cache = engine.Services.Get(static () => new Cache());
        string key = name + "@" + worldWidth.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (cache.Sprites.TryGetValue(key, out var sprite)) return sprite;
        var texture = engine.Resources.LoadTexture(Folder + name) ?? throw new InvalidOperationException($"the picture {Folder}{name} is missing");
        sprite = new Sprite(texture, pixelsPerUnit: texture.Width / worldWidth, name: name);
        cache.Sprites[key] = sprite;
        return sprite;
    }

    /// <summary>
    /// A flat disc of radius 1 in the x/y plane facing −z (the camera), as rings around a centre vertex, its texture
    /// coordinates covering the head of a face picture.
    /// </summary>
    public static Mesh Disc(int rings = DiscRings, int spokes = DiscSpokes)
    {
        int n = 1 + rings * spokes;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var uv = new Vector2[n];
        Array.Fill(normals, -Vector3.UnitZ);
        uv[0] = new Vector2(0.5f, 0.5f);
        for (int r = 1; r <= rings; r++)
        {
            float radius = r / (float)rings;
            for (int s = 0; s < spokes; s++)
            {
                float a = 2f * MathF.PI * s / spokes;
                var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                int i = 1 + (r - 1) * spokes + s;
                positions[i] = new Vector3(p.X, p.Y, 0f);
                uv[i] = new Vector2(0.5f + 0.5f * PictureRim * p.X, 0.5f + 0.5f * PictureRim * p.Y);
            }
        }
        var tris = new List<int>(spokes * 3 + (rings - 1) * spokes * 6);
        for (int s = 0; s < spokes; s++) tris.AddRange(new[] { 0, 1 + s, 1 + (s + 1) % spokes });
        for (int r = 1; r < rings; r++)
        {
            int inner = 1 + (r - 1) * spokes, outer = 1 + r * spokes;
            for (int s = 0; s < spokes; s++)
            {
                int s1 = (s + 1) % spokes;
                tris.AddRange(new[] { inner + s, outer + s, inner + s1, outer + s, outer + s1, inner + s1 });
            }
        }
        var mesh = new Mesh("face_disc");
        mesh.Set(positions, normals, uv, tris.ToArray());
        return mesh;
    }

    /// <summary>The band's skin across its width: outline, skin with a soft highlight, outline; fading in at the face end.</summary>
    public static Texture2D BandSkin()
    {
        const int w = 32, h = 32;
        var tex = new Texture2D(w, h, "face_band");
        var outline = Palette.Outline;
        var skin = Color.FromHex("#ffc9a3");
        var light = Color.FromHex("#ffe6cf");
        for (int y = 0; y < h; y++)
        {
            float v = (y + 0.5f) / h;
            float edge = MathF.Min(v, 1f - v);
            var c = edge < 0.12f ? outline : Color.Lerp(skin, light, MathF.Max(0f, 1f - MathF.Abs(v - 0.62f) / 0.2f) * 0.7f);
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w;
                // The face end melts into the face's skin: the outline fades out there, the skin stays.
                float fade = Math.Clamp(u / 0.35f, 0f, 1f);
                var px = edge < 0.12f ? Color.Lerp(skin, outline, fade).WithAlpha(fade) : c;
                tex.Pixels[y * w + x] = px.ToColor32();
            }
        }
        tex.MarkAllDirty();
        return tex;
    }
}
