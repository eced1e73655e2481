using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.Balloons;

/// <summary>
/// The balloon level scene: a sky with a sunburst, the pump on its board at the bottom (with a pinwheel that turns
/// from the first stroke on) and the balloon on its nozzle, and over the balloon the dashed frame of the size to reach. The balloons, frames and necks of the
/// six kinds all hang at the nozzle's tip; the controller shows one kind at a time. World units: the orthographic
/// view is 10 high, the nozzle's tip at y = <see cref="NozzleY"/>.
/// </summary>
public static class BalloonScenes
{
    public const string Hint = "Tap to pump — fill the frame!";
    public const string HintName = "ET", HoldMeterName = "hold_meter", GoodName = "good", PumpName = "pump", BoardName = "board";
    public const float ViewHalfHeight = 5f, NozzleY = -2.25f;
    /// <summary>The pump's handle travels this far down on a stroke.</summary>
    public const float HandleTravel = 0.62f;
    static readonly Vector3 HandleRest = new(1.7f, -2.68f, 0);

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(BalloonContor.SceneName, Build);
        engine.Resources.RegisterTemplate(BalloonContor.BurstTemplate, () => BurstTemplate(engine));
        BalloonSounds.Register(engine);
    }

    public static void Build(GameEngine engine)
    {
        var root = new GameObject(BalloonContor.SceneName) { Tag = BaseScene.WorldTag };
        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.Clip = engine.Resources.LoadSound(BalloonContor.BurstClip);

        var camGo = new GameObject("Main Camera", root.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = ViewHalfHeight;
        cam.NearClip = 0.1f;
        cam.FarClip = 30f;
        cam.BackgroundColor = Color.FromHex("#bfe6fb");
        camGo.Transform.LocalPosition = new Vector3(0, 0, -10);

        Picture(engine, "bg", root.Transform, "bg", 5.7f, new Vector3(0, 0, 0), 0);
        Picture(engine, "rays", root.Transform, "board", 5.4f, new Vector3(0, -0.8f, 0), 1);

        var balloons = new GameObject[BalloonContor.Kinds];
        var frames = new GameObject[BalloonContor.Kinds];
        var necks = new GameObject[BalloonContor.Kinds];
        var nozzle = new Vector3(0, NozzleY, 0);
        for (int k = 1; k <= BalloonContor.Kinds; k++)
        {
            var balloon = new GameObject("balloon_" + k, root.Transform);
            balloon.Transform.LocalPosition = nozzle;
            Look(balloon, BalloonArt.Balloon(engine, k), 4);
            balloon.AddComponent<BalloonLook>();
            balloons[k - 1] = balloon;

            var frame = new GameObject("kuang_" + k, root.Transform);
            frame.Transform.LocalPosition = nozzle;
            Look(frame, BalloonArt.Frame(engine, k), 5);
            frames[k - 1] = frame;

            necks[k - 1] = Picture(engine, "neck_" + k, root.Transform, "neck_" + k, 0.42f, nozzle + new Vector3(0, 0.06f, 0), 8);
        }

        var pump = Pump(engine, root.Transform);

        var canvas = LevelHud.Build(engine);
        Components.UIManager.AddTo(engine, canvas);
        var hint = Ui.Label(Ui.Rect(HintName, canvas.Transform, Ui.Top, new Vector2(0, -236), new Vector2(600, 48)), Hint, 32, Color.White, Palette.Outline);
        hint.ShadowColor = new Color(0.1f, 0.05f, 0.2f, 0.35f);
        hint.ShadowOffset = new Vector2(0, -3);
        hint.RaycastTarget = false;

        // The meter takes the hint's place: the hint is gone by the first stroke, long before any hold.
        var meter = Ui.Rect(HoldMeterName, canvas.Transform, Ui.Top, new Vector2(0, -236), new Vector2(300, 40));
        var holdWord = Ui.Label(Ui.Rect("word", meter.Transform, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(120, 40)), "Hold!", 30, Color.White, Palette.Outline);
        holdWord.RaycastTarget = false;
        var fill = Ui.ProgressBar(engine, meter.Transform, new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(190, 26));
        meter.GameObject.SetActive(false);

        var good = Ui.Rect(GoodName, canvas.Transform, Ui.Centre, new Vector2(0, 120), new Vector2(340, 110));
        var star = Ui.Sprite(engine, "UI/Common/star", () => Ui.Disc(Palette.Sun));
        Ui.Picture(Ui.Rect("star_left", good.Transform, Ui.Centre, new Vector2(-150, 8), new Vector2(70, 70)), star);
        Ui.Picture(Ui.Rect("star_right", good.Transform, Ui.Centre, new Vector2(150, 8), new Vector2(70, 70)), star);
        var word = Ui.Label(Ui.Rect("word", good.Transform, Ui.Centre, Vector2.Zero, new Vector2(280, 100)), "Great!", 66, Color.White, Palette.Outline, outlineWidth: 5f);
        word.ShadowColor = new Color(0.1f, 0.05f, 0.2f, 0.4f);
        word.ShadowOffset = new Vector2(0, -5);
        word.RaycastTarget = false;
        good.GameObject.AddComponent<BalloonPraise>().word = word;
        good.GameObject.SetActive(false);

        var game = root.AddComponent<BalloonContor>();
        game.balloonList = balloons;
        game.qiquanList = necks;
        game.kuangList = frames;
        game.good = good.GameObject;
        game.audioSource = audio;

        var feel = root.AddComponent<BalloonFeel>();
        feel.game = game;
        feel.holdFill = fill;
        feel.holdMeter = meter.GameObject;
        feel.hint = hint.GameObject;
        feel.frames = new Sprite?[BalloonContor.Kinds];
        feel.boldFrames = new Sprite?[BalloonContor.Kinds];
        for (int k = 1; k <= BalloonContor.Kinds; k++)
        {
            feel.frames[k - 1] = BalloonArt.Frame(engine, k);
            feel.boldFrames[k - 1] = BalloonArt.Load(engine, "frame_" + k + "_bold", BalloonArt.BalloonSize.X, BalloonArt.NeckPivot);
        }
        _ = pump;
    }

    /// <summary>
    /// The pump on its board: the base picture (barrel, hose, stand and nozzle), the handle behind it that the
    /// animator pushes down on a stroke and springs back up, and the components that drive both.
    /// </summary>
    static GameObject Pump(GameEngine engine, Transform parent)
    {
        var pump = new GameObject(PumpName, parent);
        Picture(engine, "pump_base", pump.Transform, "pump_base", 5.6f, new Vector3(0, -3.55f, 0), 7);
        // The board's pinwheel: it starts turning with the first stroke and turns on in the breeze.
        var board = Picture(engine, BoardName, pump.Transform, "pinwheel", 0.95f, new Vector3(-1.9f, -3.12f, 0), 8);
        board.Transform.LocalRotation = Rotation.Euler(0, 0, 15f);
        var handle = Picture(engine, "handle", pump.Transform, "pump_handle", 1.6f, HandleRest, 6);
        var ht = handle.Transform;

        var animator = pump.AddComponent<Animator>();
        animator.AddBool(boardAnimation.PumpParameter);
        // Down in one stroke (as long as a press pumps), fast at first with a little bounce at the bottom.
        var down = new AnimatorClip("down", BalloonStages.PumpPeriod / BalloonStages.PumpClockRate, false, (_, t) =>
        {
            float k = Easing.Evaluate(Ease.OutBack, Math.Clamp(t * 1.6f, 0f, 1f), 1.2f);
            ht.LocalPosition = HandleRest - new Vector3(0, HandleTravel * k, 0);
            ht.LocalScale = new Vector3(1f + 0.06f * (1f - t) * k, 1f, 1f);
        });
        // Back up on the spring, overshooting and settling.
        var up = new AnimatorClip("up", 0.45f, false, (_, t) =>
        {
            float k = Easing.Evaluate(Ease.OutElastic, t, 1f, 0.35f);
            ht.LocalPosition = HandleRest - new Vector3(0, HandleTravel * (1f - k), 0);
            ht.LocalScale = Vector3.One;
        });
        var idle = animator.AddState("idle");
        var press = animator.AddState("pump", down);
        var release = animator.AddState("release", up);
        animator.AddTransition(idle, press).When(boardAnimation.PumpParameter);
        animator.AddTransition(release, press).When(boardAnimation.PumpParameter);
        animator.AddTransition(press, release).When(boardAnimation.PumpParameter, false);
        animator.AddTransition(release, idle).OnClipEnd();

        var sound = pump.AddComponent<AudioSource>();
        sound.PlayOnAwake = false;
        sound.Clip = engine.Resources.LoadSound(boardAnimation.PumpClip);
        pump.AddComponent<boardAnimation>();

        var tilt = pump.AddComponent<BoadContr>();
        tilt.board = board;
        tilt.initRotate = 15f;
        tilt.speed = 140f;
        return pump;
    }

    /// <summary>The burst: shreds and a flash star; the controller places it, colours it and destroys it.</summary>
    static GameObject BurstTemplate(GameEngine engine)
    {
        var root = new GameObject("burst");
        var ps = root.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.4f;
        ps.StartSpeed = new ParticleRange(2.2f, 4.5f);
        ps.StartLifetime = new ParticleRange(0.6f, 1.1f);
        ps.StartSize = new ParticleRange(0.14f, 0.3f);
        ps.StartRotation = new ParticleRange(0f, 360f);
        ps.EndSizeFactor = 0.5f;
        ps.GravityModifier = 0.9f;
        ps.MaxParticles = 96;
        ps.Texture = Shred();
        var flash = Picture(engine, "flash", root.Transform, "burst", 1.6f, Vector3.Zero, 9);
        flash.SetActive(false);
        var burst = root.AddComponent<BalloonBurst>();
        burst.shreds = ps;
        burst.flash = flash.Transform;
        return root;
    }

    /// <summary>A scrap of rubber: a curled strip across a square (the particles turn it every way), soft at its edges.</summary>
    static Texture2D Shred()
    {
        const int size = 24;
        var tex = new Texture2D(size, size, "balloon_shred");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float bend = v - 0.35f * (u * u - 0.4f); // a gentle curl
                float strip = 1f - MathF.Abs(bend) / 0.28f, ends = 1f - MathF.Abs(u) / 0.95f;
                float a = Math.Clamp(MathF.Min(strip, ends) * 4f, 0f, 1f);
                float shade = 0.82f + 0.18f * Math.Clamp(1f - bend / 0.28f, 0f, 1f);
                tex.Pixels[y * size + x] = new Color(shade, shade, shade, a).ToColor32();
            }
        tex.MarkAllDirty();
        return tex;
    }

    /// <summary>The picture child (the look) of a balloon or frame, which its feel may stretch or tint.</summary>
    static void Look(GameObject owner, Sprite? sprite, int order)
    {
        var look = new GameObject("look", owner.Transform);
        var sr = look.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = order;
    }

    static GameObject Picture(GameEngine engine, string name, Transform parent, string picture, float width, Vector3 position, int order)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = BalloonArt.Load(engine, picture, width);
        sr.SortingOrder = order;
        return go;
    }
}
