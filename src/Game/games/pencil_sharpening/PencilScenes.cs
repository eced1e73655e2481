using System.Numerics;
using Fidgetorium.Game.Components;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.IronBall;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.PencilSharpening;

/// <summary>
/// The pencil level: a red sharpener on a wooden desk seen from the front, the pencil lying to its left with its tip
/// in the hole (its length along the holder's z, pointing right). The camera looks at the sharpener's mouth and
/// creeps up to 3 units closer while the player sharpens. The swipe hint sits under the pencil.
/// </summary>
public static class PencilScenes
{
    public const string ShavingsPath = "Prefabs/SharpenPencils/shavings";
    public const string Tip = "Swipe right to sharpen!";
    public const string GuideName = "guide_swipe";
    /// <summary>The desk's top and the height of the sharpener's mouth.</summary>
    public const float DeskTop = 0f, MouthY = 0.62f;
    /// <summary>Where a pencil rests (its tip in the sharpener) and where it flies in from.</summary>
    public static readonly Vector3 Rest = new(1.25f, MouthY, 0f), Start = new(-1.3f, 3.1f, 1.6f);
    /// <summary>The cup the waiting pencils stand in, behind the sharpening place; a new pencil rises out of it.</summary>
    public static readonly Vector3 CupAt = new(-1.55f, DeskTop, 1.6f);
    public const float PencilLength = 3.6f, PencilRadius = 0.17f;

    static readonly Color Wall = Color.FromHex("#bfe3f2"), Desk = Color.FromHex("#d9a066"), DeskEdge = Color.FromHex("#b57a45");
    static readonly Color Body = Color.FromHex("#ef476f"), Metal = Color.FromHex("#c9d2dc"), Wood = Color.FromHex("#f3d2a2");

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(SPTouchManager.SceneName, Build);
        engine.Resources.RegisterTemplate(ShavingsPath, Shavings);
        var r = engine.Resources;
        for (int k = 1; k <= 5; k++)
        {
            int look = k;
            r.RegisterSound(SPTouchManager.GrindClip + ConfigNumber.Format(k), () => Grind(look));
        }
        r.RegisterSound(SPTouchManager.PlainGrindClip, () => Grind(0));
        r.RegisterSound(SPTouchManager.DoneClip, Done);
    }

    /// <summary>
    /// The sharpener grinding: the blade's rasps (short bursts of bright noise, quicker or slower by
    /// <paramref name="look"/>) over the wood's dull scrape and a low hum of the body.
    /// </summary>
    static AudioClip Grind(int look)
    {
        float len = 0.5f + 0.05f * look;
        var b = SoundSynth.Buffer(len);
        var rng = new Random(300 + look);
        float rate = 19f + 2.5f * look;
        for (float at = 0.004f; at < len - 0.05f; at += 1f / rate + (float)rng.NextDouble() * 0.012f)
        {
            float hz = 2600f + (float)rng.NextDouble() * 1600f;
            SoundSynth.Noise(b, at, 0.035f, hz, hz * 0.5f, Envelope.Pluck(0.028f, 0.002f), 0.55f + 0.3f * (float)rng.NextDouble(), 310 + look * 40 + (int)(at * 1000), highPassHz: 700f);
        }
        SoundSynth.Noise(b, 0f, len, 900f, 700f, new Envelope(0.02f, 0.1f, 0.7f, 0.08f), 0.5f, 390 + look, highPassHz: 200f);
        SoundSynth.Tone(b, 0f, len, Waveform.Triangle, 118f + 6f * look, 112f + 6f * look, new Envelope(0.02f, 0.1f, 0.6f, 0.08f), 0.18f, 22f, 0.04f);
        SoundSynth.LowPass(b, 7500f);
        return SoundRecipes.Finish("sharpener_" + ConfigNumber.Format(look), b);
    }

    /// <summary>The last pencil done: a quick rising "ding-ding" of two bells.</summary>
    static AudioClip Done()
    {
        var b = SoundSynth.Buffer(0.9f);
        foreach (var (at, hz) in new[] { (0f, 1318.5f), (0.12f, 1975.5f) })
        {
            SoundSynth.Tone(b, at, 0.75f, Waveform.Sine, hz, hz, Envelope.Pluck(0.6f, 0.004f), 0.7f);
            SoundSynth.Tone(b, at, 0.4f, Waveform.Sine, hz * 2.4f, hz * 2.4f, Envelope.Pluck(0.25f, 0.004f), 0.15f);
        }
        return SoundRecipes.Finish("pencil_done", b);
    }

    /// <summary>A lump of shavings: three curls of wood with a rim of paint, inactive until it is placed.</summary>
    static GameObject Shavings()
    {
        var root = new GameObject("shavings");
        var curl = MeshFactory.Dome(0.5f, 12, 3);
        var rim = MeshFactory.Torus(0.46f, 0.05f, 14, 5);
        var wood = TiltKit.Paint("shaving_wood", Wood);
        var paint = TiltKit.Paint("shaving_paint", Body);
        var at = new[] { new Vector3(0f, 0f, 0f), new Vector3(0.09f, 0.04f, 0.05f), new Vector3(-0.07f, -0.03f, 0.06f) };
        for (int i = 0; i < at.Length; i++)
        {
            var c = TiltKit.Solid("curl" + ConfigNumber.Format(i + 1), root.Transform, curl, wood, at[i]);
            c.Transform.LocalScale = new Vector3(0.2f, 0.08f, 0.2f) * (1f - 0.15f * i);
            TiltKit.Solid("rim", c.Transform, rim, paint, Vector3.Zero);
        }
        root.AddComponent<PencilShavings>().floorY = DeskTop + 0.02f;
        root.SetActive(false);
        return root;
    }

    public static void Build(GameEngine engine)
    {
        RenderSettings.Of(engine).AmbientColor = new Color(0.55f, 0.55f, 0.62f);
        var root = new GameObject(SPTouchManager.SceneName) { Tag = BaseScene.WorldTag };
        var world = new GameObject("room", root.Transform);
        world.AddComponent<StaticBatch>();

        // The camera's rig looks at the sharpener's mouth; the camera itself creeps along the rig's forward axis.
        var rig = new GameObject("CameraRig", root.Transform);
        rig.Transform.LocalPosition = new Vector3(0.25f, 4.6f, -13.2f);
        rig.Transform.LookAt(new Vector3(0.25f, 0.75f, 0f));
        var camGo = new GameObject("Main Camera", rig.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.NearClip = 0.3f;
        cam.FarClip = 40f;
        cam.BackgroundColor = Wall;
        var initC = new GameObject("initC", rig.Transform);

        var sun = new GameObject("Light", root.Transform);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.75f;
        sun.Transform.EulerAngles = new Vector3(45, 30, 0);

        // The desk: its top and its front edge.
        TiltKit.Static("desk", world.Transform, MeshFactory.Box(new Vector3(16f, 0.4f, 6f)), TiltKit.Paint("desk", Desk), new Vector3(0, DeskTop - 0.2f, 1.5f));
        TiltKit.Static("desk_edge", world.Transform, MeshFactory.Box(new Vector3(16f, 4f, 0.2f)), TiltKit.Paint("desk_edge", DeskEdge), new Vector3(0, DeskTop - 2.2f, -1.45f));

        Pinboard(world.Transform);
        var (mouth, spout) = Sharpener(world.Transform);

        var holder = new GameObject("pencilHolder", root.Transform);
        holder.Transform.LocalRotation = Rotation.Euler(0, 90, 0); // the holder's z points right, into the sharpener
        var (pencil, painted) = Pencil(holder.Transform);
        pencil.Transform.Position = Rest;

        Cup(root.Transform, world.Transform);
        var startPos = new GameObject("StartPos", root.Transform);
        startPos.Transform.Position = Start;
        var endPos = new GameObject("EndPos", root.Transform);
        endPos.Transform.Position = Rest;

        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;

        var burst = Sparkle(root.Transform, mouth + new Vector3(0, 0.5f, -0.6f));

        var canvas = LevelHud.Build(engine);
        var (guide, anim, teach) = SwipeHint(engine, canvas.Transform);
        var warning = UIManager.AddTo(engine, canvas);
        warning.ani = anim;
        warning.teach = teach;
        _ = guide;

        var game = root.AddComponent<SPTouchManager>();
        game.target = pencil;
        game.StartPos = startPos;
        game.EndPos = endPos;
        game.C = cam;
        game.initC = initC;
        game.OldAndNew = new[] { TiltKit.Paint("pencil_yellow", Color.FromHex("#ffc93c")), TiltKit.Paint("pencil_mint", Color.FromHex("#4cc9a0")) };
        game.OldAndNewTarget = painted;
        game.InsObj = engine.Resources.LoadTemplate(ShavingsPath);
        var drop = new GameObject("InsObjT", root.Transform);
        drop.Transform.Position = spout;
        game.InsObjT = drop;
        game.tmpPScale = 1f;
        game.audioSource = audio;
        game.doneBurst = burst;

        var helper = root.AddComponent<SharpenPencils>();
        helper.audioSource = audio;
        root.AddComponent<SPTimeManager>();
    }

    /// <summary>A cork pinboard on the wall behind the desk with three paper notes pinned to it.</summary>
    static void Pinboard(Transform world)
    {
        var at = new Vector3(0.6f, 2.15f, 4.6f);
        TiltKit.Static("board_frame", world, MeshFactory.RoundedBox(new Vector3(4.4f, 2f, 0.16f), 0.06f), TiltKit.Paint("board_frame", Color.FromHex("#b57a45")), at);
        TiltKit.Static("board_cork", world, MeshFactory.Box(new Vector3(4.05f, 1.65f, 0.1f)), TiltKit.Paint("board_cork", Color.FromHex("#e8c08a")), at + new Vector3(0, 0, -0.05f));
        var notes = new (Vector3 At, float Turn, string Paint)[]
        {
            (new Vector3(-1.25f, 0.1f, 0), -6f, "#fff6e6"), (new Vector3(0.1f, -0.1f, 0), 4f, "#ffc93c"), (new Vector3(1.35f, 0.12f, 0), -3f, "#9ed8f0"),
        };
        var pin = MeshFactory.Sphere(0.09f, 10, 6);
        var red = TiltKit.Paint("board_pin", Color.FromHex("#ef476f"));
        for (int i = 0; i < notes.Length; i++)
        {
            var (p, turn, paint) = notes[i];
            var note = TiltKit.Static("note" + ConfigNumber.Format(i + 1), world, MeshFactory.Box(new Vector3(0.95f, 0.95f, 0.03f)), TiltKit.Paint("note_" + ConfigNumber.Format(i + 1), Color.FromHex(paint)), at + p + new Vector3(0, 0, -0.12f));
            note.Transform.LocalRotation = Rotation.Euler(0, 0, turn);
            TiltKit.Static("pin" + ConfigNumber.Format(i + 1), world, pin, red, at + p + new Vector3(0, 0.34f, -0.16f));
        }
    }

    /// <summary>A cup of the pencils still to come (four at the start, one fewer each time a pencil flies out).</summary>
    static PencilCup Cup(Transform root, Transform world)
    {
        var cupGo = new GameObject("cup", root);
        cupGo.Transform.Position = CupAt;
        var cupPaint = TiltKit.Paint("cup", Color.FromHex("#3a86ff"));
        TiltKit.Static("cup_body", world, MeshFactory.Cylinder(0.5f, 1.3f, 20), cupPaint, CupAt + new Vector3(0, 0.65f, 0));
        TiltKit.Static("cup_rim", world, MeshFactory.Torus(0.5f, 0.06f, 20, 6), TiltKit.Paint("cup_rim", Color.FromHex("#fff6e6")), CupAt + new Vector3(0, 1.3f, 0));
        var body = MeshFactory.Cylinder(PencilRadius * 0.9f, 2.2f, 6);
        var tip = MeshFactory.Cone(PencilRadius * 0.88f, 0.4f, 12);
        var wood = TiltKit.Paint("pencil_wood_cup", Wood);
        string[] paints = { "#ffc93c", "#ff9f43", "#8e5cd9", "#4cc9a0" };
        var standing = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(-0.22f + 0.15f * i, 1.6f + 0.08f * (i % 2), 0.12f * ((i + 1) % 3 - 1));
            var p = new GameObject("waiting" + ConfigNumber.Format(i + 1), cupGo.Transform);
            p.Transform.LocalPosition = at;
            p.Transform.LocalRotation = Rotation.Euler(0, 0, -8f + 5f * i);
            TiltKit.Solid("body", p.Transform, body, TiltKit.Paint("pencil_cup_" + ConfigNumber.Format(i + 1), Color.FromHex(paints[i])), Vector3.Zero);
            TiltKit.Solid("tip", p.Transform, tip, wood, new Vector3(0, 1.3f, 0));
            standing[i] = p;
        }
        var cup = cupGo.AddComponent<PencilCup>();
        cup.waiting = standing;
        return cup;
    }

    /// <summary>The sharpener: a rounded red body, a dark mouth ringed with metal facing the pencil, a blade plate on top and a crank.</summary>
    static (Vector3 Mouth, Vector3 Spout) Sharpener(Transform parent)
    {
        var s = new GameObject("sharpener", parent);
        s.Transform.LocalPosition = new Vector3(1.45f, DeskTop, 0f);
        var red = TiltKit.Paint("sharpener_body", Body);
        var dark = TiltKit.Paint("sharpener_mouth", Color.FromHex("#3b2a6b"));
        var metal = TiltKit.Paint("sharpener_metal", Metal, new Color(0.08f, 0.08f, 0.1f));
        TiltKit.Static("body", s.Transform, MeshFactory.RoundedBox(new Vector3(1.3f, 1.25f, 1.2f), 0.22f), red, new Vector3(0, 0.625f, 0));
        TiltKit.Static("blade", s.Transform, MeshFactory.RoundedBox(new Vector3(0.9f, 0.08f, 0.8f), 0.03f), metal, new Vector3(0.05f, 1.28f, 0));
        var ring = TiltKit.Static("mouth_ring", s.Transform, MeshFactory.Torus(0.26f, 0.06f, 20, 8), metal, new Vector3(-0.66f, MouthY, 0));
        ring.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        var hole = TiltKit.Static("mouth", s.Transform, MeshFactory.Cylinder(0.24f, 0.04f, 20), dark, new Vector3(-0.655f, MouthY, 0));
        hole.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        var axle = TiltKit.Static("crank_axle", s.Transform, MeshFactory.Cylinder(0.07f, 0.3f, 10), metal, new Vector3(0.78f, 0.75f, 0));
        axle.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        TiltKit.Static("crank_arm", s.Transform, MeshFactory.RoundedBox(new Vector3(0.1f, 0.7f, 0.1f), 0.04f), metal, new Vector3(0.93f, 0.5f, 0));
        TiltKit.Static("crank_knob", s.Transform, MeshFactory.Sphere(0.12f, 12, 8), dark, new Vector3(0.93f, 0.18f, 0));
        var mouth = s.Transform.LocalPosition + new Vector3(-0.66f, MouthY, 0);
        return (mouth, mouth + new Vector3(-0.05f, -0.15f, -0.3f));
    }

    /// <summary>
    /// A pencil along its local z with the tip at z = 0 (in the sharpener) and the eraser at the back: a six-sided
    /// painted body with a dark band on one face (so its turn shows), a wooden cone, a metal ferrule and a pink eraser.
    /// </summary>
    static (GameObject Pencil, MeshRenderer[] Painted) Pencil(Transform holder)
    {
        var pencil = new GameObject(SPTouchManager.PencilName, holder);
        var along = Rotation.Euler(90, 0, 0); // a mesh's y axis along the pencil
        float cone = 0.55f, body = PencilLength - cone - 0.45f;
        var tip = TiltKit.Solid("tip", pencil.Transform, MeshFactory.Cone(PencilRadius * 0.98f, cone, 12), TiltKit.Paint("pencil_wood", Wood), new Vector3(0, 0, -cone / 2));
        tip.Transform.LocalRotation = along;
        var lead = TiltKit.Solid("lead", pencil.Transform, MeshFactory.Cone(0.05f, 0.16f, 8), TiltKit.Paint("pencil_lead", Color.FromHex("#4a4458")), new Vector3(0, 0, -0.08f));
        lead.Transform.LocalRotation = along;
        var b = TiltKit.Solid("body", pencil.Transform, MeshFactory.Cylinder(PencilRadius, body, 6), TiltKit.Paint("pencil_yellow", Color.FromHex("#ffc93c")), new Vector3(0, 0, -cone - body / 2));
        b.Transform.LocalRotation = along * Rotation.Euler(0, 30, 0);
        var band = TiltKit.Solid("band", pencil.Transform, MeshFactory.Box(new Vector3(0.1f, 0.02f, body * 0.5f)), TiltKit.Paint("pencil_band", Color.FromHex("#3b2a6b")), new Vector3(0, PencilRadius * 0.87f, -cone - body * 0.45f));
        _ = band;
        var ferrule = TiltKit.Solid("ferrule", pencil.Transform, MeshFactory.Cylinder(PencilRadius * 1.04f, 0.22f, 16), TiltKit.Paint("pencil_ferrule", Metal), new Vector3(0, 0, -cone - body - 0.11f));
        ferrule.Transform.LocalRotation = along;
        var eraser = TiltKit.Solid("eraser", pencil.Transform, MeshFactory.Cylinder(PencilRadius * 0.96f, 0.23f, 16), TiltKit.Paint("pencil_eraser", Color.FromHex("#ff9fb2")), new Vector3(0, 0, -cone - body - 0.33f));
        eraser.Transform.LocalRotation = along;
        return (pencil, new[] { b.GetComponent<MeshRenderer>()! });
    }

    static ParticleSystem Sparkle(Transform parent, Vector3 at)
    {
        var go = new GameObject("doneBurst", parent);
        go.Transform.Position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.2f;
        ps.BurstCount = 24;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.2f;
        ps.StartSpeed = new ParticleRange(1.5f, 3f);
        ps.StartLifetime = new ParticleRange(0.5f, 0.8f);
        ps.StartSize = new ParticleRange(0.12f, 0.22f);
        ps.EndSizeFactor = 0.2f;
        ps.GravityModifier = 0.3f;
        ps.MaxParticles = 32;
        ps.ColorOverLifetime = new ColorGradient((0f, Palette.Sun), (1f, Palette.Berry.WithAlpha(0f)));
        ps.Texture = ProceduralTextures.RadialGradientDisc(16, Color.White, new Color(1, 1, 1, 0), 0.5f, "pencil_sparkle");
        return ps;
    }

    /// <summary>
    /// The swipe hint under the pencil, tagged as the level's guide picture: a hand that waits at the left, slides to
    /// the right and waits there (the hint animation's three pictures), over the line "Swipe right to sharpen!".
    /// Returns the guide, the animation and the teaching hints (the three pictures and the line, entry 3).
    /// </summary>
    static (GameObject Guide, SPAnimManager Anim, GameObject?[] Teach) SwipeHint(GameEngine engine, Transform canvas)
    {
        var guide = Ui.Rect(GuideName, canvas, Ui.Centre, new Vector2(0, -250), new Vector2(560, 260));
        guide.GameObject.Tag = BaseScene.GuideTag;
        var track = Ui.Rect("track", guide.Transform, Ui.Centre, new Vector2(0, 40), new Vector2(420, 60));
        Ui.Picture(track, Ui.Sprite(engine, "SharpenPencils/swipe_track", () => Ui.Disc(Palette.Cream)));
        // The pictures' local x runs from −16 to 9: the holder's scale of 12 makes that a 300-unit slide.
        var slideSpace = Ui.Rect("slide", guide.Transform, Ui.Centre, new Vector2(20, 20), new Vector2(10, 10));
        slideSpace.Transform.LocalScale = new Vector3(12f, 12f, 1f);
        var hand = Ui.Sprite(engine, "PopEveryBubble/hand", () => Ui.Disc(Palette.Cream));
        GameObject Hand(string name, float x)
        {
            var rt = Ui.Rect(name, slideSpace.Transform, Ui.Centre, new Vector2(x, -4), new Vector2(8f, 9.4f));
            Ui.Picture(rt, hand);
            rt.GameObject.SetActive(false);
            return rt.GameObject;
        }
        var first = Hand("hand_start", SPAnimManager.From);
        var slide = Hand("hand_slide", SPAnimManager.From);
        var last = Hand("hand_end", SPAnimManager.To);
        var line = TiltKit.Label("line", guide.Transform, Tip, 40, Ui.Centre, new Vector2(0, -90), new Vector2(560, 56));
        var anim = guide.GameObject.AddComponent<SPAnimManager>();
        anim.anim = new[] { first, slide, last };
        anim.speed = 0.5f;
        return (guide.GameObject, anim, new GameObject?[] { first, slide, last, line.GameObject });
    }
}
