using System.Numerics;

namespace Fidgetorium.Game.Games.GlassSmashing;

/// <summary>
/// The look of the glass: tinted see-through bodies, bright rims and white glints (unlit streaks), made from
/// generated meshes. Meshes and materials are made once per engine and shared by every template.
/// </summary>
public static class GlassArt
{
    /// <summary>The four kinds of glass, by break-effect index: panes, bottles, vases, cups.</summary>
    public static readonly Color[] Tints =
    {
        new(0.62f, 0.86f, 1f, 0.32f),
        new(0.30f, 0.82f, 0.52f, 0.42f),
        new(0.86f, 0.48f, 0.92f, 0.40f),
        new(1f, 0.72f, 0.30f, 0.42f),
    };

    public static readonly Color Wood = Color.FromHex("#b9825a"), WoodDark = Color.FromHex("#8a5a3c");

    sealed class Cache
    {
        public readonly Dictionary<string, Mesh> Meshes = new();
        public readonly Dictionary<string, Material> Materials = new();
        public Texture2D? Sparkle;
        public readonly Dictionary<string, Texture2D> Textures = new();
    }

    static Cache Of(GameEngine engine) => engine.Services.Get(static () => new Cache());

    public static Mesh Mesh(GameEngine engine, string key, Func<Mesh> make)
    {
        var c = Of(engine).Meshes;
        if (!c.TryGetValue(key, out var m)) c[key] = m = make();
        return m;
    }

    public static Material Material(GameEngine engine, string key, Func<Material> make)
    {
        var c = Of(engine).Materials;
        if (!c.TryGetValue(key, out var m)) c[key] = m = make();
        return m;
    }

    /// <summary>The see-through body of glass kind <paramref name="kind"/>.</summary>
    public static Material Body(GameEngine engine, int kind) => Material(engine, "body" + kind, () =>
        new Material(name: "glass" + kind) { Color = Tints[kind], Transparent = true, DoubleSided = true, Emission = Tints[kind].WithAlpha(1f) * 0.08f });

    /// <summary>
    /// The see-through body of a pane drawn as one face: a thin box seen face on shows its front and back faces over
    /// each other, both lit alike, so one face with the opacity of the two (1 − (1 − a)²) looks the same and shades
    /// each of its pixels once.
    /// </summary>
    public static Material PaneBody(GameEngine engine) => Material(engine, "paneBody", () =>
    {
        var tint = Tints[0];
        float a = 1f - (1f - tint.A) * (1f - tint.A);
        return new Material(name: "pane") { Color = tint.WithAlpha(a), Transparent = true, DoubleSided = true, Emission = tint.WithAlpha(1f) * 0.08f };
    });

    /// <summary>
    /// A pane's body: a <paramref name="w"/> × <paramref name="h"/> face in the pane's mid-plane, facing the camera (its
    /// centre, by which see-through meshes are ordered, is where the thin box's was).
    /// </summary>
    public static Mesh PaneFace(string name, float w, float h)
    {
        var b = new MeshBuilder();
        b.AddFace(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, w / 2, h / 2);
        return b.ToMesh(name);
    }

    /// <summary>The brighter rim of glass kind <paramref name="kind"/>.</summary>
    public static Material Rim(GameEngine engine, int kind) => Material(engine, "rim" + kind, () =>
        new Material(name: "rim" + kind) { Color = Color.Lerp(Tints[kind], Color.White, 0.55f).WithAlpha(0.85f), Transparent = true, Emission = new Color(0.12f, 0.12f, 0.14f) });

    /// <summary>The flying pieces of a break: lighter and glowing, so they read against any wall.</summary>
    public static Material ShardBody(GameEngine engine, int kind) => Material(engine, "shardBody" + kind, () =>
        new Material(name: "shard" + kind) { Color = Color.Lerp(Tints[kind], Color.White, 0.35f).WithAlpha(0.92f), Transparent = true, DoubleSided = true, Emission = Color.Lerp(Tints[kind], Color.White, 0.5f).WithAlpha(1f) * 0.45f });

    /// <summary>The brightest pieces of a break, nearly white.</summary>
    public static Material ShardRim(GameEngine engine, int kind) => Material(engine, "shardRim" + kind, () =>
        new Material(name: "shardRim" + kind) { Color = Color.Lerp(Tints[kind], Color.White, 0.8f).WithAlpha(0.95f), Transparent = true, DoubleSided = true, Emission = new Color(0.55f, 0.55f, 0.58f) });

    /// <summary>A white glint laid over the glass.</summary>
    public static Material Glint(GameEngine engine) => Material(engine, "glint", () =>
        new Material(name: "glint") { Color = new Color(1f, 1f, 1f, 0.55f), Transparent = true, Unlit = true, DoubleSided = true });

    public static Material Solid(GameEngine engine, string key, Color color) => Material(engine, key, () => new Material(name: key) { Color = color });

    // ------------------------------------------------------------------ shapes

    /// <summary>
    /// A surface of revolution about the y axis through the profile points (radius, height), from angle
    /// <paramref name="from"/> to <paramref name="to"/> in degrees (0 faces the camera, −z).
    /// </summary>
    public static Mesh Lathe(string name, IReadOnlyList<Vector2> profile, int segments = 24, float from = 0f, float to = 360f)
    {
        var b = new MeshBuilder();
        int rings = profile.Count, cols = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            // The outward normal leans with the profile's slope.
            var prev = profile[Math.Max(0, r - 1)];
            var next = profile[Math.Min(rings - 1, r + 1)];
            var along = next - prev;
            var n2 = along.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(along.Y, -along.X)) : Vector2.UnitX;
            if (n2.X < 0) n2 = -n2;
            for (int s = 0; s < cols; s++)
            {
                float a = (from + (to - from) * s / segments) * MathF.PI / 180f;
                var p = profile[r];
                var radial = new Vector3(MathF.Sin(a), 0, -MathF.Cos(a));
                b.AddVertex(new Vector3(radial.X * p.X, p.Y, radial.Z * p.X), radial * n2.X + Vector3.UnitY * n2.Y, new Vector2(s / (float)segments, r / (float)(rings - 1)));
            }
        }
        for (int r = 0; r < rings - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * cols + s;
                b.AddQuadFacing(a, a + 1, a + cols + 1, a + cols);
            }
        return b.ToMesh(name);
    }

    /// <summary>A flat ring of four bars framing a <paramref name="w"/> × <paramref name="h"/> opening.</summary>
    public static Mesh FrameBars(string name, float w, float h, float bar, float depth)
    {
        var b = new MeshBuilder();
        void Box(Vector3 c, Vector3 size)
        {
            var half = size / 2;
            b.AddFace(c + new Vector3(0, 0, -half.Z), -Vector3.UnitZ, Vector3.UnitY, half.X, half.Y);
            b.AddFace(c + new Vector3(0, 0, half.Z), Vector3.UnitZ, Vector3.UnitY, half.X, half.Y);
            b.AddFace(c + new Vector3(0, half.Y, 0), Vector3.UnitY, Vector3.UnitZ, half.X, half.Z);
            b.AddFace(c + new Vector3(0, -half.Y, 0), -Vector3.UnitY, Vector3.UnitZ, half.X, half.Z);
            b.AddFace(c + new Vector3(half.X, 0, 0), Vector3.UnitX, Vector3.UnitY, half.Z, half.Y);
            b.AddFace(c + new Vector3(-half.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, half.Z, half.Y);
        }
        float ow = w + 2 * bar;
        Box(new Vector3(0, (h + bar) / 2, 0), new Vector3(ow, bar, depth));
        Box(new Vector3(0, -(h + bar) / 2, 0), new Vector3(ow, bar, depth));
        Box(new Vector3((w + bar) / 2, 0, 0), new Vector3(bar, h, depth));
        Box(new Vector3(-(w + bar) / 2, 0, 0), new Vector3(bar, h, depth));
        return b.ToMesh(name);
    }

    /// <summary>Two slanted glints across a pane, in its plane just in front of it.</summary>
    public static Mesh PaneGlints(string name, float w, float h)
    {
        var b = new MeshBuilder();
        void Streak(float x, float width)
        {
            // A parallelogram leaning to the right, clipped to the pane's height.
            float lean = h * 0.35f;
            int i0 = b.AddVertex(new Vector3(x - lean / 2, -h / 2, 0), -Vector3.UnitZ, Vector2.Zero);
            int i1 = b.AddVertex(new Vector3(x - lean / 2 + width, -h / 2, 0), -Vector3.UnitZ, Vector2.UnitX);
            int i2 = b.AddVertex(new Vector3(x + lean / 2 + width, h / 2, 0), -Vector3.UnitZ, Vector2.One);
            int i3 = b.AddVertex(new Vector3(x + lean / 2, h / 2, 0), -Vector3.UnitZ, Vector2.UnitY);
            b.AddQuadFacing(i0, i1, i2, i3);
        }
        Streak(-w * 0.22f, w * 0.16f);
        Streak(w * 0.04f, w * 0.06f);
        return b.ToMesh(name);
    }

    /// <summary>A small flat triangle of glass, for the shards of a break.</summary>
    public static Mesh Shard(string name, float size, int seed)
    {
        var rng = new Random(seed);
        var b = new MeshBuilder();
        Vector3 P() => new((float)(rng.NextDouble() - 0.5) * size, (float)(rng.NextDouble() - 0.5) * size, 0);
        int a = b.AddVertex(new Vector3(0, size * 0.6f, 0), -Vector3.UnitZ, Vector2.Zero);
        int c = b.AddVertex(P() + new Vector3(-size * 0.4f, -size * 0.3f, 0), -Vector3.UnitZ, Vector2.UnitX);
        int d = b.AddVertex(P() + new Vector3(size * 0.4f, -size * 0.3f, 0), -Vector3.UnitZ, Vector2.One);
        b.AddTriangleFacing(a, c, d);
        return b.ToMesh(name);
    }

    /// <summary>A soft four-pointed glitter, the particle of a break.</summary>
    public static Texture2D Sparkle(GameEngine engine)
    {
        var cache = Of(engine);
        if (cache.Sparkle != null) return cache.Sparkle;
        const int size = 32;
        var tex = new Texture2D(size, size, "sparkle");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs(x + 0.5f - size / 2f) / (size / 2f), dy = MathF.Abs(y + 0.5f - size / 2f) / (size / 2f);
                float star = MathF.Max(0f, 1f - (dx * dy * 14f + (dx + dy) * 0.9f));
                float core = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy) * 2.2f);
                float a = Math.Clamp(star + core, 0f, 1f);
                tex.Pixels[y * size + x] = new Color(1f, 1f, 1f, a).ToColor32();
            }
        tex.MarkAllDirty();
        cache.Sparkle = tex;
        return tex;
    }

    static Texture2D Made(GameEngine engine, string key, Func<Texture2D> make)
    {
        var c = Of(engine).Textures;
        if (!c.TryGetValue(key, out var t)) c[key] = t = make();
        return t;
    }

    /// <summary>The aim marker: a white ring with a soft plum edge.</summary>
    public static Texture2D AimRing(GameEngine engine) => Made(engine, "aim", () =>
    {
        const int size = 64;
        var tex = new Texture2D(size, size, "aim");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                float d = MathF.Sqrt(dx * dx + dy * dy) / (size / 2f);
                float ring = Math.Clamp(1f - MathF.Abs(d - 0.72f) / 0.12f, 0f, 1f);
                float edge = Math.Clamp(1f - MathF.Abs(d - 0.72f) / 0.2f, 0f, 1f);
                var c = Color.Lerp(new Color(0.23f, 0.16f, 0.42f, edge * 0.5f), Color.White, ring);
                tex.Pixels[y * size + x] = c.WithAlpha(MathF.Max(ring, edge * 0.5f)).ToColor32();
            }
        tex.MarkAllDirty();
        return tex;
    });

    /// <summary>The ball badge of the counter: a coral ball with a cream band and a gloss.</summary>
    public static Texture2D BallBadge(GameEngine engine) => Made(engine, "ballBadge", () =>
    {
        const int size = 64;
        var tex = new Texture2D(size, size, "ball");
        var coral = Color.FromHex("#ff7a6b");
        var outline = Color.FromHex("#3b2a6b");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - size / 2f) / (size / 2f), dy = (y + 0.5f - size / 2f) / (size / 2f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > 1f) { tex.Pixels[y * size + x] = Color.Clear.ToColor32(); continue; }
                Color c = d > 0.86f ? outline : Color.Lerp(coral, Color.Lerp(coral, outline, 0.35f), Math.Clamp(-dy * 0.5f + 0.3f, 0f, 1f));
                if (d <= 0.86f && MathF.Abs(dx * 0.8f + dy * 0.6f) < 0.09f) c = Color.FromHex("#fff6e6");
                float gx = dx + 0.35f, gy = dy - 0.4f;
                if (d <= 0.86f && gx * gx + gy * gy < 0.04f) c = Color.Lerp(c, Color.White, 0.8f);
                float a = Math.Clamp((1f - d) * size / 2f, 0f, 1f);
                tex.Pixels[y * size + x] = c.WithAlpha(a).ToColor32();
            }
        tex.MarkAllDirty();
        return tex;
    });

    /// <summary>The wall: soft sky-blue paper with faint vertical stripes and small diamonds.</summary>
    public static Texture2D Wallpaper(GameEngine engine) => Made(engine, "wallpaper", () =>
    {
        const int w = 256, h = 256;
        var tex = new Texture2D(w, h, "wallpaper");
        var low = Color.FromHex("#8fb8d6");
        var high = Color.FromHex("#c8e2f2");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = Color.Lerp(low, high, y / (float)h);
                if ((x / 16) % 2 == 0) c = Color.Lerp(c, Color.White, 0.12f);
                int cx = x % 32 - 16, cy = y % 32 - 16;
                if (Math.Abs(cx) + Math.Abs(cy) < 3) c = Color.Lerp(c, Color.White, 0.5f);
                tex.Pixels[y * w + x] = c.ToColor32();
            }
        tex.MarkAllDirty();
        return tex;
    });
}
