using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.IronBall;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.Golf;

/// <summary>
/// The golf level: a mown green inside wooden rails, seen from straight above, with the white ball at the near end,
/// the cup in the far half and, by course, a block, a turning bar or a turning cross between them. Everything lies
/// under "Bg" (the green's space is <see cref="GolfCourse"/>'s), with the aiming pointer on its own canvas
/// "Bg/Canvas" over the ball.
/// </summary>
public static class GolfScenes
{
    public const string PictureFolder = "Golf/";
    public const string KnockClip = "MUSIC/Golf/knock", PuttClip = "MUSIC/Golf/putt", CupClip = "MUSIC/Golf/cup";
    public const string Hint = "Hold to aim, slide to turn,\nlet go to putt!";
    public const string HowTo = "Hold: power  ·  Slide: aim  ·  Let go: putt";

    /// <summary>Physical settings: a light ball that rolls out over the length of the green and comes off the rails
    /// at the angle it went in (the rails are slick and springy, the green grips and does not bounce).</summary>
    public const float BallMass = 1.5f, BallAngularDrag = 0.5f;
    public static readonly PhysicMaterial BallSurface = new() { Friction = 0.05f, Bounciness = 0f };
    public static readonly PhysicMaterial RailSurface = new() { Friction = 0.05f, Bounciness = 0.7f };
    public static readonly PhysicMaterial GreenSurface = new() { Friction = 0.4f, Bounciness = 0f };

    static readonly Quaternion Flat = Rotation.Euler(90, 0, 0);
    static readonly Color Rough = Color.FromHex("#3f8f4f"), Wood = Color.FromHex("#c98f5a");

    public static void Register(GameEngine engine)
    {
        var r = engine.Resources;
        r.RegisterSound(KnockClip, GolfSounds.Knock);
        r.RegisterSound(PuttClip, GolfSounds.Putt);
        r.RegisterSound(CupClip, GolfSounds.Cup);
        engine.Scenes.Register(GolfScript.SceneName, Build);
    }

    public static void Build(GameEngine engine)
    {
        RenderSettings.Of(engine).AmbientColor = new Color(0.6f, 0.6f, 0.64f);
        var root = new GameObject(GolfScript.SceneName) { Tag = BaseScene.WorldTag };
        // The green, its rails and the first course's block stay put: drawn merged by material.
        root.AddComponent<StaticBatch>();

        var camGo = new GameObject("gameCamera", root.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.NearClip = 1f;
        cam.FarClip = 20f;
        cam.BackgroundColor = Rough;
        // Straight above, a little toward the far end so the green sits under the level's header.
        camGo.Transform.LocalPosition = new Vector3(0, 7.15f, 0.46f);
        camGo.Transform.LocalRotation = Flat;

        var sun = new GameObject("Light", root.Transform);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 0.7f;
        sun.Transform.EulerAngles = new Vector3(60, -30, 0);

        var bg = new GameObject(GolfScript.BgName, root.Transform).Transform;
        Green(bg);
        Rails(bg);
        Obstacles(bg);
        var hole = Hole(engine, bg);
        var ball = Ball(engine, bg);
        var pointer = Pointer(engine, bg);
        _ = (hole, ball, pointer);

        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;

        var canvas = LevelHud.Build(engine, new LevelHudOptions { GoalIcons = false });
        TiltKit.StartHint(engine, canvas.Transform, GolfScript.GuideName, Hint, new Vector2(0, -150));
        var howTo = Ui.Badge("how_to", canvas.Transform, Ui.Top, new Vector2(0, -226), new Vector2(560, 46), HowTo, new Color(1f, 0.97f, 0.9f, 0.92f), 26);
        howTo.RaycastTarget = false;
        howTo.GameObject.SetActive(false);

        var game = root.AddComponent<GolfScript>();
        game.ET = howTo.GameObject;
        game.audioSource = audio;
    }

    /// <summary>The mown green (stripes of two greens) on a slab the ball rolls on.</summary>
    static void Green(Transform bg)
    {
        float w = GolfCourse.HalfWidth * 2, d = GolfCourse.Front - GolfCourse.Back, mid = (GolfCourse.Front + GolfCourse.Back) / 2;
        var tex = ProceduralTextures.Checker(16, 224, 16, Color.FromHex("#74d86e"), Color.FromHex("#62c75e"), "golf_green"); // mown stripes across
        var mat = new Material(name: "golf_green") { MainTexture = tex };
        TiltKit.Static("green", bg, MeshFactory.Plane(w, d, 1), mat, new Vector3(0, GolfCourse.Surface, mid));
        var slab = new GameObject("green_slab", bg);
        slab.Transform.LocalPosition = new Vector3(0, GolfCourse.Surface - 0.25f, mid);
        var c = slab.AddComponent<BoxCollider>();
        c.Size = new Vector3(w + 1f, 0.5f, d + 1f);
        c.Material = GreenSurface;
    }

    /// <summary>The four wooden rails "wall1" to "wall4".</summary>
    static void Rails(Transform bg)
    {
        const float t = GolfCourse.WallThickness, h = GolfCourse.WallHeight;
        float w = GolfCourse.HalfWidth, y = GolfCourse.Surface + h / 2 - 0.02f, d = GolfCourse.Front - GolfCourse.Back, mid = (GolfCourse.Front + GolfCourse.Back) / 2;
        var rails = new (Vector3 Size, Vector3 Position)[]
        {
            (new Vector3(2 * w + 2 * t, h, t), new Vector3(0, y, GolfCourse.Front + t / 2)),
            (new Vector3(2 * w + 2 * t, h, t), new Vector3(0, y, GolfCourse.Back - t / 2)),
            (new Vector3(t, h, d), new Vector3(-w - t / 2, y, mid)),
            (new Vector3(t, h, d), new Vector3(w + t / 2, y, mid)),
        };
        var paint = TiltKit.Paint("golf_rail", Wood, new Color(0.06f, 0.03f, 0f));
        for (int i = 0; i < rails.Length; i++)
        {
            // Their undersides face away from the camera above: not built.
            var mesh = MeshFactory.RoundedBox(rails[i].Size, 0.03f, faces: BoxFaces.All & ~BoxFaces.NegativeY);
            var rail = TiltKit.Static("wall" + ConfigNumber.Format(i + 1), bg, mesh, paint, rails[i].Position);
            var c = rail.AddComponent<BoxCollider>();
            c.Size = rails[i].Size;
            c.Material = RailSurface;
        }
    }

    /// <summary>
    /// The obstacle container: "box" (a block, still), "2" (a bar turning about its own z, which stands upright) and
    /// "3" (a cross turning about its own y, upright too). The game shows the one of its course.
    /// </summary>
    static void Obstacles(Transform bg)
    {
        var obs = new GameObject(GolfScript.ObstacleContainer, bg).Transform;
        var block = TiltKit.Paint("golf_block", Color.FromHex("#8e5cd9"), new Color(0.08f, 0.03f, 0.14f));
        var spinnerPaint = TiltKit.Paint("golf_spinner", Color.FromHex("#ef476f"), new Color(0.12f, 0.02f, 0.04f));
        var hubPaint = TiltKit.Paint("golf_hub", Color.FromHex("#ffc93c"), new Color(0.12f, 0.08f, 0f));
        const float height = 0.18f;

        var boxSize = new Vector3(GolfCourse.BoxHalf.X * 2, height, GolfCourse.BoxHalf.Y * 2);
        var box = TiltKit.Static("box", obs, MeshFactory.RoundedBox(boxSize, 0.04f, faces: BoxFaces.All & ~BoxFaces.NegativeY), block,
            new Vector3(GolfCourse.BoxCentre.X, GolfCourse.Surface + height / 2, GolfCourse.BoxCentre.Y));
        var bc = box.AddComponent<BoxCollider>();
        bc.Size = boxSize;
        bc.Material = RailSurface;
        box.SetActive(false);

        // "2" is built upright on its own z: its x-y plane lies on the green.
        var bar = Spinner("2", obs, new Vector3(GolfCourse.BarCentre.X, GolfCourse.Surface, GolfCourse.BarCentre.Y), Rotation.Euler(-90, 0, 0));
        Arm(bar, "arm", new Vector3(GolfCourse.BarHalfLength * 2, GolfCourse.BarHalfWidth * 2, height), new Vector3(0, 0, height / 2), spinnerPaint);
        Hub(bar, Rotation.Euler(90, 0, 0), new Vector3(0, 0, height / 2 + 0.01f), hubPaint);

        // "3" is upright on its own y.
        var cross = Spinner("3", obs, new Vector3(GolfCourse.CrossCentre.X, GolfCourse.Surface, GolfCourse.CrossCentre.Y), Quaternion.Identity);
        Arm(cross, "arm1", new Vector3(GolfCourse.CrossHalfLength * 2, height, GolfCourse.CrossHalfWidth * 2), new Vector3(0, height / 2, 0), spinnerPaint);
        Arm(cross, "arm2", new Vector3(GolfCourse.CrossHalfWidth * 2, height, GolfCourse.CrossHalfLength * 2), new Vector3(0, height / 2, 0), spinnerPaint);
        Hub(cross, Quaternion.Identity, new Vector3(0, height / 2 + 0.01f, 0), hubPaint);
    }

    static Transform Spinner(string name, Transform obs, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name, obs);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        go.SetActive(false);
        return go.Transform;
    }

    static void Arm(Transform spinner, string name, Vector3 size, Vector3 position, Material paint)
    {
        var arm = TiltKit.Solid(name, spinner, MeshFactory.RoundedBox(size, 0.035f), paint, position);
        var c = arm.AddComponent<BoxCollider>();
        c.Size = size;
        c.Material = RailSurface;
    }

    static void Hub(Transform spinner, Quaternion upright, Vector3 position, Material paint)
    {
        var hub = TiltKit.Solid("hub", spinner, MeshFactory.Cylinder(GolfCourse.HubRadius, 0.2f, 20), paint, position);
        hub.Transform.LocalRotation = upright;
    }

    /// <summary>The cup "Hole" at its first place, with its burst "tx".</summary>
    static Transform Hole(GameEngine engine, Transform bg)
    {
        var hole = new GameObject("Hole", bg).Transform;
        hole.LocalPosition = new Vector3(0, GolfCourse.HoleHeight, GolfCourse.HoleRow);
        var cup = new GameObject("cup", hole);
        cup.Transform.LocalPosition = new Vector3(0, GolfCourse.Surface - GolfCourse.HoleHeight + 0.003f, 0);
        cup.Transform.LocalRotation = Flat;
        var sr = cup.AddComponent<SpriteRenderer>();
        sr.Sprite = Picture(engine, "cup", 0.34f);
        sr.SortingOrder = 1;

        var go = new GameObject("tx", hole);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.15f;
        ps.BurstCount = 56;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.05f;
        ps.StartSpeed = new ParticleRange(1f, 2.4f);
        ps.StartLifetime = new ParticleRange(0.6f, 1f);
        ps.StartSize = new ParticleRange(0.09f, 0.17f);
        ps.EndSizeFactor = 0.35f;
        ps.MaxParticles = 64;
        // Bright on the green: sun yellow, white, then berry as the sparks fade.
        ps.ColorOverLifetime = new ColorGradient((0f, Palette.Sun), (0.45f, Color.White), (1f, Palette.Berry.WithAlpha(0f)));
        ps.Texture = ProceduralTextures.RadialGradientDisc(32, Color.White, new Color(1, 1, 1, 0), 0.35f, "golf_spark");
        return hole;
    }

    /// <summary>The white ball "ball" at its start, with its trail "trail", its shine and its shadow.</summary>
    static Transform Ball(GameEngine engine, Transform bg)
    {
        var white = new Material(name: "golf_ball") { Color = Color.FromHex("#f7f7f2"), Emission = new Color(0.12f, 0.12f, 0.12f) };
        var go = TiltKit.Solid("ball", bg, MeshFactory.Sphere(GolfCourse.BallRadius, 24, 12), white, GolfCourse.BallStart);

        var trailGo = new GameObject("trail", go.Transform);
        var trail = trailGo.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.MinVertexDistance = 0.02f;
        trail.StartWidth = GolfCourse.BallRadius * 1.5f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.55f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
        trailGo.SetActive(false);

        var shadow = new GameObject("shadow", go.Transform);
        var ssr = shadow.AddComponent<SpriteRenderer>();
        ssr.Sprite = new Sprite(ProceduralTextures.RadialGradientDisc(32, new Color(0.05f, 0.15f, 0.05f, 0.45f), new Color(0.05f, 0.15f, 0.05f, 0f), 0.5f, "golf_ball_shadow"), pixelsPerUnit: 32 / 0.24f, name: "golf_ball_shadow");
        ssr.SortingOrder = 2;
        shadow.AddComponent<BallShine>().offset = new Vector3(0.025f, GolfCourse.Surface - GolfCourse.HoleHeight + 0.004f, -0.025f);
        shadow.GetComponent<BallShine>()!.ball = go.Transform;
        var shine = new GameObject("shine", go.Transform);
        var hsr = shine.AddComponent<SpriteRenderer>();
        hsr.Sprite = new Sprite(ProceduralTextures.RadialGradientDisc(32, new Color(1f, 1f, 1f, 0.9f), new Color(1f, 1f, 1f, 0f), 0.2f, "golf_ball_shine"), pixelsPerUnit: 32 / 0.06f, name: "golf_ball_shine");
        hsr.SortingOrder = 5;
        var glint = shine.AddComponent<BallShine>();
        glint.offset = new Vector3(-0.025f, GolfCourse.BallRadius + 0.002f, 0.025f);
        glint.ball = go.Transform;

        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = BallMass;
        rb.Drag = GolfScript.RollingDrag;
        rb.AngularDrag = BallAngularDrag;
        // No sweeping: a step moves the ball less than its own width, and a sweep along the green it rests on stops it dead.
        rb.ContinuousCollision = false;
        var sc = go.AddComponent<SphereCollider>();
        sc.Radius = GolfCourse.BallRadius;
        sc.Material = BallSurface;
        var knock = go.AddComponent<AudioSource>();
        knock.PlayOnAwake = false;
        knock.Clip = engine.Resources.LoadSound(KnockClip);
        go.AddComponent<Rebound>();
        return go.Transform;
    }

    /// <summary>
    /// The aiming pointer over the ball, pointing up the screen before it is turned: a line of dots, the three power
    /// marks "point", "point (1)" and "point (2)" (green, amber, red, and growing: their number tells the power without
    /// their colour), and the power arrow "Arrrow", which rests on the third mark and whose head slides out from the
    /// ball toward it while the shot charges.
    /// </summary>
    static RectTransform Pointer(GameEngine engine, Transform bg)
    {
        var canvasGo = new GameObject("Canvas", bg);
        canvasGo.AddComponent<Canvas>().SortingOrder = 5;
        var pointer = Ui.Rect("pointer", canvasGo.Transform, Ui.Centre, Vector2.Zero, new Vector2(40, 40));
        Ui.Picture("aim", pointer.Transform, Ui.Centre, new Vector2(0, 150), new Vector2(28, 240), Sprite(engine, "aim"));
        string[] names = { "point", "point (1)", "point (2)" };
        float[] at = { 80, 126, 172 }, width = { 60, 72, 84 };
        for (int i = 0; i < 3; i++)
        {
            var mark = Ui.Picture(names[i], pointer.Transform, Ui.Centre, new Vector2(0, at[i]), new Vector2(width[i], width[i] * 44 / 72f), Sprite(engine, "mark_" + ConfigNumber.Format(i + 1)));
            mark.GameObject.SetActive(false);
        }
        // The arrow is turned half round: a step "back" in its own space carries it out along the aim.
        var arrow = Ui.Rect("Arrrow", pointer.Transform, Ui.Centre, new Vector2(0, at[2]), new Vector2(10, 10));
        arrow.Transform.LocalRotation = Rotation.Euler(0, 0, 180);
        // Its head starts just ahead of the ball and reaches the third mark as the charge ends (about 34 frames of 3.5).
        Ui.Picture("head", arrow.Transform, Ui.Centre, new Vector2(0, at[2] - 52), new Vector2(66, 55), Sprite(engine, "arrow"));
        pointer.GameObject.SetActive(false);
        return pointer;
    }

    static Sprite? Sprite(GameEngine engine, string name) =>
        Ui.Sprite(engine, PictureFolder + name, () => Ui.Disc(Color.White));

    /// <summary>A picture of this game lying flat, <paramref name="width"/> units wide.</summary>
    static Sprite? Picture(GameEngine engine, string name, float width)
    {
        var texture = engine.Resources.LoadTexture(PictureFolder + name);
        return texture == null ? null : new Sprite(texture, pixelsPerUnit: texture.Width / width, name: name);
    }
}
