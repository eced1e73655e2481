/*
 * Builds the glass targets, the thrown ball and the break effects in code, and registers each with
 * the engine's resources as a factory under a path. Register is the way in and has to run before
 * those paths are loaded; the scene's Build then loads the ball and the effects for the thrower. A
 * target's factory makes a bare root through Root, on which Pane, Round and Cup hang tagged pieces
 * with colliders, while Frame and Plank add scenery that has neither. A kind number from 0 to 3
 * links the parts: it picks a piece's tag, a vessel's material, and the path and tint of a break
 * effect.
 */
using System.Numerics;

namespace Fidgetorium.Game.Games.GlassSmashing;

/// <summary>
/// The glass targets under "Prefabs/SG1/", the thrown ball and the four break effects. A template's root is the
/// round object (retagged "SG_MapObj" when placed); its glass pieces are children tagged "Player" (panes),
/// "SG_TYPE2" (bottles), "SG_TYPE3" (vases) or "SG_TYPE4" (cups), each with its own collider.
/// </summary>
public static class GlassTemplates
{
    public const string BallPath = "Prefabs/SmashingGlass/ball";
    /// <summary>
    /// A prefix: the kind, 0 to 3, is appended both here and where the scene loads the effects, so
    /// the two must agree.
    /// </summary>
    public const string EffectPath = "Prefabs/SmashingGlass/break_";
    /// <summary>
    /// Indexed by kind. The order has to match the effect slots of MouseInstantiate.TempObj, and
    /// the tags those of MouseInstantiate.GlassTags, because the round check finds glass by these
    /// tags alone; a piece with another tag would not count as left.
    /// </summary>
    public static readonly string[] KindTags = { "Player", "SG_TYPE2", "SG_TYPE3", "SG_TYPE4" };
    /// <summary>
    /// Sizes the mesh, the collider, the band and the trail, so the ball seen and the ball that
    /// collides stay the same size.
    /// </summary>
    public const float BallRadius = 0.15f;

    /// <summary>Every glass template under "Prefabs/SG1/" by name.</summary>
    public static readonly string[] Names = { "pane", "pane_wide", "window2", "bottle", "bottles3", "vase", "cup", "cups3" };

    /// <summary>
    /// Outline points as (radius, height), listed from the bottom up and centred on height 0. The
    /// first point lies on the axis, which closes the base, while the last keeps a radius of 0.11
    /// for the mouth.
    /// </summary>
    static readonly Vector2[] BottleProfile =
    {
        new(0f, -0.6f), new(0.25f, -0.6f), new(0.28f, -0.55f), new(0.28f, 0.08f), new(0.25f, 0.2f),
        new(0.12f, 0.32f), new(0.09f, 0.42f), new(0.09f, 0.54f), new(0.11f, 0.56f), new(0.11f, 0.6f),
    };
    static readonly Vector2[] VaseProfile =
    {
        new(0f, -0.5f), new(0.18f, -0.5f), new(0.3f, -0.34f), new(0.35f, -0.1f), new(0.3f, 0.12f),
        new(0.17f, 0.3f), new(0.15f, 0.4f), new(0.22f, 0.5f),
    };
    static readonly Vector2[] CupProfile =
    {
        new(0f, -0.25f), new(0.21f, -0.25f), new(0.24f, -0.21f), new(0.27f, 0.25f),
    };

    public static void Register(GameEngine engine)
    {
        var r = engine.Resources;
        r.RegisterTemplate(SGMapOne.TemplateFolder + "pane", () => Root("pane", root => Pane(engine, root, Vector3.Zero, 1.0f, 1.3f)));
        r.RegisterTemplate(SGMapOne.TemplateFolder + "pane_wide", () => Root("pane_wide", root => Pane(engine, root, Vector3.Zero, 1.6f, 0.95f)));
        r.RegisterTemplate(SGMapOne.TemplateFolder + "window2", () => Root("window2", root =>
        {
            // Each pane is 0.86 wide and centred 0.48 from the middle, so it spans 0.05 to 0.91.
            // That leaves exactly the 0.1 of the middle bar between them and gives the shared
            // frame its width of 2 x 0.91 = 1.82.
            Pane(engine, root, new Vector3(-0.48f, 0, 0), 0.86f, 1.2f, framed: false);
            Pane(engine, root, new Vector3(0.48f, 0, 0), 0.86f, 1.2f, framed: false);
            Frame(engine, root, Vector3.Zero, 1.82f, 1.2f, middleBar: true);
        }));
        r.RegisterTemplate(SGMapOne.TemplateFolder + "bottle", () => Root("bottle", root => Round(engine, root, 1, "bottle", BottleProfile, Vector3.Zero)));
        r.RegisterTemplate(SGMapOne.TemplateFolder + "bottles3", () => Root("bottles3", root =>
        {
            // Bottles are 0.56 wide and stand 0.62 apart, leaving gaps of 0.06. The plank is 0.08
            // thick and centred at -0.64, so its top is at -0.6, right under the bottles' bases.
            for (int i = -1; i <= 1; i++) Round(engine, root, 1, "bottle", BottleProfile, new Vector3(i * 0.62f, 0, 0));
            Plank(engine, root, new Vector3(0, -0.64f, 0), 1.9f);
        }));
        r.RegisterTemplate(SGMapOne.TemplateFolder + "vase", () => Root("vase", root => Round(engine, root, 2, "vase", VaseProfile, Vector3.Zero)));
        r.RegisterTemplate(SGMapOne.TemplateFolder + "cup", () => Root("cup", root => Cup(engine, root, Vector3.Zero)));
        r.RegisterTemplate(SGMapOne.TemplateFolder + "cups3", () => Root("cups3", root =>
        {
            // Two cups below and one above, centred over their gap. The rows are 0.52 apart and a
            // cup is 0.5 high, so the upper one clears the lower two by 0.02.
            Cup(engine, root, new Vector3(-0.3f, -0.26f, 0));
            Cup(engine, root, new Vector3(0.3f, -0.26f, 0));
            Cup(engine, root, new Vector3(0, 0.26f, 0));
        }));
        r.RegisterTemplate(BallPath, () => Ball(engine));
        for (int k = 0; k < 4; k++)
        {
            // The factory runs later and a for loop has one shared variable, so without this copy
            // the factories would see k after the loop, which is 4.
            int kind = k;
            r.RegisterTemplate(EffectPath + kind, () => Break(engine, kind));
        }
    }

    static GameObject Root(string name, Action<Transform> build)
    {
        var root = new GameObject(name);
        build(root.Transform);
        return root;
    }

    static GameObject Piece(string name, Transform parent, Vector3 at, string tag)
    {
        var go = new GameObject(name, parent) { Tag = tag };
        go.Transform.LocalPosition = at;
        return go;
    }

    static MeshRenderer Draw(GameObject go, Mesh mesh, Material material)
    {
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SharedMaterial = material;
        return mr;
    }

    static GameObject Child(string name, Transform parent, Vector3 at, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        Draw(go, mesh, material);
        return go;
    }

    /// <summary>A window pane: see-through body, bright rim, two glints, and a wooden frame unless told otherwise.</summary>
    static void Pane(GameEngine e, Transform root, Vector3 at, float w, float h, bool framed = true)
    {
        // The size is part of each mesh key, so panes of different sizes do not ask for the same
        // mesh.
        string key = $"{w}x{h}";
        var pane = Piece("glass", root, at, KindTags[0]);
        Draw(pane, GlassArt.Mesh(e, "pane" + key, () => GlassArt.PaneFace("pane", w, h)), GlassArt.PaneBody(e));
        pane.AddComponent<BoxCollider>().Size = new Vector3(w, h, 0.1f);
        Child("rim", pane.Transform, Vector3.Zero, GlassArt.Mesh(e, "rim" + key, () => GlassArt.FrameBars("rim", w - 0.06f, h - 0.06f, 0.03f, 0.06f)), GlassArt.Rim(e, 0));
        // The camera looks along +z, so the negative z puts the glints on the viewer's side of the
        // pane.
        Child("glint", pane.Transform, new Vector3(0, 0, -0.035f), GlassArt.Mesh(e, "glints" + key, () => GlassArt.PaneGlints("glints", w, h)), GlassArt.Glint(e));
        if (framed) Frame(e, root, at, w, h, middleBar: false);
    }

    /// <summary>The wooden frame around a pane (not glass: balls pass it by).</summary>
    static void Frame(GameEngine e, Transform root, Vector3 at, float w, float h, bool middleBar)
    {
        // Hung on the root rather than on the pane, so the frame does not belong to the piece that
        // breaks.
        Child("frame", root, at, GlassArt.Mesh(e, $"frame{w}x{h}", () => GlassArt.FrameBars("frame", w, h, 0.09f, 0.14f)), GlassArt.Solid(e, "wood", GlassArt.Wood));
        if (middleBar) Child("bar", root, at, GlassArt.Mesh(e, $"bar{h}", () => MeshFactory.Box(new Vector3(0.1f, h, 0.14f))), GlassArt.Solid(e, "wood", GlassArt.Wood));
    }

    static void Plank(GameEngine e, Transform root, Vector3 at, float w) =>
        Child("plank", root, at, GlassArt.Mesh(e, $"plank{w}", () => MeshFactory.RoundedBox(new Vector3(w, 0.08f, 0.5f), 0.03f)), GlassArt.Solid(e, "woodDark", GlassArt.WoodDark));

    /// <summary>A round vessel turned from <paramref name="profile"/>, with a glint down its left side.</summary>
    static GameObject Round(GameEngine e, Transform root, int kind, string name, Vector2[] profile, Vector3 at)
    {
        // The kind selects both the tag and the body material. The name alone is the mesh key, so
        // a new profile needs a new name.
        var go = Piece(name, root, at, KindTags[kind]);
        Draw(go, GlassArt.Mesh(e, name, () => GlassArt.Lathe(name, profile)), GlassArt.Body(e, kind));
        // The collider is the box around the profile, which must have at least one point. For the
        // bottle r is 0.28 and the heights run from -0.6 to 0.6, giving a box of 0.56 x 1.2 x 0.56
        // centred on the piece.
        float r = 0f, lo = float.MaxValue, hi = float.MinValue;
        foreach (var p in profile) { r = MathF.Max(r, p.X); lo = MathF.Min(lo, p.Y); hi = MathF.Max(hi, p.Y); }
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2 * r, hi - lo, 2 * r);
        box.Center = new Vector3(0, (hi + lo) / 2, 0);
        // Widened by 2% so that the glint lies just outside the glass instead of in its surface;
        // points within 0.05 of the axis are dropped, which removes the centre of the base.
        var glint = profile.Select(p => new Vector2(p.X * 1.02f, p.Y)).Where(p => p.X > 0.05f).ToArray();
        Child("glint", go.Transform, Vector3.Zero, GlassArt.Mesh(e, name + "_glint", () => GlassArt.Lathe(name + "_glint", glint, 3, -58f, -36f)), GlassArt.Glint(e));
        Child("glint2", go.Transform, Vector3.Zero, GlassArt.Mesh(e, name + "_glint2", () => GlassArt.Lathe(name + "_glint2", glint, 2, 28f, 36f)), GlassArt.Glint(e));
        return go;
    }

    /// <summary>A glass mug with a handle.</summary>
    static void Cup(GameEngine e, Transform root, Vector3 at)
    {
        var cup = Round(e, root, 3, "cup", CupProfile, at);
        // The handle gets no collider, and its centre at 0.3 is already outside the cup's box,
        // which ends at 0.27.
        var handle = Child("handle", cup.Transform, new Vector3(0.3f, 0.02f, 0), GlassArt.Mesh(e, "handle", () => MeshFactory.Torus(0.13f, 0.035f, 20, 8)), GlassArt.Rim(e, 3));
        handle.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
    }

    /// <summary>The thrown ball: a glossy rubber ball with a short white trail.</summary>
    static GameObject Ball(GameEngine e)
    {
        // The aim ray's mask leaves this layer out, so a ball in flight cannot take the aim of the
        // next throw.
        var go = new GameObject("ball") { Layer = MouseInstantiate.IgnoreRaycastLayer };
        Draw(go, GlassArt.Mesh(e, "ball", () => MeshFactory.Sphere(BallRadius, 24, 12)), GlassArt.Solid(e, "ball", Color.FromHex("#ff7a6b")));
        var band = Child("band", go.Transform, Vector3.Zero, GlassArt.Mesh(e, "band", () => MeshFactory.Torus(BallRadius * 0.97f, 0.022f, 24, 6)), GlassArt.Solid(e, "band", Color.FromHex("#fff6e6")));
        band.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Added ahead of Missile, which looks its body up once, in Awake.
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 1f;
        go.AddComponent<SphereCollider>().Radius = BallRadius;
        // Stays idle until the thrower sets a target and requests the launch on the instantiated
        // ball.
        go.AddComponent<Missile>();
        go.AddComponent<DesSelf>().des = 4f;
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.22f;
        trail.StartWidth = BallRadius * 1.4f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.55f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
        return go;
    }

    /// <summary>A break of glass kind <paramref name="kind"/>: a puff of glitter and a dozen tumbling shards.</summary>
    static GameObject Break(GameEngine e, int kind)
    {
        var root = new GameObject("break_" + kind) { Layer = MouseInstantiate.IgnoreRaycastLayer };
        var ps = root.AddComponent<ParticleSystem>();
        // One burst without looping; its 40 particles fit under the limit of 48.
        ps.Loop = false;
        ps.PlayOnAwake = true;
        ps.Duration = 0.05f;
        ps.BurstCount = 40;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.2f;
        ps.StartSpeed = new ParticleRange(0.8f, 2.6f);
        ps.StartLifetime = new ParticleRange(0.35f, 0.8f);
        ps.StartSize = new ParticleRange(0.08f, 0.18f);
        ps.EndSizeFactor = 0.2f;
        ps.GravityModifier = 1.5f;
        ps.MaxParticles = 48;
        var tint = GlassArt.Tints[kind];
        // Starts white, passes through a paler tint at 0.4 of the lifetime and ends fully
        // transparent, so particles fade instead of vanishing abruptly.
        ps.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.4f, Color.Lerp(tint, Color.White, 0.5f).WithAlpha(0.9f)), (1f, tint.WithAlpha(0f)));
        ps.Texture = GlassArt.Sparkle(e);
        var shards = root.AddComponent<ShardBurst>();
        for (int i = 0; i < 16; i++)
        {
            // Sizes cycle through 0.2, 0.24, 0.28, 0.32 and 0.36.
            float size = 0.2f + 0.04f * (i % 5);
            // The mesh key holds no kind, so all four effects ask for the same 16 shapes and
            // differ only in material. Every third shard, from the first, takes the rim material:
            // 6 of the 16.
            Child("shard" + i, root.Transform, Vector3.Zero, GlassArt.Mesh(e, "shard" + i, () => GlassArt.Shard("shard", size, 7 + i)), i % 3 == 0 ? GlassArt.ShardRim(e, kind) : GlassArt.ShardBody(e, kind));
        }
        shards.lifetime = 1.3f;

        // The flash of the hit: a bright star that blooms and is gone in a few frames.
        var flash = new GameObject("flash", root.Transform);
        var fsr = flash.AddComponent<SpriteRenderer>();
        var sparkle = GlassArt.Sparkle(e);
        // Dividing the texture's width by 1.2 makes the flash 1.2 units wide at any resolution: 60
        // pixels would give 50 per unit.
        fsr.Sprite = new Sprite(sparkle, pixelsPerUnit: sparkle.Width / 1.2f, name: "hit_flash");
        // Above the aim markers, which sort at 20 and sit at the same aimed point.
        fsr.SortingOrder = 30;
        fsr.Color = Color.Lerp(GlassArt.Tints[kind], Color.White, 0.75f);
        flash.AddComponent<HitFlash>();
        return root;
    }
}
