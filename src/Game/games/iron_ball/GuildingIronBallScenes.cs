using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.IronBall;

/// <summary>
/// The maze level: a light board with a faint grid of 9 × 14 cells, wooden plank blocks "Box001" to "Box126"
/// standing on it, a frame of sides, the iron ball and the hole, seen straight from above. The board object
/// "scene" is turned so that its x-y plane lies flat: x to the right, y up the screen, z into the board.
/// </summary>
public static class GuildingIronBallScenes
{
    public const string GlassTemplatePath = "Prefabs/GuildingIronBall/dingzi";
    public const string Hint = "Tap, then tilt to roll the ball into the hole!";
    public const string PictureFolder = "GuildingIronBall/";

    public const float BallRadius = 0.6f, BlockSize = 1.8f, BlockHeight = 1.5f;
    /// <summary>Physical settings: a heavy ball that comes to a stop soon after the tilt ends and hardly bounces off the planks.</summary>
    public const float BallMass = 2f, BallDrag = 1.8f, BallAngularDrag = 0.3f;
    public static readonly PhysicMaterial BallSurface = new() { Friction = 0.3f, Bounciness = 0.05f };
    public static readonly PhysicMaterial PlankSurface = new() { Friction = 0.2f, Bounciness = 0.1f };
    public static readonly PhysicMaterial BoardSurface = new() { Friction = 0.3f, Bounciness = 0f };

    static readonly Quaternion Flat = Rotation.Euler(90, 0, 0);
    static readonly Color Plank = Color.FromHex("#c98f5a"), PlankTop = Color.FromHex("#e2a65c"), Frame = Color.FromHex("#8e5cd9");

    public static void Register(GameEngine engine)
    {
        TiltKit.RegisterSounds(engine);
        engine.Scenes.Register(GuildingIronBall_Game.SceneName, Build);
        engine.Resources.RegisterTemplate(GlassTemplatePath, GlassTemplate);
    }

    /// <summary>A glass block: clear ice-blue, red once broken.</summary>
    static GameObject GlassTemplate()
    {
        var go = new GameObject(GuildingIronBall_Game.GlassPrefix);
        var size = new Vector3(BlockSize * 0.72f, BlockSize * 0.72f, BlockHeight * 0.9f); // set back from the corridors: grazing past is safe, rolling in is not
        var r = go.AddComponent<MeshRenderer>();
        // Its underside faces away from the camera above the board at all times: not built.
        r.Mesh = MeshFactory.RoundedBox(size, 0.14f, faces: BoxFaces.All & ~BoxFaces.PositiveZ);
        r.IsStatic = true; // merged with the board until it breaks or the round is rebuilt
        r.SharedMaterial = new Material(name: "glass") { Color = new Color(0.35f, 0.7f, 1f, 0.7f), Emission = new Color(0.1f, 0.22f, 0.35f), Transparent = true };
        go.AddComponent<BoxCollider>().Size = size;
        var boli = go.AddComponent<GuildingIronBall_Boli>();
        boli.redMat = new Material(name: "glass_broken") { Color = new Color(0.94f, 0.2f, 0.3f, 0.8f), Emission = new Color(0.35f, 0.04f, 0.06f), Transparent = true };
        return go;
    }

    public static void Build(GameEngine engine)
    {
        RenderSettings.Of(engine).AmbientColor = new Color(0.55f, 0.55f, 0.62f);
        var root = new GameObject(GuildingIronBall_Game.SceneName) { Tag = BaseScene.WorldTag };
        // The board, its blocks, glass and frame are merged by material: a handful of draw calls for 126 cells.
        root.AddComponent<StaticBatch>();

        var camGo = new GameObject(GuildingIronBall_Game.CameraName, root.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 54f;
        cam.NearClip = 1f;
        cam.FarClip = 120f;
        cam.BackgroundColor = Color.FromHex("#9ed8f0");
        camGo.Transform.LocalPosition = new Vector3(0, 37.7f, 2.39f);
        camGo.Transform.LocalRotation = Flat;

        var sun = new GameObject("Light", root.Transform);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Intensity = 0.75f;
        sun.Transform.EulerAngles = new Vector3(65, -25, 0);

        float halfW = MazeRules.Columns * MazeRules.Spacing / 2f, halfD = MazeRules.Rows * MazeRules.Spacing / 2f;
        var frame = new GameObject("frame", root.Transform);
        frame.Transform.LocalPosition = new Vector3(0, 0, MazeRules.BoardShift);
        Floor(frame.Transform, halfW, halfD);
        var framePaint = TiltKit.Paint("side", Frame, new Color(0.06f, 0.02f, 0.1f));
        Sides(frame.Transform, halfW, halfD, framePaint);
        var edges = ViewEdges(root.Transform, halfW, halfD, framePaint);

        var board = new GameObject(GuildingIronBall_Game.BoardName, root.Transform);
        board.Transform.LocalRotation = Flat;
        board.AddComponent<GuildingIronBall_Block>();
        // Local +z points down into the board: a plank's lower 0.15 is sunk below the floor and a cap's lower half is
        // inside its plank, deeper than their roundings, so neither their undersides nor the bends toward them are built.
        var plankMesh = MeshFactory.RoundedBox(new Vector3(BlockSize * 0.96f, BlockSize * 0.96f, BlockHeight), 0.12f, buried: BoxFaces.PositiveZ);
        var capMesh = MeshFactory.RoundedBox(new Vector3(BlockSize * 0.8f, BlockSize * 0.8f, 0.1f), 0.04f, buried: BoxFaces.PositiveZ);
        var plank = TiltKit.Paint("plank", Plank, new Color(0.05f, 0.03f, 0f));
        var cap = TiltKit.Paint("plank_top", PlankTop, new Color(0.1f, 0.06f, 0f));
        for (int n = 1; n <= MazeRules.Cells; n++)
        {
            var p = MazeRules.CellPosition(n);
            var block = TiltKit.Static(MazeRules.CellName(n), board.Transform, plankMesh, plank, new Vector3(p.X, p.Y, 0));
            block.AddComponent<BoxCollider>().Size = new Vector3(BlockSize, BlockSize, BlockHeight);
            block.GetComponent<BoxCollider>()!.Material = PlankSurface;
            TiltKit.Static("top", block.Transform, capMesh, cap, new Vector3(0, 0, -BlockHeight / 2));
        }

        var hole = new GameObject(GuildingIronBall_Game.HoleName, board.Transform);
        var holePic = new GameObject("hole_pic", hole.Transform);
        holePic.Transform.LocalPosition = new Vector3(0, 0, BallRadius - 0.02f);
        var hsr = holePic.AddComponent<SpriteRenderer>();
        hsr.Sprite = Picture(engine, "hole", 1.7f, () => ProceduralTextures.RadialGradientDisc(128, Color.FromHex("#1a1030"), Color.FromHex("#3b2a6b"), 0.1f, "hole"));
        hsr.SortingOrder = 1;
        var trigger = new GameObject(GuildingIronBall_Game.HoleTriggerName, hole.Transform);
        var tc = trigger.AddComponent<SphereCollider>();
        tc.Radius = 0.25f;
        tc.IsTrigger = true;
        var holeTrigger = trigger.AddComponent<GuildingIronBall_Hole>();
        SuccessParticle(hole.Transform);

        var iron = new Material(name: "iron") { Color = Color.FromHex("#5d6578"), Emission = new Color(0.04f, 0.04f, 0.06f) };
        var ballMesh = MeshFactory.Sphere(BallRadius, 32, 16);
        var sinking = TiltKit.Solid("ball_sinking", hole.Transform, ballMesh, iron, Vector3.Zero);
        sinking.SetActive(false);
        holeTrigger.sinking = sinking;
        var ballGo = TiltKit.Solid(Ball.BallName, board.Transform, ballMesh, iron, GuildingIronBall_Game.ParkPosition);
        var shine = new GameObject("shine", ballGo.Transform);
        var ssr = shine.AddComponent<SpriteRenderer>();
        ssr.Sprite = new Sprite(ProceduralTextures.RadialGradientDisc(32, new Color(1f, 1f, 1f, 0.85f), new Color(1f, 1f, 1f, 0f), 0.2f, "ball_shine"), pixelsPerUnit: 32 / 0.42f, name: "ball_shine");
        ssr.SortingOrder = 5;
        shine.AddComponent<BallShine>().ball = ballGo.Transform;
        var rb = ballGo.AddComponent<Rigidbody>();
        rb.Mass = BallMass;
        rb.Drag = BallDrag;
        rb.AngularDrag = BallAngularDrag;
        rb.ContinuousCollision = true;
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        rb.UseGravity = false;
        rb.IsKinematic = true;
        var sc = ballGo.AddComponent<SphereCollider>();
        sc.Radius = BallRadius;
        sc.Material = BallSurface;
        var knock = ballGo.AddComponent<AudioSource>();
        knock.PlayOnAwake = false;
        var ball = ballGo.AddComponent<Ball>();
        ball.audioSource = knock;

        var phone = new GameObject(GuildingIronBall_Game.PhoneGuideName, root.Transform);
        phone.Transform.LocalRotation = Flat;
        var psr = phone.AddComponent<SpriteRenderer>();
        psr.Sprite = Picture(engine, "phone", 4.6f, () => ProceduralTextures.RoundedRect(160, 160, 40, new Color(1f, 1f, 1f, 0.85f), Color.FromHex("#3b2a6b"), 8, "phone"));
        psr.SortingOrder = 20;
        phone.Transform.DOLocalRotate(new Vector3(90, 0, 12), 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;

        var canvas = LevelHud.Build(engine, new LevelHudOptions { GoalIcons = false });
        Components.UIManager.AddTo(engine, canvas);
        TiltKit.StartHint(engine, canvas.Transform, GuildingIronBall_Game.GuideName, Hint, new Vector2(0, -250));
        var card = TiltHint.Build(engine, canvas.Transform, TiltHintKind.Tilt);
        card.SetActive(false);

        var game = root.AddComponent<GuildingIronBall_Game>();
        game.dingzi = engine.Resources.LoadTemplate(GlassTemplatePath) ?? throw new InvalidOperationException("glass template missing");
        game.audioSource = audio;
        game.ET = card;
        game.ball = ball;
        game.hole = holeTrigger;
        game.edges = edges;
    }

    /// <summary>
    /// The bars that close a framing showing only part of the board (fitted by the game, hidden until then). They are
    /// of the frame's paint and stay put while a round is played, so they are drawn merged with its sides.
    /// </summary>
    static MazeViewEdges ViewEdges(Transform root, float halfW, float halfD, Material paint)
    {
        const float t = SideThickness;
        var go = new GameObject("view_edges", root);
        var edges = go.AddComponent<MazeViewEdges>();
        var box = MeshFactory.Box(Vector3.One);
        Transform Bar(string name)
        {
            var bar = TiltKit.Static(name, go.Transform, box, paint, Vector3.Zero);
            bar.SetActive(false);
            return bar.Transform;
        }
        edges.right = Bar("edge_right");
        edges.left = Bar("edge_left");
        edges.top = Bar("edge_top");
        edges.bottom = Bar("edge_bottom");
        edges.boardLeft = -halfW - t;
        edges.boardRight = halfW + t;
        edges.boardFront = MazeRules.BoardShift - halfD - t;
        edges.boardBack = MazeRules.BoardShift + halfD + t;
        edges.cellsLeft = -halfW;
        edges.cellsFront = MazeRules.BoardShift - halfD;
        return edges;
    }

    /// <summary>The board under the cells: a soft cream grid, one square per cell.</summary>
    static void Floor(Transform root, float halfW, float halfD)
    {
        var tex = ProceduralTextures.Checker(MazeRules.Columns * 16, MazeRules.Rows * 16, 16, Color.FromHex("#fff6e6"), Color.FromHex("#f3e3c8"), "maze_floor");
        var mat = new Material(name: "maze_floor") { MainTexture = tex };
        var floor = TiltKit.Static("floor", root, MeshFactory.Plane(halfW * 2, halfD * 2, 1), mat, new Vector3(0, -BallRadius, 0));
        var slab = new GameObject("floor_slab", root);
        slab.Transform.LocalPosition = new Vector3(0, -BallRadius - 0.5f, 0);
        slab.AddComponent<BoxCollider>().Size = new Vector3(halfW * 2 + 8, 1f, halfD * 2 + 8);
        slab.GetComponent<BoxCollider>()!.Material = BoardSurface;
        TiltKit.Static("table", root, MeshFactory.Box(new Vector3(60, 1, 80)), TiltKit.Paint("table", Color.FromHex("#7fc4e4")), new Vector3(0, -BallRadius - 1.6f, 0));
        _ = floor;
    }

    /// <summary>The frame around the board: four sides "side1" to "side4".</summary>
    const float SideThickness = 0.9f;

    static void Sides(Transform root, float halfW, float halfD, Material paint)
    {
        const float t = SideThickness, h = 1.8f;
        var sides = new (Vector3 Size, Vector3 Position)[]
        {
            (new Vector3(halfW * 2 + 2 * t, h, t), new Vector3(0, 0.2f, halfD + t / 2)),
            (new Vector3(halfW * 2 + 2 * t, h, t), new Vector3(0, 0.2f, -halfD - t / 2)),
            (new Vector3(t, h, halfD * 2), new Vector3(-halfW - t / 2, 0.2f, 0)),
            (new Vector3(t, h, halfD * 2), new Vector3(halfW + t / 2, 0.2f, 0)),
        };
        for (int i = 0; i < sides.Length; i++)
        {
            // Their undersides face away from the camera above the board at all times: not built.
            var mesh = MeshFactory.RoundedBox(sides[i].Size, 0.2f, faces: BoxFaces.All & ~BoxFaces.NegativeY);
            var side = TiltKit.Static("side" + ConfigNumber.Format(i + 1), root, mesh, paint, sides[i].Position);
            side.AddComponent<BoxCollider>().Size = sides[i].Size;
            side.GetComponent<BoxCollider>()!.Material = PlankSurface;
        }
    }

    static ParticleSystem SuccessParticle(Transform hole)
    {
        var go = new GameObject(GuildingIronBall_Game.ParticleName, hole);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.2f;
        ps.BurstCount = 50;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.4f;
        ps.StartSpeed = new ParticleRange(3f, 7f);
        ps.StartLifetime = new ParticleRange(0.5f, 0.9f);
        ps.StartSize = new ParticleRange(0.3f, 0.6f);
        ps.EndSizeFactor = 0.3f;
        ps.MaxParticles = 64;
        ps.ColorOverLifetime = new ColorGradient((0f, Palette.Sun), (0.5f, Palette.Mint), (1f, Palette.Ocean.WithAlpha(0f)));
        ps.Texture = ProceduralTextures.RadialGradientDisc(32, Color.White, new Color(1, 1, 1, 0), 0.35f, "success_spark");
        return ps;
    }

    /// <summary>A picture of this game lying flat, <paramref name="width"/> units wide; drawn in code while its file is missing.</summary>
    static Sprite? Picture(GameEngine engine, string name, float width, Func<Texture2D> fallback)
    {
        string path = PictureFolder + name;
        var texture = engine.Resources.HasFile(path, ".svg", ".png") ? engine.Resources.LoadTexture(path) : fallback();
        return texture == null ? null : new Sprite(texture, pixelsPerUnit: texture.Width / width, name: name);
    }
}
