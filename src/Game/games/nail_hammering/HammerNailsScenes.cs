using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.IronBall;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.NailHammering;

/// <summary>
/// The nail level: twelve pale wooden blocks on a dark plank, three across and four deep, seen from above and in
/// front; each holds a nail (steel shank, coloured head). The hammer rests at the lower right. Under the blocks a
/// card reads the colours; above them the hint panel shows the blows a struck nail still needs.
/// </summary>
public static class HammerNailsScenes
{
    public const string Hint = "Tap a nail to hammer it in.\nStop when it is flush!";
    public const string PictureFolder = "HammerNails/";
    public const int Columns = 3, Rows = HammerNailsItem.Blocks / Columns;
    /// <summary>Block centres apart across and in depth (deeper, so a standing nail does not hide the one behind it).</summary>
    public const float Spacing = 1.95f, Depth = 2.3f;
    /// <summary>The blocks' lean per tilt level: a hint of tension in a board with nails still high.</summary>
    public const int Lean = 4;
    public static readonly Vector3 BlockSize = new(1.55f, 0.7f, 1.5f);
    /// <summary>The nail's head top over the block's centre: standing out fully, and flush (three steps below).</summary>
    public const float StandingY = 1.67f, FlushY = 0.47f;
    const float HeadRadius = 0.29f, HeadHeight = 0.12f, ShankRadius = 0.075f, ShankLength = 1.7f;
    const float HandleLength = 2.3f, HeadLength = 0.8f;

    /// <summary>The head colours: green, yellow, red, and the steel of a flush nail.</summary>
    public static readonly Color Green = Color.FromHex("#3ccf6e"), Yellow = Color.FromHex("#ffc93c"), Red = Color.FromHex("#f0506e"), Steel = Color.FromHex("#eef1f6");
    static readonly Color Wood = Color.FromHex("#f0c58c"), Plank = Color.FromHex("#8a5a34"), Table = Color.FromHex("#5b4a8a");

    public static void Register(GameEngine engine)
    {
        var r = engine.Resources;
        for (int k = 1; k <= 6; k++)
        {
            int left = k;
            r.RegisterSound(HammerNails_Game.HitClip + ConfigNumber.Format(k), () => NailSounds.Hit(left));
        }
        r.RegisterSound(HammerNails_Game.OverBlowClip, NailSounds.OverBlow);
        r.RegisterSound(HammerNails_Game.BoardClip, NailSounds.Board);
        engine.Scenes.Register(HammerNails_Game.SceneName, Build);
    }

    /// <summary>Where block <paramref name="n"/> (1 to 12, row by row from the back left) stands.</summary>
    public static Vector3 BlockPosition(int n)
    {
        int i = n - 1, column = i % Columns, row = i / Columns;
        return new Vector3((column - (Columns - 1) / 2f) * Spacing, BlockSize.Y / 2, ((Rows - 1) / 2f - row) * Depth);
    }

    public static void Build(GameEngine engine)
    {
        RenderSettings.Of(engine).AmbientColor = new Color(0.56f, 0.54f, 0.62f);
        var root = new GameObject(HammerNails_Game.SceneName) { Tag = BaseScene.WorldTag };
        root.AddComponent<StaticBatch>(); // the plank and the twelve blocks: one draw per material

        var camGo = new GameObject("Main Camera", root.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClip = 1f;
        cam.FarClip = 60f;
        cam.BackgroundColor = Table;
        camGo.Transform.LocalPosition = new Vector3(0.3f, 13.4f, -12.6f);
        camGo.Transform.LookAt(new Vector3(0.3f, 0.4f, -0.9f));
        var kick = camGo.AddComponent<BlowKick>();

        var sun = new GameObject("Light", root.Transform);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.75f;
        sun.Transform.EulerAngles = new Vector3(58, -35, 0);

        // The dark plank under the blocks: tapping it, or a bare block, only knocks.
        var plankSize = new Vector3(Columns * Spacing + 0.9f, 0.5f, Rows * Depth + 0.5f);
        var plank = TiltKit.Static("dimian", root.Transform, MeshFactory.RoundedBox(plankSize, 0.2f, faces: BoxFaces.All & ~BoxFaces.NegativeY), TiltKit.Paint("plank", Plank, new Color(0.05f, 0.02f, 0f)), new Vector3(0, -0.25f, 0));
        plank.AddComponent<BoxCollider>().Size = plankSize;

        var blockMesh = MeshFactory.RoundedBox(BlockSize, 0.12f, faces: BoxFaces.All & ~BoxFaces.NegativeY);
        var wood = TiltKit.Paint("block", Wood, new Color(0.06f, 0.03f, 0f));
        var heads = new Material?[]
        {
            TiltKit.Paint("head_white", Steel, new Color(0.12f, 0.12f, 0.14f)),
            TiltKit.Paint("head_red", Red, new Color(0.1f, 0.02f, 0.03f)),
            TiltKit.Paint("head_yellow", Yellow, new Color(0.1f, 0.07f, 0f)),
            TiltKit.Paint("head_green", Green, new Color(0.02f, 0.08f, 0.03f)),
        };
        var steel = TiltKit.Paint("shank", Color.FromHex("#9aa3b5"), new Color(0.05f, 0.05f, 0.07f));
        // A nail is a few pixels across: 12 sides are round enough for its head, 8 for its shank.
        var headMesh = MeshFactory.Cylinder(HeadRadius, HeadHeight, 12);
        var shankMesh = MeshFactory.Cylinder(ShankRadius, ShankLength, 8);
        for (int n = 1; n <= HammerNailsItem.Blocks; n++)
        {
            string number = ConfigNumber.Format(n);
            var block = TiltKit.Static(HammerNails_Dimian.Prefix + number, root.Transform, blockMesh, wood, BlockPosition(n));
            block.Tag = HammerNails_Dimian.BlockTag;
            block.AddComponent<BoxCollider>().Size = BlockSize;
            block.AddComponent<HammerNails_Dimian>().rotationAngle = Lean;

            var nail = new GameObject(HammerNails_Dingzi.Prefix + "_" + number, block.Transform);
            nail.Transform.LocalPosition = new Vector3(0, StandingY, 0);
            var shank = TiltKit.Solid("shank", nail.Transform, shankMesh, steel, new Vector3(0, -HeadHeight - ShankLength / 2, 0));
            var head = TiltKit.Solid("head", nail.Transform, headMesh, heads[0]!, new Vector3(0, -HeadHeight / 2, 0));
            // The box is the head and the shank below it, as wide as the head: a nail standing in front never takes
            // the tap meant for a flush one behind it.
            var box = nail.AddComponent<BoxCollider>();
            box.Size = new Vector3(2 * HeadRadius + 0.04f, 1.3f, 2 * HeadRadius + 0.04f);
            box.Center = new Vector3(0, -0.63f, 0);
            var dingzi = nail.AddComponent<HammerNails_Dingzi>();
            dingzi.head = head.GetComponent<MeshRenderer>();
            dingzi.colours = heads;
            _ = shank;

            var marker = new GameObject("flush_" + number, block.Transform);
            marker.Transform.LocalPosition = new Vector3(0, FlushY, 0);
        }

        var burst = Burst(root.Transform);
        var (hammer, point) = Hammer(root.Transform);

        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;

        var canvas = LevelHud.Build(engine);
        Components.UIManager.AddTo(engine, canvas);
        var counter = TiltKit.Label(HammerNails_Game.CounterName, canvas.Transform, "0 / 0", 34, Ui.Top, new Vector2(22, -216), new Vector2(140, 48));
        var counterIcon = Ui.Picture(Ui.Rect("blows_icon", counter.Transform, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(44, 44), new Vector2(1, 0.5f)),
            Ui.Sprite(engine, PictureFolder + "hammer_icon", () => Ui.Disc(Palette.Cream)));
        counterIcon.RaycastTarget = false;
        TiltKit.Label(HammerNails_Game.GuideName, canvas.Transform, Hint, 38, Ui.Bottom, new Vector2(0, 228), new Vector2(600, 100));
        var pointer = Ui.Rect(HammerNails_Game.GuidePointName, canvas.Transform, Ui.Centre, Vector2.Zero, new Vector2(80, 94), new Vector2(0.39f, 0.96f));
        Ui.Picture(pointer, Ui.Sprite(engine, "PopEveryBubble/hand", () => Ui.Disc(Palette.Cream)));
        pointer.Transform.DOScale(new Vector3(0.85f, 0.85f, 1f), 0.45f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        var card = ColourCard(engine, canvas.Transform);
        card.SetActive(false);
        var panel = HintPanel(engine, canvas.Transform);

        var game = root.AddComponent<HammerNails_Game>();
        game.audioSource = audio;
        game.ET = card;
        game.texiao = burst;
        game.chuiziPoint = point;
        game.six_icons = panel;
        game.chuizi = hammer;
        game.kick = kick;
    }

    /// <summary>
    /// The hammer "chuizi": a wooden handle from the grip (the object itself) back to a steel head (child 0) whose
    /// striking face points down while the handle is level. It rests lifted at the lower right of the board.
    /// </summary>
    static (HammerNails_Chuizi, GameObject) Hammer(Transform root)
    {
        var go = new GameObject("chuizi", root);
        go.Transform.LocalPosition = new Vector3(Columns * Spacing / 2 + 1.6f, 2.4f, -Rows * Depth / 2 - 0.2f);
        var iron = TiltKit.Paint("hammer_head", Color.FromHex("#6b7385"), new Color(0.05f, 0.05f, 0.08f));
        var face = TiltKit.Paint("hammer_face", Color.FromHex("#c9d0dc"), new Color(0.1f, 0.1f, 0.12f));
        var handleWood = TiltKit.Paint("hammer_handle", Color.FromHex("#d9773f"), new Color(0.08f, 0.03f, 0f));
        var head = TiltKit.Solid("head", go.Transform, MeshFactory.Cylinder(0.27f, HeadLength, 16), iron, new Vector3(-HandleLength, 0, 0));
        TiltKit.Solid("face", head.Transform, MeshFactory.Cylinder(0.3f, 0.12f, 16), face, new Vector3(0, -HeadLength / 2 + 0.04f, 0));
        TiltKit.Solid("cap", head.Transform, MeshFactory.Cylinder(0.3f, 0.1f, 16), face, new Vector3(0, HeadLength / 2 - 0.03f, 0));
        var handle = TiltKit.Solid("handle", go.Transform, MeshFactory.Capsule(0.11f, HandleLength + 0.1f, 10, 4), handleWood, new Vector3(-HandleLength / 2 + 0.05f, 0, 0));
        handle.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        var point = new GameObject("chuiziPoint", head.Transform);
        var hammer = go.AddComponent<HammerNails_Chuizi>();
        hammer.faceLocal = new Vector3(-HandleLength, -HeadLength / 2 - 0.02f, 0);
        return (hammer, point);
    }

    /// <summary>The flush burst "texiao": warm sparks and wood dust thrown up and out, falling back.</summary>
    static GameObject Burst(Transform root)
    {
        var go = new GameObject("texiao", root);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.1f;
        ps.BurstCount = 34;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 55f;
        ps.ShapeRadius = 0.15f;
        ps.StartSpeed = new ParticleRange(2.5f, 5f);
        ps.StartLifetime = new ParticleRange(0.35f, 0.6f);
        ps.StartSize = new ParticleRange(0.26f, 0.46f);
        ps.EndSizeFactor = 0.2f;
        ps.GravityModifier = 1.2f;
        ps.MaxParticles = 40;
        ps.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.3f, Palette.Sun), (1f, Palette.Sun.WithAlpha(0f)));
        ps.Texture = ProceduralTextures.RadialGradientDisc(32, Color.White, new Color(1, 1, 1, 0), 0.4f, "nail_spark");
        go.AddComponent<DingziPartical>();
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The card under the board that reads the nails: four nails, tallest first, in their colours, each with the
    /// blows it needs; the flush one carries a tick. Shown 0.5 s after the level starts (the game's "ET").
    /// </summary>
    static GameObject ColourCard(GameEngine engine, Transform canvas)
    {
        var card = Ui.Rect("ET", canvas, Ui.Bottom, new Vector2(0, 24), new Vector2(600, 150), new Vector2(0.5f, 0f));
        Ui.Picture(card, Ui.Panel(new Color(0.16f, 0.11f, 0.3f, 0.72f), new Color(1f, 1f, 1f, 0.35f), 26, 3f, "nail_card")).Type = ImageType.Sliced;
        var head = Ui.Sprite(engine, PictureFolder + "nail_head", () => Ui.Disc(Palette.Cream));
        var shank = Ui.Sprite(engine, PictureFolder + "nail_shank", () => Ui.Disc(Palette.Cream));
        var tick = Ui.Sprite(engine, PictureFolder + "mark_flush", () => Ui.Disc(Palette.Mint));
        var entries = new (Color Colour, float Height, string Words)[] { (Green, 70, "5-6"), (Yellow, 50, "3-4"), (Red, 30, "1-2"), (Steel, 0, "stop") };
        for (int i = 0; i < entries.Length; i++)
        {
            float x = -225 + i * 150;
            var (colour, height, words) = entries[i];
            string number = ConfigNumber.Format(i + 1);
            // A nail standing out of a strip of wood: the taller it stands, the more blows it needs.
            Ui.Picture(Ui.Rect("wood_" + number, card.Transform, new Vector2(0.5f, 0f), new Vector2(x - 28, 40), new Vector2(70, 12), new Vector2(0.5f, 1f)), null, Wood);
            if (height > 0)
                Ui.Picture(Ui.Rect("shank_" + number, card.Transform, new Vector2(0.5f, 0f), new Vector2(x - 28, 40), new Vector2(12, height + 6), new Vector2(0.5f, 0f)), shank);
            Ui.Picture(Ui.Rect("head_" + number, card.Transform, new Vector2(0.5f, 0f), new Vector2(x - 28, 40 + height), new Vector2(44, 16), new Vector2(0.5f, 0f)), head, colour);
            if (height == 0)
                Ui.Picture(Ui.Rect("tick", card.Transform, new Vector2(0.5f, 0f), new Vector2(x - 28, 86), new Vector2(44, 44)), tick);
            TiltKit.Label("blows_" + number, card.Transform, words, 32, new Vector2(0.5f, 0f), new Vector2(x + 30, 58), new Vector2(100, 44));
        }
        TiltKit.Label("caption", card.Transform, "blows left", 26, new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(560, 34));
        return card.GameObject;
    }

    /// <summary>The hint panel "six_icons" over the hammer: "img_six_1" the blows left, "img_six_0" the flush tick, "img_six_-1" the over-blow cross.</summary>
    static GameObject HintPanel(GameEngine engine, Transform canvas)
    {
        var panel = Ui.Rect("six_icons", canvas, Ui.Centre, Vector2.Zero, new Vector2(270, 120));
        var text = TiltKit.Label(HammerNails_Game.IconPrefix + "1", panel.Transform, "", 40, Ui.Centre, Vector2.Zero, new Vector2(270, 120));
        text.Color = Palette.Sun;
        Ui.Picture(Ui.Rect(HammerNails_Game.IconPrefix + "0", panel.Transform, Ui.Centre, Vector2.Zero, new Vector2(104, 104)), Ui.Sprite(engine, PictureFolder + "mark_flush", () => Ui.Disc(Palette.Mint)));
        Ui.Picture(Ui.Rect(HammerNails_Game.IconPrefix + "-1", panel.Transform, Ui.Centre, Vector2.Zero, new Vector2(104, 104)), Ui.Sprite(engine, PictureFolder + "mark_over", () => Ui.Disc(Palette.Berry)));
        return panel.GameObject;
    }
}

/// <summary>
/// The game's sounds. A blow is a heavy thud with the nail's ring on top; the ring climbs as the nail goes in
/// (a shorter nail rings higher), and the blow that sets it flush adds a bright clink. The over-blow splits the wood;
/// bare wood only knocks.
/// </summary>
public static class NailSounds
{
    /// <summary>The blow that leaves the nail at count <paramref name="left"/> (6 down to 1, flush).</summary>
    public static AudioClip Hit(int left)
    {
        float ring = 700f * MathF.Pow(1.12f, 6 - left);
        var b = SoundSynth.Buffer(left == 1 ? 0.7f : 0.42f);
        SoundSynth.Tone(b, 0f, 0.26f, Waveform.Sine, 150f, 58f, Envelope.Pluck(0.2f, 0.002f), 1f);
        SoundSynth.Noise(b, 0f, 0.05f, 3200f, 900f, Envelope.Pluck(0.035f, 0.001f), 0.75f, 101 + left);
        SoundSynth.Tone(b, 0.002f, 0.36f, Waveform.Sine, ring, ring * 0.995f, Envelope.Pluck(0.26f, 0.002f), 0.26f);
        SoundSynth.Tone(b, 0.002f, 0.26f, Waveform.Sine, ring * 2.71f, ring * 2.7f, Envelope.Pluck(0.16f, 0.002f), 0.1f);
        if (left == 1)
        {
            SoundSynth.Tone(b, 0.03f, 0.6f, Waveform.Sine, 2093f, 2093f, Envelope.Pluck(0.5f, 0.003f), 0.3f);
            SoundSynth.Tone(b, 0.03f, 0.45f, Waveform.Sine, 3136f, 3136f, Envelope.Pluck(0.35f, 0.003f), 0.15f);
        }
        return SoundRecipes.Finish("nail_hit_" + ConfigNumber.Format(left), b);
    }

    /// <summary>One blow too many: a crack of splitting wood over a dead, low thud.</summary>
    public static AudioClip OverBlow()
    {
        var b = SoundSynth.Buffer(0.6f);
        SoundSynth.Tone(b, 0f, 0.3f, Waveform.Sine, 120f, 45f, Envelope.Pluck(0.24f, 0.002f), 1f);
        SoundSynth.Noise(b, 0f, 0.12f, 5200f, 1500f, Envelope.Pluck(0.09f, 0.001f), 0.9f, 111, highPassHz: 600f);
        var rng = new Random(112);
        for (int i = 0; i < 7; i++)
        {
            float at = 0.03f + i * 0.045f + (float)rng.NextDouble() * 0.02f;
            SoundSynth.Noise(b, at, 0.03f, 3800f, 1200f, Envelope.Pluck(0.02f, 0.001f), 0.55f - i * 0.05f, 113 + i, highPassHz: 500f);
        }
        SoundSynth.Tone(b, 0.02f, 0.4f, Waveform.Square, 233f, 185f, new Envelope(0.004f, 0.25f, 0.2f, 0.08f), 0.22f);
        SoundSynth.LowPass(b, 6000f);
        return SoundRecipes.Finish("nail_over_blow", b);
    }

    /// <summary>The hammer on bare wood: a dull, hollow knock with no ring.</summary>
    public static AudioClip Board()
    {
        var b = SoundSynth.Buffer(0.25f);
        SoundSynth.Tone(b, 0f, 0.2f, Waveform.Sine, 190f, 110f, Envelope.Pluck(0.13f, 0.002f), 1f);
        SoundSynth.Tone(b, 0f, 0.07f, Waveform.Triangle, 460f, 380f, Envelope.Pluck(0.045f, 0.001f), 0.4f);
        SoundSynth.Noise(b, 0f, 0.03f, 1600f, 600f, Envelope.Pluck(0.02f, 0.001f), 0.5f, 121);
        return SoundRecipes.Finish("nail_board", b);
    }
}
