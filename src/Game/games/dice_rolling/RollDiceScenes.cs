using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.IronBall;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.DiceRolling;

/// <summary>
/// The dice level: a felt tray with wooden walls on a table, three white dice with plum pips (the one is berry),
/// seen from above and a little in front. A clear lid keeps shaken dice in the tray.
/// </summary>
public static class RollDiceScenes
{
    public const string Hint = "Tap, then shake to roll!";
    public const float DieSize = 1f;
    /// <summary>Inner size of the tray (x, z) and the height of its walls.</summary>
    public static readonly Vector2 TrayInner = new(6.4f, 7.6f);
    public const float WallHeight = 2.6f;

    /// <summary>Physical settings: dice heavy enough that a shake sends them across the tray, not through the lid.</summary>
    public const float DieMass = 1.2f, DieDrag = 0.3f, DieAngularDrag = 0.5f;
    public static readonly PhysicMaterial DieSurface = new() { Friction = 0.9f, Bounciness = 0.25f };
    public static readonly PhysicMaterial FeltSurface = new() { Friction = 1.3f, Bounciness = 0.1f };
    public static readonly PhysicMaterial WallSurface = new() { Friction = 0.3f, Bounciness = 0.35f };

    /// <summary>The table's top (#e8b98a) as this scene's light shows it away from the camera.</summary>
    public static readonly Color TableTop = Color.FromHex("#ffdca6");

    static readonly Color Felt = Color.FromHex("#2f9e7a"), Wood = Color.FromHex("#c98f5a"), WoodDark = Color.FromHex("#8a5a34");

    public static void Register(GameEngine engine)
    {
        TiltKit.RegisterSounds(engine);
        engine.Scenes.Register(RollDice_Game.SceneName, Build);
    }

    public static void Build(GameEngine engine)
    {
        RenderSettings.Of(engine).AmbientColor = new Color(0.5f, 0.5f, 0.58f);
        var root = new GameObject(RollDice_Game.SceneName) { Tag = BaseScene.WorldTag };
        root.AddComponent<StaticBatch>(); // the table and the tray

        var camGo = new GameObject("Main Camera", root.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 56f;
        // Beyond the tray the camera sees the table's top in one even colour under the light: there it is the
        // background. Only the strip in front of the tray, close to the camera, catches the light's sheen.
        cam.BackgroundColor = TableTop;
        camGo.Transform.LocalPosition = new Vector3(0, 14.2f, -3.6f);
        camGo.Transform.LookAt(new Vector3(0, 0, 1.7f));

        var sun = new GameObject("Light", root.Transform);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 0.8f;
        sun.Transform.EulerAngles = new Vector3(62, -30, 0);

        // The table in front of the tray, reaching just under its front edge.
        TiltKit.Static("table", root.Transform, MeshFactory.Box(new Vector3(40f, 1f, 16f)), TiltKit.Paint("table", Color.FromHex("#e8b98a")), new Vector3(0, -1.05f, -TrayInner.Y / 2 - 0.5f - 7.5f));
        Tray(root.Transform);

        var dice = new GameObject("dice", root.Transform);
        // A pip is a flattened bump with its lower half inside the die: only the dome above is built. At a pip's
        // size on screen (about 10 pixels across) 12 segments stray less than half a pixel from the round shape.
        var pip = MeshFactory.Dome(0.5f, 12, 3);
        var body = MeshFactory.RoundedBox(new Vector3(DieSize), 0.16f);
        var white = TiltKit.Paint("die", Color.FromHex("#fffaf0"), new Color(0.08f, 0.07f, 0.06f));
        var plum = TiltKit.Paint("pip", Color.FromHex("#3b2a6b"));
        var berry = TiltKit.Paint("pip_one", Color.FromHex("#ef476f"));
        var starts = new[]
        {
            (new Vector3(-1.7f, 0.5f, -0.4f), Rotation.Euler(0, 20, 0)),
            (new Vector3(0.1f, 0.5f, 0.5f), Rotation.Euler(90, -10, 0)),
            (new Vector3(1.8f, 0.5f, -0.2f), Rotation.Euler(0, 35, 90)),
        };
        for (int i = 0; i < 3; i++)
        {
            var die = TiltKit.Static(RollDice_Game.DiePrefix + ConfigNumber.Format(i + 1), dice.Transform, body, white, starts[i].Item1);
            die.AddComponent<StaticBatch>(); // a die rolls with its pips merged into it: one draw per colour
            die.Transform.LocalRotation = starts[i].Item2;
            Pips(die.Transform, pip, plum, berry);
            var rb = die.AddComponent<Rigidbody>();
            rb.Mass = DieMass;
            rb.Drag = DieDrag;
            rb.AngularDrag = DieAngularDrag;
            rb.ContinuousCollision = true;
            die.AddComponent<BoxCollider>().Size = new Vector3(DieSize);
            die.GetComponent<BoxCollider>()!.Material = DieSurface;
            die.AddComponent<RollDice_Dice>();
        }

        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;

        var canvas = LevelHud.Build(engine, new LevelHudOptions { GoalIcons = false });
        Components.UIManager.AddTo(engine, canvas);
        var task = TiltKit.Label("taskTip", canvas.Transform, "", 44, Ui.Top, new Vector2(0, -236), new Vector2(620, 64));
        task.Color = Palette.Sun;
        var cheer = root.AddComponent<AudioSource>();
        cheer.PlayOnAwake = false;
        var point = PointBadge(engine, canvas.Transform, cheer);
        TiltKit.StartHint(engine, canvas.Transform, RollDice_Game.GuideName, Hint, new Vector2(0, -150));
        var hint = TiltHint.Build(engine, canvas.Transform, TiltHintKind.Shake);
        hint.SetActive(false);

        var game = root.AddComponent<RollDice_Game>();
        game.audioSource = audio;
        game.ET = hint;
        game.taskTip = task.GameObject;
        game.verdict = point;
    }

    /// <summary>Felt floor, four wooden walls and a clear lid.</summary>
    static void Tray(Transform parent)
    {
        var tray = new GameObject("tray", parent);
        tray.AddComponent<RollDice_Block>();
        float w = TrayInner.X, d = TrayInner.Y, t = 0.5f;
        // The tray's underside faces the table, away from the camera above; the walls' stand inside the floor: not built.
        const BoxFaces Seen = BoxFaces.All & ~BoxFaces.NegativeY;
        var floor = TiltKit.Static("tray_floor", tray.Transform, MeshFactory.RoundedBox(new Vector3(w + 2 * t, 0.4f, d + 2 * t), 0.15f, faces: Seen), TiltKit.Paint("felt", Felt), new Vector3(0, -0.2f, 0));
        floor.AddComponent<BoxCollider>().Size = new Vector3(w + 2 * t, 0.4f, d + 2 * t);
        floor.GetComponent<BoxCollider>()!.Material = FeltSurface;

        var wood = TiltKit.Paint("tray_wood", Wood, new Color(0.06f, 0.03f, 0f));
        Wall(tray, "wall_left", new Vector3(t, WallHeight, d + 2 * t), new Vector3(-(w + t) / 2, WallHeight / 2 - 0.2f, 0), wood);
        Wall(tray, "wall_right", new Vector3(t, WallHeight, d + 2 * t), new Vector3((w + t) / 2, WallHeight / 2 - 0.2f, 0), wood);
        Wall(tray, "wall_back", new Vector3(w, WallHeight, t), new Vector3(0, WallHeight / 2 - 0.2f, (d + t) / 2), wood);
        Wall(tray, "wall_front", new Vector3(w, WallHeight * 0.55f, t), new Vector3(0, WallHeight * 0.275f - 0.2f, -(d + t) / 2), TiltKit.Paint("tray_wood_front", WoodDark));

        // The lid is not drawn: it only keeps a hard shake inside the tray.
        var lid = new GameObject("tray_lid", tray.Transform);
        lid.Transform.LocalPosition = new Vector3(0, WallHeight + 0.3f, 0);
        lid.AddComponent<BoxCollider>().Size = new Vector3(w + 2, 0.4f, d + 2);
        var front = new GameObject("tray_front_glass", tray.Transform);
        front.Transform.LocalPosition = new Vector3(0, WallHeight * 0.75f, -(d + t) / 2);
        front.AddComponent<BoxCollider>().Size = new Vector3(w, WallHeight, t);
    }

    static void Wall(GameObject tray, string name, Vector3 size, Vector3 position, Material material)
    {
        var wall = TiltKit.Static(name, tray.Transform, MeshFactory.RoundedBox(size, 0.12f, faces: BoxFaces.All & ~BoxFaces.NegativeY), material, position);
        wall.AddComponent<BoxCollider>().Size = size;
        wall.GetComponent<BoxCollider>()!.Material = WallSurface;
    }

    /// <summary>The pips of every face: value v on the face whose axis is <see cref="DiceRules.FaceAxes"/>[v].</summary>
    static void Pips(Transform die, Mesh pip, Material plum, Material berry)
    {
        for (int v = 1; v <= 6; v++)
        {
            var axis = DiceRules.FaceAxes[v];
            var (u, w) = Tangents(axis);
            var spots = PipSpots(v);
            for (int k = 0; k < spots.Length; k++)
            {
                var spot = spots[k];
                var go = TiltKit.Static("pip_" + ConfigNumber.Format(v) + "_" + ConfigNumber.Format(k + 1), die, pip, v == 1 ? berry : plum,
                    axis * (DieSize * 0.49f) + (u * spot.X + w * spot.Y) * (DieSize * 0.26f));
                float big = v == 1 ? 0.26f : 0.17f;
                go.Transform.LocalRotation = UpTo(axis); // the dome's top outward
                go.Transform.LocalScale = new Vector3(big, 0.05f, big);
            }
        }
    }

    /// <summary>The turn that takes +y to <paramref name="axis"/> (one of the six axis directions).</summary>
    static Quaternion UpTo(Vector3 axis)
    {
        float cos = Vector3.Dot(Vector3.UnitY, axis);
        if (cos > 0.999f) return Quaternion.Identity;
        if (cos < -0.999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, axis)), MathF.Acos(cos));
    }

    static (Vector3, Vector3) Tangents(Vector3 axis) =>
        MathF.Abs(axis.Y) > 0.5f ? (Vector3.UnitX, Vector3.UnitZ) : MathF.Abs(axis.X) > 0.5f ? (Vector3.UnitZ, Vector3.UnitY) : (Vector3.UnitX, Vector3.UnitY);

    /// <summary>Where the pips of a face sit on a 3 × 3 grid (−1, 0, 1 on both tangents).</summary>
    public static Vector2[] PipSpots(int value) => value switch
    {
        1 => new[] { Vector2.Zero },
        2 => new[] { new Vector2(-1, -1), new Vector2(1, 1) },
        3 => new[] { new Vector2(-1, -1), Vector2.Zero, new Vector2(1, 1) },
        4 => new[] { new Vector2(-1, -1), new Vector2(1, 1), new Vector2(-1, 1), new Vector2(1, -1) },
        5 => new[] { new Vector2(-1, -1), new Vector2(1, 1), new Vector2(-1, 1), new Vector2(1, -1), Vector2.Zero },
        _ => new[] { new Vector2(-1, -1), new Vector2(-1, 0), new Vector2(-1, 1), new Vector2(1, -1), new Vector2(1, 0), new Vector2(1, 1) },
    };

    /// <summary>
    /// The sum badge "tf_currPoint": a sun disc with the number, parked off screen until a roll is read, then shown
    /// under the task line, above the tray, where it covers no die. Behind it a glow ring for a hit, under it the
    /// caption of the verdict.
    /// </summary>
    static RollVerdict PointBadge(GameEngine engine, Transform canvas, AudioSource cheer)
    {
        var badge = Ui.Rect(RollDice_Game.PointName, canvas, Ui.Centre, new Vector2(-2000, 0), new Vector2(124, 124));
        var glow = Ui.Rect("glow", badge.Transform, Ui.Centre, Vector2.Zero, new Vector2(190, 190));
        Ui.Picture(glow, new Sprite(ProceduralTextures.RadialGradientDisc(64, Palette.Sun.WithAlpha(0.9f), Palette.Sun.WithAlpha(0f), 0.45f, "point_glow"), name: "point_glow")).RaycastTarget = false;
        glow.GameObject.SetActive(false);
        var disc = Ui.Stretch("disc", badge.Transform);
        Ui.Picture(disc, Ui.Sprite(engine, "RollDice/point_badge", () => ProceduralTextures.RoundedRectSprite(96, 96, 48, Palette.Sun, Palette.Outline, 4, "point_badge"))).RaycastTarget = false;
        var text = Ui.Label(Ui.Stretch("value", badge.Transform), "0", 60, Color.White, Palette.Outline);
        text.RaycastTarget = false;
        var caption = TiltKit.Label("verdict", badge.Transform, "", 34, new Vector2(0.5f, 0), new Vector2(0, -28), new Vector2(360, 46));
        caption.GameObject.SetActive(false);
        var verdict = badge.GameObject.AddComponent<RollVerdict>();
        verdict.badge = badge;
        verdict.glow = glow.GetComponent<Image>();
        verdict.caption = caption;
        verdict.cheer = cheer;
        verdict.cheerClip = TiltKit.CheerClip;
        return verdict;
    }
}
