/*
 * Registers the bubble-popping level with the engine and assembles its object tree in code.
 * Register has to run before Build, because Build fetches the three bubble templates back by path
 * and throws if one is missing. Build wires most parts through fields: the camera goes to OCPop,
 * the anchor and templates to PopManager, and the sound source, hint and crumbs end up with
 * PopEveryBubble. The guide hand and the bubble counter are looked up by name during play instead,
 * so renaming those objects breaks the level without a compile error.
 */
using System.Numerics;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Games.BubblePopping;

/// <summary>
/// The bubble-popping level scene and its templates. The sheet lies flat (x to the right, z up the screen) under
/// an orthographic camera looking straight down; it fills the screen between the top bar and the bubble counter.
/// </summary>
public static class BubbleScenes
{
    /// <summary>
    /// Only a prefix: Register and Build both append 1 to 3, so the two loops must keep the same
    /// range.
    /// </summary>
    public const string TemplatePath = "Prefabs/PopEveryBubble/pop_";
    public const string Hint = "Pop them all — avoid the red ones!";

    /// <summary>A bubble's picture is a touch smaller than the spacing so neighbours do not overlap.</summary>
    const float BubbleSize = 0.19f;
    /// <summary>Half the visible height: the sheet (3.2 units with its border) fills the space below the top bar.</summary>
    const float ViewHalfHeight = 2.25f;
    /// <summary>The view is shifted up so the sheet sits between the top bar and the counter at the bottom.</summary>
    const float ViewShift = 0.28f;

    /// <summary>
    /// Tips a picture from the XY plane into XZ. The camera shares this rotation, so it looks
    /// straight down with +z pointing up the screen, and the third size of a flat box collider
    /// becomes its height.
    /// </summary>
    static readonly Quaternion Flat = Rotation.Euler(90, 0, 0);

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(PopEveryBubble.SceneName, Build);
        for (int i = 1; i <= 3; i++)
        {
            // The copy is needed because the lambda runs later: a for loop has one shared
            // variable, so capturing i would make all three templates ask for look 4.
            int look = i;
            engine.Resources.RegisterTemplate(TemplatePath + look, () => BubbleTemplate(engine, look));
        }
    }

    /// <summary>A bubble: its look and a thin box to touch, child 0 the popped look, child 1 the red mark.</summary>
    static GameObject BubbleTemplate(GameEngine engine, int look)
    {
        var root = new GameObject("pop_" + look) { Tag = PopManager.NormalTag };
        var sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = BubbleArt.Load(engine, "bubble_" + look, BubbleSize);
        sr.SortingOrder = 2;
        // The collider sits on the root, so a ray hit gives OCPop the object whose name and tag it
        // reads.
        root.AddComponent<BoxCollider>().Size = new Vector3(BubbleSize, BubbleSize, 0.06f);

        // Must stay the first child: dropFlower activates GetChild(0) and PopEffects scales it.
        var popped = new GameObject("popped", root.Transform);
        var psr = popped.AddComponent<SpriteRenderer>();
        psr.Sprite = BubbleArt.Load(engine, "popped", BubbleSize);
        psr.SortingOrder = 3;
        popped.SetActive(false);

        var mark = new GameObject("red_mark", root.Transform);
        var msr = mark.AddComponent<SpriteRenderer>();
        msr.Sprite = BubbleArt.Load(engine, "red_mark", BubbleSize * 0.8f);
        msr.SortingOrder = 4;
        mark.SetActive(false);
        return root;
    }

    public static void Build(GameEngine engine)
    {
        RenderSettings.Of(engine).AmbientColor = new Color(0.8f, 0.8f, 0.82f);
        var root = new GameObject(PopEveryBubble.SceneName) { Tag = Framework.BaseScene.WorldTag };

        var camGo = new GameObject("Main Camera", root.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = ViewHalfHeight;
        cam.NearClip = 0.1f;
        cam.FarClip = 20f;
        cam.BackgroundColor = Color.FromHex("#f2cfa6");
        // With a half height of 2.25 around z 0.28, the view covers z from -1.97 to 2.53 while the
        // sheet is centred on z 0, which leaves more room above it than below.
        camGo.Transform.LocalPosition = new Vector3(0, 5f, ViewShift);
        camGo.Transform.LocalRotation = Flat;

        var sun = new GameObject("Light", root.Transform);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.6f;
        sun.Transform.EulerAngles = new Vector3(60, -20, 0);

        Flat2D(engine, "bg", root.Transform, "bg", 6.4f, new Vector3(0, -1f, ViewShift), 0);

        var plane = Flat2D(engine, OCPop.PlaneName, root.Transform, "sheet", 1.66f, new Vector3(0, -0.05f, 0), 1);
        // Catches rays that miss the bubbles; PopAt ignores hits with this name. Its top lies at y
        // -0.04, below the anchor's height of 0.
        plane.AddComponent<BoxCollider>().Size = new Vector3(30f, 30f, 0.02f);

        var anchor = new GameObject("mapPreT", root.Transform);
        // The x offset centres columns counted from 1, the z offset centres rows counted from 0
        // downwards.
        anchor.Transform.LocalPosition = new Vector3(-PopManager.Spacing * (PopManager.Columns + 1) / 2f, 0, PopManager.Spacing * (PopManager.Rows - 1) / 2f);
        anchor.Transform.LocalRotation = Flat;

        var builderGo = new GameObject("PopManager", root.Transform);
        var builder = builderGo.AddComponent<PopManager>();
        builder.mapPreT = anchor;
        builder.popA = new GameObject[3];
        for (int i = 0; i < 3; i++)
            builder.popA[i] = engine.Resources.LoadTemplate(TemplatePath + (i + 1)) ?? throw new InvalidOperationException("bubble template missing");

        var touch = new GameObject("OCPop", root.Transform).AddComponent<OCPop>();
        touch.C = cam;
        // PopAt clears its list and pops nothing when PopManager's nameI equals this, so it must
        // be a number that no count of bubbles to pop reaches.
        touch.tInt = 0;

        // The hand starts over the middle of the sheet; each round it moves to the bubble that is never red.
        var middle = anchor.Transform.LocalPosition + new Vector3(PopManager.Spacing * 4, 0, -PopManager.Spacing * 7);
        // The steps of 4 and 7 spacings cancel the anchor's offset only for 7 columns and 15 rows
        // (105 bubbles), so they have to change with the grid.
        var guide = Flat2D(engine, PopEveryBubble.GuideName, root.Transform, "hand", 0.3f, middle + GuideHand.FingerOffset, 10);
        guide.AddComponent<GuideHand>();

        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;

        var effects = root.AddComponent<PopEffects>();
        effects.crumbs = Crumbs(root.Transform, "crumbs", Color.FromHex("#5fb8f5"), Color.FromHex("#4cc9a0"));
        effects.redCrumbs = Crumbs(root.Transform, "redCrumbs", Color.FromHex("#ffb0a8"), Color.FromHex("#dc4949"));

        var canvas = LevelHud.Build(engine);
        Components.UIManager.AddTo(engine, canvas);
        var hint = HudText(canvas.Transform, "ET", Hint, 30, new Vector2(0.5f, 1), new Vector2(0, -205), new Vector2(600, 44));
        hint.GameObject.SetActive(false);
        // Placeholder text: ShowBubbleCount finds this object by name and overwrites it when a
        // round is set up.
        var count = HudText(canvas.Transform, PopEveryBubble.BubbleCountName, "0 / 105", 40, new Vector2(0.5f, 0), new Vector2(60, 48), new Vector2(240, 56));
        // Left alignment keeps the number beside the icon as its digits grow.
        count.Alignment = TextAnchor.MiddleLeft;
        var icon = new GameObject("bubble_icon", count.Transform);
        var irt = icon.AddComponent<RectTransform>();
        irt.AnchorMin = irt.AnchorMax = new Vector2(0, 0.5f);
        irt.SizeDelta = new Vector2(46, 46);
        irt.AnchoredPosition = new Vector2(-32, 0);
        var img = icon.AddComponent<Image>();
        img.Sprite = BubbleArt.Load(engine, "bubble_1", 1f);
        img.RaycastTarget = false;

        var game = root.AddComponent<PopEveryBubble>();
        game.audioSource = audio;
        game.ET = hint.GameObject;
        game.effects = effects;
    }

    /// <summary>A picture lying flat in the sheet's plane, <paramref name="width"/> units wide.</summary>
    static GameObject Flat2D(GameEngine engine, string name, Transform parent, string picture, float width, Vector3 position, int order)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Flat;
        var sr = go.AddComponent<SpriteRenderer>();
        // The width sets the pixels per unit and the height follows the picture's proportions: the
        // 256 x 512 drawn sheet at 1.66 wide is 3.32 high.
        sr.Sprite = BubbleArt.Load(engine, picture, width);
        sr.SortingOrder = order;
        return go;
    }

    static ParticleSystem Crumbs(Transform parent, string name, Color from, Color to)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        // Nothing plays by itself; PopEffects moves the system to the popped bubble and calls
        // Emit, by default 8 crumbs, or 24 for a red one.
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.04f;
        ps.StartSpeed = new ParticleRange(0.6f, 1.2f);
        ps.StartLifetime = new ParticleRange(0.3f, 0.5f);
        ps.StartSize = new ParticleRange(0.05f, 0.085f);
        ps.EndSizeFactor = 0.4f;
        ps.MaxParticles = 128;
        ps.ColorOverLifetime = new ColorGradient((0f, from), (1f, to.WithAlpha(0f)));
        // White, so that the gradient alone gives the crumbs their colour.
        ps.Texture = ProceduralTextures.RadialGradientDisc(16, Color.White, new Color(1, 1, 1, 0), 0.5f, name);
        return ps;
    }

    static Text HudText(Transform parent, string name, string value, float size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // Equal anchors pin the box to one point of the parent, so SizeDelta is its real size and
        // the position is an offset from that point.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = box;
        rt.AnchoredPosition = position;
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.OutlineColor = Palette.Outline;
        text.OutlineWidth = 3f;
        text.RaycastTarget = false;
        return text;
    }
}
