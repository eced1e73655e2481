using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.GlassWiping;

/// <summary>
/// The glass-wiping level scene: a room wall with one big window. The window view (<c>WGMap[0]</c>) holds the wall's
/// decoration (child 0) and the window (child 1), whose children are the view behind the glass (0), the lower pane
/// (1), the bar between two panes (2), the upper pane (3), the frame (4) and the tap hint. The panes are interface
/// images, one canvas unit per texel, on a canvas of their own under the world root, so the world and its window
/// stay visible, frozen, behind the menu and the result screen.
/// </summary>
public static class WipeGlassScenes
{
    public const string LabScene = "WipeGlassLab";
    public const string Hint = "Wipe the window clean!";
    public const string FramePicture = "UI/WipeGlass/frame", WallPicture = "UI/WipeGlass/wall";

    static readonly Vector2 Glass = new(440, 600);
    /// <summary>
    /// The frame picture's sides in its pixels (left, bottom, right, top), drawn at one canvas unit per pixel: the
    /// opening inside them is empty (the top side holds the shadow the frame casts on the glass).
    /// </summary>
    public static readonly Vector4 FrameBorder = new(44, 44, 44, 60);
    /// <summary>The window sits a little below the middle, clear of the top bar.</summary>
    static readonly Vector2 WindowAt = new(0, -70);

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(WipeGlass.SceneName, Build);
        engine.Scenes.Register(LabScene, WipeGlassLab.Build);
        engine.Resources.RegisterSound(WipeGlass.WipeClip, WipeSound);
    }

    /// <summary>
    /// The wiping sound, looped while the finger wipes: a cloth rubbing back and forth (two soft strokes of filtered
    /// noise) with a faint glassy squeak in each, quiet at both ends so the loop joins without a click.
    /// </summary>
    public static AudioClip WipeSound()
    {
        const float length = 0.9f;
        var b = SoundSynth.Buffer(length);
        var stroke = new Envelope(0.12f, 0.3f, 0.55f, 0.14f);
        SoundSynth.Noise(b, 0.0f, 0.45f, 1800f, 3200f, stroke, 0.6f, 5, highPassHz: 500f);
        SoundSynth.Noise(b, 0.45f, 0.45f, 3000f, 1700f, stroke, 0.55f, 9, highPassHz: 500f);
        var squeak = new Envelope(0.03f, 0.12f, 0.4f, 0.05f);
        SoundSynth.Tone(b, 0.12f, 0.16f, Waveform.Sine, 1750f, 2300f, squeak, 0.16f, vibratoHz: 28f, vibratoDepth: 0.02f);
        SoundSynth.Tone(b, 0.58f, 0.14f, Waveform.Sine, 2250f, 1850f, squeak, 0.13f, vibratoHz: 31f, vibratoDepth: 0.02f);
        SoundSynth.LowPass(b, 7000f);
        return SoundRecipes.Finish("wipe_glass", b);
    }

    public static void Build(GameEngine engine)
    {
        var root = new GameObject(WipeGlass.SceneName) { Tag = Framework.BaseScene.WorldTag };
        var game = root.AddComponent<WipeGlass>();
        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.Loop = true;
        game.audioSource = audio;

        var camGo = new GameObject("Main Camera", root.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.BackgroundColor = Color.FromHex("#f3d9b8");
        camGo.Transform.LocalPosition = new Vector3(0, 0, -10);
        new GameObject("Light", root.Transform).AddComponent<Light>().Intensity = 0.6f;

        // The room and the window, on a canvas of the world (drawn under the level's interface).
        var canvasGo = new GameObject("WindowCanvas", root.Transform);
        canvasGo.AddComponent<Canvas>().SortingOrder = 5;
        var wall = Ui.Stretch("wall", canvasGo.Transform);
        Ui.Picture(wall, Picture(engine, WallPicture, () => ProceduralTextures.VerticalGradient(8, 64, Color.FromHex("#e9c39b"), Color.FromHex("#f8e6cc"), "wall")));

        var view = Ui.Rect("WGMap_1", canvasGo.Transform, Ui.Centre, WindowAt, Glass);
        var deco = Ui.Rect("sill", view.Transform, Ui.Centre, new Vector2(0, -Glass.Y / 2 - 48), new Vector2(Glass.X + 110, 44));
        Ui.Picture(deco, ProceduralTextures.RoundedRectSprite(120, 44, 14, Color.FromHex("#fdf3e3"), Color.FromHex("#3b2a6b"), 3, "sill")).Type = ImageType.Sliced;
        deco.GetComponent<Image>()!.Sprite!.Border = new Vector4(16, 16, 16, 16);

        var window = Ui.Rect("window", view.Transform, Ui.Centre, Vector2.Zero, Glass);
        var back = Ui.Stretch("view", window.Transform);
        Ui.Picture(back, null, WipeGlassArt.PlainView);
        var lower = Pane(window.Transform, "pane_2");
        var bar = Ui.Rect("mullion", window.Transform, Ui.Centre, Vector2.Zero, new Vector2(Glass.X + 4, 22));
        Ui.Picture(bar, ProceduralTextures.RoundedRectSprite(64, 22, 6, Color.FromHex("#fff6e6"), Color.FromHex("#3b2a6b"), 3, "mullion")).Type = ImageType.Sliced;
        bar.GetComponent<Image>()!.Sprite!.Border = new Vector4(10, 10, 10, 10);
        var upper = Pane(window.Transform, "pane_1");
        var frame = Ui.Rect("frame", window.Transform, Ui.Centre, Vector2.Zero, Glass + new Vector2(80, 80));
        var frameImage = Ui.Picture(frame, Picture(engine, FramePicture, () => ProceduralTextures.RoundedRect(520, 680, 22, Color.Clear, Color.FromHex("#fff6e6"), 40, "frame")));
        // The frame is drawn as its four sides: the glass shows through its empty middle, which is not drawn at all.
        frameImage.Sprite!.Border = FrameBorder;
        frameImage.Type = ImageType.Sliced;
        frameImage.FillCenter = false;

        var panes = window.GameObject.AddComponent<WipeGlassWindow>();
        panes.pane1 = upper;
        panes.pane2 = lower;
        panes.mullion = bar.GameObject;
        panes.glassSize = Glass;
        game.panes = panes;
        game.WGMap = new[] { view.GameObject };

        // The finish: a shine sweeping over the clean glass, then stars and a word of praise.
        var shine = Ui.Stretch("finish_shine", window.Transform);
        shine.GameObject.AddComponent<RectMask2D>();
        var band = Ui.Rect("band", shine.Transform, Ui.Centre, Vector2.Zero, new Vector2(140, Glass.Y * 1.6f));
        Ui.Picture(band, ShineBand()).GameObject.Transform.LocalRotation = Rotation.Euler(0, 0, -24);
        shine.GameObject.AddComponent<FinishShine>().band = band;
        shine.GameObject.SetActive(false);

        var praise = Ui.Rect("finish_stars", canvasGo.Transform, Ui.Centre, WindowAt, Glass);
        var cheer = Ui.Label(Ui.Rect("word", praise.Transform, Ui.Centre, Vector2.Zero, new Vector2(520, 90)), "Sparkling clean!", 58, Color.White, Palette.Outline, outlineWidth: 4f);
        cheer.ShadowColor = new Color(0.1f, 0.05f, 0.2f, 0.35f);
        cheer.ShadowOffset = new Vector2(0, -4);
        var starSprite = Picture(engine, "UI/Common/star", () => ProceduralTextures.RadialGradientDisc(64, Palette.Sun, Palette.Sun.WithAlpha(0), 0.5f, "star"));
        var stars = praise.GameObject.AddComponent<FinishStars>();
        stars.word = cheer.RectTransform;
        var rng = new Random(3);
        for (int i = 0; i < 7; i++)
        {
            float angle = i / 7f * MathF.Tau + 0.3f;
            var at = new Vector2(MathF.Cos(angle) * 190, MathF.Sin(angle) * 250);
            var star = Ui.Rect("star" + i, praise.Transform, Ui.Centre, at, new Vector2(54, 54) * (0.7f + (float)rng.NextDouble() * 0.6f));
            Ui.Picture(star, starSprite);
            stars.stars.Add(star);
        }
        praise.GameObject.SetActive(false);
        panes.praiseWord = cheer.RectTransform;
        game.FinishEffect = new[] { shine.GameObject, praise.GameObject };

        // The tap hint: a hand wiping to and fro over the glass.
        var hand = Ui.Rect(WipeGlass.GuideName, canvasGo.Transform, Ui.Centre, WindowAt + new Vector2(40, -40), new Vector2(120, 140));
        Ui.Picture(hand, Picture(engine, "PopEveryBubble/hand", () => ProceduralTextures.RadialGradientDisc(64, Color.White, Palette.Outline, 0.2f, "hand")));
        hand.GameObject.AddComponent<WipeHand>();

        var hud = LevelHud.Build(engine, new LevelHudOptions { GoalIcons = false });
        Components.UIManager.AddTo(engine, hud);
        var et = Ui.Rect("ET", hud.Transform, Ui.Top, new Vector2(0, -222), new Vector2(600, 48));
        var etText = Ui.Label(et, Hint, 32, Color.White, Palette.Outline);
        etText.ShadowColor = new Color(0.1f, 0.05f, 0.2f, 0.35f);
        etText.ShadowOffset = new Vector2(0, -3);
        et.GameObject.SetActive(false);
        game.ET = et.GameObject;
    }

    /// <summary>A pane of dirt: its image and, as child 0, its percentage label in the lower right corner.</summary>
    static EraseMask Pane(Transform window, string name)
    {
        var rt = Ui.Rect(name, window, Ui.Centre, Vector2.Zero, Glass);
        var image = rt.GameObject.AddComponent<RawImage>();
        image.Texture = new Texture2D(2, 2, name);
        var label = Ui.Rect("percent", rt.Transform, new Vector2(1, 0), new Vector2(-14, 12), new Vector2(140, 44), new Vector2(1, 0));
        var text = Ui.Label(label, "", 32, Color.White, Palette.Outline, TextAnchor.MiddleRight);
        text.ShadowColor = new Color(0.1f, 0.05f, 0.2f, 0.35f);
        text.ShadowOffset = new Vector2(0, -3);
        var mask = rt.GameObject.AddComponent<EraseMask>();
        mask.uiTex = image;
        return mask;
    }

    /// <summary>A picture of the game's files, or the drawing in code while the file is not there.</summary>
    static Sprite? Picture(GameEngine engine, string path, Func<Texture2D> drawn)
    {
        if (engine.Resources.HasFile(path, ".svg", ".png")) return engine.Resources.LoadSprite(path);
        var t = drawn();
        return new Sprite(t, pixelsPerUnit: 100f, name: path);
    }

    /// <summary>A soft white band, brightest along its middle.</summary>
    static Sprite ShineBand()
    {
        var t = new Texture2D(32, 4, "shine");
        for (int x = 0; x < 32; x++)
        {
            float d = MathF.Abs(x - 15.5f) / 16f;
            byte a = (byte)(255 * 0.75f * (1 - d * d));
            for (int y = 0; y < 4; y++) t.Pixels[y * 32 + x] = new Color32(255, 255, 255, a);
        }
        t.MarkAllDirty();
        return new Sprite(t, pixelsPerUnit: 100f, name: "shine");
    }
}
