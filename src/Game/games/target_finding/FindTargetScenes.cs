using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.IronBall;
using Fidgetorium.Game.Games.SearchPile;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.TargetFinding;

/// <summary>
/// The target-finding level: a wooden table seen from straight above with the pile on it, the framed picture of the
/// piece to find under the pile. The camera looks down −z with world −y up the screen, so a drag's push (which points
/// along −y for a drag up the screen) follows the finger and a piece higher in the heap has a larger z.
/// </summary>
public static class FindTargetScenes
{
    public const string PiecePath = "Prefabs/FindTarget/piece";
    public const string HintLine = "Find the piece in the frame and tap it!", HandLine = "Drag to push pieces aside";
    public const string FrameName = "TargetFrame";
    public const string PickClip = "MUSIC/FindTarget/Pick", PushClip = "MUSIC/FindTarget/Shuffle";

    /// <summary>Half the visible height (world units); the width follows the screen (18 units at 9:16).</summary>
    public const float ViewHalfHeight = 16f;
    /// <summary>Where the camera looks: the field's middle, a little lower so the field sits between the top bar and the frame.</summary>
    public static readonly Vector2 ViewCentre = new(4f, 2.35f);
    /// <summary>Inner edges of the table's rim: pieces are pushed up to it, never off the table.</summary>
    public const float FieldLeft = -5.6f, FieldRight = 13.6f, FieldTop = -8f, FieldBottom = 10.8f;
    /// <summary>The frame of the target's picture, under the field (world units).</summary>
    public static readonly Vector2 FrameCentre = new(9f, 14.3f);
    public const float FrameSize = 6f;
    const float CameraHeight = 300f;

    /// <summary>A piece: light enough that a long drag carries it about as far as the finger went, held back so it settles within a second.</summary>
    public const float PieceMass = 0.3f, PieceDrag = 2.5f, PieceAngularDrag = 6f, PieceThickness = 0.3f;

    /// <summary>The table (a warm oak) and the felt of the frame.</summary>
    public static readonly Color Table = Color.FromHex("#c99563");

    public static void Register(GameEngine engine)
    {
        engine.Resources.RegisterSound(FindTarget.GoodClip, FindTargetSounds.Good);
        engine.Resources.RegisterSound(PickClip, FindTargetSounds.Pick);
        engine.Resources.RegisterSound(PushClip, FindTargetSounds.Shuffle);
        engine.Resources.RegisterTemplate(PiecePath, Piece);
        engine.Scenes.Register(FindTarget.SceneName, Build);
    }

    /// <summary>One pile piece: a thin box under physics, flat on the table, turning only about the table's normal; child 0 the picture.</summary>
    static GameObject Piece()
    {
        var root = new GameObject("piece");
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = PieceMass;
        rb.Drag = PieceDrag;
        rb.AngularDrag = PieceAngularDrag;
        rb.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        root.AddComponent<BoxCollider>().Size = new Vector3(FindTargetArt.PieceSize * 0.7f, FindTargetArt.PieceSize * 0.7f, PieceThickness);
        var picture = new GameObject("picture", root.Transform);
        picture.Transform.LocalRotation = Facing;
        picture.AddComponent<SpriteRenderer>();
        return root;
    }

    /// <summary>A picture in the table's plane turned to face the camera, its top up the screen.</summary>
    static readonly Quaternion Facing = Rotation.Euler(180, 0, 0);

    public static void Build(GameEngine engine)
    {
        var root = new GameObject(FindTarget.SceneName) { Tag = BaseScene.WorldTag };

        var camGo = new GameObject("Main Camera", root.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = ViewHalfHeight;
        cam.NearClip = 1f;
        cam.FarClip = CameraHeight + 20f;
        cam.BackgroundColor = Table;
        camGo.Transform.LocalPosition = new Vector3(ViewCentre.X, ViewCentre.Y, CameraHeight);
        camGo.Transform.LocalRotation = Facing;

        Rim(root.Transform);

        var pileGo = new GameObject("CFind", root.Transform);
        var pile = pileGo.AddComponent<CFind>();
        pile.initMap = engine.Resources.LoadTemplate(PiecePath) ?? throw new InvalidOperationException("the piece template is missing");
        pile.pictures = name => FindTargetArt.Picture(engine, name);
        pile.sparkle = Sparkle(root.Transform);
        pile.glow = Glow(root.Transform);
        pile.pickSound = pileGo.AddComponent<AudioSource>();
        pile.pickSound.PlayOnAwake = false;
        pile.pickClip = PickClip;
        pile.pushSound = pileGo.AddComponent<AudioSource>();
        pile.pushSound.PlayOnAwake = false;
        pile.pushClip = PushClip;

        // The frame with the picture to find, above every piece.
        var frame = new GameObject(FrameName, root.Transform);
        frame.Transform.LocalPosition = new Vector3(FrameCentre.X, FrameCentre.Y, CameraHeight - 10f);
        frame.Transform.LocalRotation = Facing;
        var card = frame.AddComponent<SpriteRenderer>();
        card.Sprite = FramePicture(engine);
        card.SortingOrder = 300;
        var shown = new GameObject("TargetSprite2", frame.Transform);
        shown.Transform.LocalPosition = new Vector3(0, 0, -0.1f);
        shown.Transform.LocalScale = new Vector3(FrameSize * 0.82f / FindTargetArt.PieceSize);
        var target = shown.AddComponent<SpriteRenderer>();
        target.SortingOrder = 301;

        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;

        var canvas = LevelHud.Build(engine);
        var caption = TiltKit.Label("ET", canvas.Transform, "Find this!", 46, new Vector2(0, 0), new Vector2(160, 170), new Vector2(300, 120));
        caption.Color = Palette.Sun;
        caption.GameObject.SetActive(false);
        Hints(engine, canvas.Transform);

        var game = root.AddComponent<FindTarget>();
        game.audioSource = audio;
        game.ET = caption.GameObject;
        game.TargetSprite2 = target;
        game.Guide = GameObject.Find(FindTarget.HandName);
    }

    /// <summary>The table's rim: four walls around the field, as tall as the heap, not drawn.</summary>
    static void Rim(Transform parent)
    {
        var rim = new GameObject("rim", parent);
        const float t = 2f, depth = 400f;
        float w = FieldRight - FieldLeft, h = FieldBottom - FieldTop;
        float cx = (FieldLeft + FieldRight) / 2, cy = (FieldTop + FieldBottom) / 2;
        Wall(rim, "rim_left", new Vector3(FieldLeft - t / 2, cy, 0), new Vector3(t, h + 2 * t, depth));
        Wall(rim, "rim_right", new Vector3(FieldRight + t / 2, cy, 0), new Vector3(t, h + 2 * t, depth));
        Wall(rim, "rim_top", new Vector3(cx, FieldTop - t / 2, 0), new Vector3(w, t, depth));
        Wall(rim, "rim_bottom", new Vector3(cx, FieldBottom + t / 2, 0), new Vector3(w, t, depth));
    }

    static void Wall(GameObject rim, string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name, rim.Transform);
        go.Transform.LocalPosition = position;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>The frame: a cream card with a plum border, drawn in code.</summary>
    static Sprite FramePicture(GameEngine engine)
    {
        var tex = ProceduralTextures.RoundedRect(128, 128, 22, Palette.Cream, Palette.Outline, 5, "find_frame");
        return new Sprite(tex, pixelsPerUnit: tex.Width / FrameSize, name: "find_frame");
    }

    /// <summary>The two hints shown until the first touch: what to do, and how to get at buried pieces.</summary>
    static void Hints(GameEngine engine, Transform canvas)
    {
        var hint = Ui.Rect(FindTarget.HintName, canvas, Ui.Centre, new Vector2(0, 120), new Vector2(560, 120));
        Ui.Picture(hint, Ui.Panel(new Color(0.16f, 0.1f, 0.3f, 0.82f), new Color(1, 1, 1, 0.6f), 28, 3f, "find_hint")).Type = ImageType.Sliced;
        TiltKit.Label("line", hint.Transform, HintLine, 34, Ui.Centre, Vector2.Zero, new Vector2(520, 100)).WordWrap = true;

        var hand = Ui.Rect(FindTarget.HandName, canvas, Ui.Centre, new Vector2(0, -90), new Vector2(560, 190));
        hand.GameObject.Tag = BaseScene.GuideTag; // the clock starts with the first touch
        Ui.Picture(hand, Ui.Panel(new Color(0.16f, 0.1f, 0.3f, 0.7f), new Color(1, 1, 1, 0.5f), 28, 3f, "find_hand_back")).Type = ImageType.Sliced;
        var finger = Ui.Rect("hand", hand.Transform, Ui.Centre, new Vector2(0, 28), new Vector2(80, 94));
        Ui.Picture(finger, Ui.Sprite(engine, "PopEveryBubble/hand", () => Ui.Disc(Palette.Cream)));
        finger.Transform.DOScale(new Vector3(0.85f, 0.85f, 1f), 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        TiltKit.Label("line", hand.Transform, HandLine, 34, Ui.Centre, new Vector2(0, -58), new Vector2(540, 56));
    }

    /// <summary>A warm glow that marks the found piece, just under it in the drawing order.</summary>
    static GameObject Glow(Transform parent)
    {
        var go = new GameObject("find_glow", parent);
        var picture = new GameObject("picture", go.Transform);
        picture.Transform.LocalRotation = Facing;
        var sr = picture.AddComponent<SpriteRenderer>();
        var tex = ProceduralTextures.RadialGradientDisc(64, Palette.Sun.WithAlpha(0.95f), Palette.Sun.WithAlpha(0f), 0.3f, "find_glow");
        sr.Sprite = new Sprite(tex, pixelsPerUnit: tex.Width / (FindTargetArt.PieceSize * 2.6f), name: "find_glow");
        sr.SortingOrder = CFind.FoundOrder - 1;
        go.AddComponent<Pulse>();
        go.SetActive(false);
        return go;
    }

    static ParticleSystem Sparkle(Transform parent)
    {
        var go = new GameObject("find_sparkle", parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.1f;
        ps.BurstCount = 24;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.6f;
        ps.StartSpeed = new ParticleRange(4f, 8f);
        ps.StartLifetime = new ParticleRange(0.4f, 0.7f);
        ps.StartSize = new ParticleRange(0.5f, 0.9f);
        ps.EndSizeFactor = 0.2f;
        ps.MaxParticles = 48;
        ps.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.4f, Palette.Sun), (1f, Palette.Sun.WithAlpha(0f)));
        ps.Texture = ProceduralTextures.RadialGradientDisc(32, Color.White, new Color(1, 1, 1, 0), 0.35f, "find_sparkle");
        return ps;
    }
}

/// <summary>The sound of the target-finding game.</summary>
public static class FindTargetSounds
{
    /// <summary>A find: a bright two-note "ta-da" over a sparkle of little bells.</summary>
    public static AudioClip Good()
    {
        var b = SoundSynth.Buffer(0.9f);
        SoundSynth.Tone(b, 0f, 0.22f, Waveform.Triangle, 783.99f, 783.99f, new Envelope(0.004f, 0.12f, 0.5f, 0.08f), 0.7f);
        SoundSynth.Tone(b, 0.11f, 0.7f, Waveform.Triangle, 1174.66f, 1174.66f, Envelope.Pluck(0.6f, 0.004f), 0.8f);
        SoundSynth.Tone(b, 0.11f, 0.5f, Waveform.Sine, 2349.3f, 2349.3f, Envelope.Pluck(0.4f, 0.004f), 0.2f);
        for (int i = 0; i < 4; i++)
        {
            float hz = 2637f + 350f * i;
            SoundSynth.Tone(b, 0.16f + 0.06f * i, 0.3f, Waveform.Sine, hz, hz, Envelope.Pluck(0.25f, 0.003f), 0.12f);
        }
        return SoundRecipes.Finish("find_good", b);
    }

    /// <summary>A piece pushed over the others: a short dry rustle.</summary>
    public static AudioClip Shuffle()
    {
        var b = SoundSynth.Buffer(0.22f);
        SoundSynth.Noise(b, 0f, 0.2f, 2600f, 1200f, new Envelope(0.012f, 0.08f, 0.45f, 0.08f), 1f, 131, highPassHz: 500f);
        SoundSynth.Tone(b, 0f, 0.05f, Waveform.Triangle, 420f, 300f, Envelope.Pluck(0.04f, 0.003f), 0.3f);
        return SoundRecipes.Finish("find_shuffle", b);
    }

    /// <summary>The tap on the target: a quick bright pluck.</summary>
    public static AudioClip Pick()
    {
        var b = SoundSynth.Buffer(0.2f);
        SoundSynth.Tone(b, 0f, 0.18f, Waveform.Sine, 1318.5f, 1760f, Envelope.Pluck(0.15f, 0.003f), 1f);
        SoundSynth.Tone(b, 0f, 0.1f, Waveform.Triangle, 2637f, 2637f, Envelope.Pluck(0.08f, 0.003f), 0.25f);
        return SoundRecipes.Finish("find_pick", b);
    }
}
