using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.GlassSmashing;

/// <summary>
/// The glass-smashing level scene: a perspective camera looks along +z at a papered wall; the round's glass stands
/// 15 units in front of the camera (so a dragged piece stays under the finger) and the balls start low, near the
/// camera, from one of three launch points.
/// </summary>
public static class GlassScenes
{
    public const string Hint = "Tap the glass to throw a ball!";
    public const string BallCountName = "tf_ballNum", GuideName = "guide_hand", BallPanelName = "BallPanel";
    /// <summary>The camera; the glass stands at depth 15 (z −2.4).</summary>
    public static readonly Vector3 CameraPosition = new(0, 0.6f, -17.4f);
    public const float FieldOfView = 32f;

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(SmashingGlass.SceneName, Build);
        GlassTemplates.Register(engine);
        // The start clip is the wiping game's cloth sound, registered by that game; it is never heard here, as every
        // hit sets one of the four breaks first.
        for (int k = 1; k <= Breaks.Length; k++)
        {
            var look = Breaks[k - 1];
            string name = "boli" + ConfigNumber.Format(k);
            engine.Resources.RegisterSound(SmashingGlass.GlassClip + ConfigNumber.Format(k), () => GlassBreak(name, look));
        }
    }

    /// <summary>How one of the four breaks sounds: its crack, its shards and its body.</summary>
    readonly record struct BreakLook(int Seed, float CrackHz, float CrackSeconds, int Shards, float ShardLowHz, float ShardHighHz,
        float Spread, float ShardGain, float BodyHz, float BodyGain, float FallAt = 0f);

    /// <summary>
    /// Four different breaks, so hits in a row never repeat: a thin pane's bright snap, a bottle's lower crunch with a
    /// hollow body, a cascade of small tinkles, and a heavy shatter with a thump under it and its pieces landing after.
    /// </summary>
    static readonly BreakLook[] Breaks =
    {
        new(41, 8200f, 0.18f, 9, 3200f, 6200f, 0.35f, 0.2f, 0f, 0f),
        new(53, 5200f, 0.3f, 7, 1900f, 3600f, 0.45f, 0.24f, 420f, 0.35f),
        new(67, 6800f, 0.12f, 22, 2800f, 7000f, 0.75f, 0.14f, 0f, 0f),
        new(79, 6000f, 0.22f, 14, 2300f, 5200f, 0.55f, 0.18f, 150f, 0.6f, FallAt: 0.34f),
    };

    static AudioClip GlassBreak(string name, BreakLook look)
    {
        var b = SoundSynth.Buffer(0.95f);
        SoundSynth.Noise(b, 0f, look.CrackSeconds, look.CrackHz, look.CrackHz * 0.35f, Envelope.Pluck(look.CrackSeconds * 0.75f, 0.0015f), 0.85f, look.Seed, highPassHz: 1000f);
        if (look.BodyGain > 0f)
            SoundSynth.Tone(b, 0f, 0.18f, Waveform.Sine, look.BodyHz, look.BodyHz * 0.6f, Envelope.Pluck(0.14f, 0.003f), look.BodyGain);
        if (look.FallAt > 0f)
            SoundSynth.Noise(b, look.FallAt, 0.3f, look.CrackHz * 0.8f, look.CrackHz * 0.3f, Envelope.Pluck(0.25f, 0.002f), 0.7f, look.Seed + 1, highPassHz: 1200f);
        var rng = new Random(look.Seed * 7 + 1);
        for (int i = 0; i < look.Shards; i++)
        {
            float at = 0.01f + (float)rng.NextDouble() * look.Spread;
            float hz = look.ShardLowHz + (float)rng.NextDouble() * (look.ShardHighHz - look.ShardLowHz);
            float len = 0.06f + (float)rng.NextDouble() * 0.22f;
            SoundSynth.Tone(b, at, len, Waveform.Sine, hz, hz * 0.985f, Envelope.Pluck(len, 0.002f), look.ShardGain);
        }
        SoundSynth.LowPass(b, 9500f);
        return SoundRecipes.Finish(name, b);
    }

    public static void Build(GameEngine engine)
    {
        RenderSettings.Of(engine).AmbientColor = new Color(0.5f, 0.5f, 0.58f);
        var root = new GameObject(SmashingGlass.SceneName) { Tag = BaseScene.WorldTag };

        var camGo = new GameObject("Main Camera", root.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.NearClip = 0.3f;
        cam.FarClip = 60f;
        cam.BackgroundColor = Color.FromHex("#cfe8f5");
        camGo.Transform.LocalPosition = CameraPosition;

        var sun = new GameObject("Light", root.Transform);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.6f;
        sun.Transform.EulerAngles = new Vector3(40, 25, 0);

        Room(engine, root.Transform);

        var map = new GameObject("SGMapOne", root.Transform).AddComponent<SGMapOne>();
        _ = map;

        var thrower = new GameObject("MouseInstantiate", root.Transform).AddComponent<MouseInstantiate>();
        thrower.ball = engine.Resources.LoadTemplate(GlassTemplates.BallPath);
        for (int k = 0; k < 4; k++) thrower.TempObj[k] = engine.Resources.LoadTemplate(GlassTemplates.EffectPath + ConfigNumber.Format(k));
        thrower.initF1 = Point("initF1", root.Transform, new Vector3(0f, -0.95f, -13.2f));
        thrower.initF2 = Point("initF2", root.Transform, new Vector3(-0.35f, -0.8f, -13.2f));
        thrower.initF3 = Point("initF3", root.Transform, new Vector3(0.35f, -0.65f, -13.2f));
        thrower.HIGHT = 0.8f;
        thrower.FSPEED = -26f;
        thrower.T2 = Marker(engine, "T2", root.Transform, GlassArt.AimRing(engine), 0.5f);
        thrower.T3 = Marker(engine, "T3", root.Transform, GlassArt.Sparkle(engine), 0.22f);

        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;

        var canvas = LevelHud.Build(engine, new LevelHudOptions { GoalIcons = false });
        foreach (var name in new[] { "tf_limitTime", "slider_limitTime", "Clock" })
            canvas.Transform.Find(name)?.GameObject.SetActive(false);
        var hint = Ui.Label(Ui.Rect("ET", canvas.Transform, Ui.Top, new Vector2(0, -222), new Vector2(600, 48)), Hint, 32, Color.White, Palette.Outline);
        hint.RaycastTarget = false;
        hint.GameObject.SetActive(false);
        thrower.SpNum = BallCounter(engine, canvas.Transform);
        var guide = Guide(engine, canvas.Transform);

        var game = root.AddComponent<SmashingGlass>();
        game.audioSource = audio;
        game.ET = hint.GameObject;
        game.Guide = guide;
    }

    /// <summary>The wall behind the glass and the floor before it; both stop balls (and take aims that miss).</summary>
    static void Room(GameEngine engine, Transform parent)
    {
        var wall = new GameObject("wall", parent);
        wall.Transform.LocalPosition = new Vector3(0, 0.6f, 0.4f);
        var wr = wall.AddComponent<MeshRenderer>();
        wr.Mesh = GlassArt.Mesh(engine, "wall", () => MeshFactory.Box(new Vector3(12f, 14f, 0.2f)));
        wr.SharedMaterial = GlassArt.Material(engine, "wallpaper", () => new Material(name: "wallpaper") { MainTexture = GlassArt.Wallpaper(engine), Color = Color.White });
        wall.AddComponent<BoxCollider>().Size = new Vector3(12f, 14f, 0.2f);

        var floor = new GameObject("floor", parent);
        floor.Transform.LocalPosition = new Vector3(0, -3.55f, -4f);
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Mesh = GlassArt.Mesh(engine, "floor", () => MeshFactory.Box(new Vector3(12f, 0.3f, 9f)));
        fr.SharedMaterial = GlassArt.Solid(engine, "floorWood", Color.FromHex("#c9976b"));
        floor.AddComponent<BoxCollider>().Size = new Vector3(12f, 0.3f, 9f);

        var skirting = new GameObject("skirting", parent);
        skirting.Transform.LocalPosition = new Vector3(0, -3.25f, 0.25f);
        var sr = skirting.AddComponent<MeshRenderer>();
        sr.Mesh = GlassArt.Mesh(engine, "skirting", () => MeshFactory.Box(new Vector3(12f, 0.35f, 0.12f)));
        sr.SharedMaterial = GlassArt.Solid(engine, "skirtingWood", Color.FromHex("#fff6e6"));
    }

    static Transform Point(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    static GameObject Marker(GameEngine engine, string name, Transform parent, Texture2D texture, float size)
    {
        var go = new GameObject(name, parent) { Layer = MouseInstantiate.IgnoreRaycastLayer };
        go.Transform.LocalPosition = new Vector3(0, -100, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(texture, pixelsPerUnit: texture.Width / size, name: name);
        sr.SortingOrder = 20;
        go.AddComponent<AimMark>();
        return go;
    }

    /// <summary>The balls left: a ball badge and the number, at the bottom of the screen.</summary>
    static Text BallCounter(GameEngine engine, Transform canvas)
    {
        var panel = Ui.Rect(BallPanelName, canvas, Ui.Bottom, new Vector2(0, 70), new Vector2(210, 92));
        Ui.Picture(panel, ProceduralTextures.RoundedRectSprite(96, 96, 40, new Color(0.23f, 0.16f, 0.42f, 0.6f), new Color(1f, 1f, 1f, 0.4f), 3, "ball_panel")).Type = ImageType.Sliced;
        var icon = Ui.Rect("ball_icon", panel.Transform, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(64, 64));
        Ui.Picture(icon, Ui.Sprite(engine, "SmashingGlass/ball", () => new Sprite(GlassArt.BallBadge(engine), name: "ball")));
        var count = Ui.Label(Ui.Rect(BallCountName, panel.Transform, new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(110, 80)), "0", 54, Color.White, Palette.Outline);
        count.RaycastTarget = false;
        return count;
    }

    /// <summary>The pointing hand over the glass of the first round, gone with the first touch.</summary>
    static GameObject Guide(GameEngine engine, Transform canvas)
    {
        var rt = Ui.Rect(GuideName, canvas, Ui.Centre, new Vector2(40, -120), new Vector2(120, 140));
        var img = Ui.Picture(rt, Ui.Sprite(engine, "PopEveryBubble/hand", () => Ui.Disc(Palette.Cream)));
        img.RaycastTarget = false;
        rt.GameObject.Tag = BaseScene.GuideTag;
        rt.GameObject.AddComponent<Pulse>();
        return rt.GameObject;
    }
}
