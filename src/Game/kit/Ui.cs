using System.Numerics;

namespace Fidgetorium.Game.Kit;

/// <summary>
/// The game's one interface kit, used by the framework screens, the level interfaces and the desktop overlays
/// alike: rectangles anchored on the 640-unit canvas, pictures, labels and buttons in the game's palette, panels,
/// badges and bars. A picture whose file is not there yet is drawn procedurally instead, so a screen never opens the
/// message window for missing art.
/// </summary>
public static class Ui
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    /// <summary>
    /// A root canvas that survives scene loads, drawn at <paramref name="order"/> (the overlays), with a group that owns
    /// every press landing on one of its widgets (the level under it sees none of it).
    /// </summary>
    public static Canvas PersistentCanvas(GameEngine engine, string name, int order)
    {
        var go = new GameObject(engine, name);
        GameObject.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        go.AddComponent<CanvasGroup>().CapturesPointer = true;
        return canvas;
    }

    /// <summary>A rectangle under <paramref name="parent"/> anchored at one point of it.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? Centre;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle filling its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(string name, Transform parent, float inset = 0f)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A component of type <typeparamref name="T"/> on a new rectangle anchored at one point of its parent.</summary>
    public static T Widget<T>(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) where T : Component, new() =>
        Rect(name, parent, anchor, position, size).GameObject.AddComponent<T>();

    /// <summary>A component of type <typeparamref name="T"/> on a new rectangle that fills its parent.</summary>
    public static T Fill<T>(string name, Transform parent) where T : Component, new() =>
        Stretch(name, parent).GameObject.AddComponent<T>();

    /// <summary>A picture in a rectangle; it catches no pointer unless asked to.</summary>
    public static Image Picture(RectTransform rt, Sprite? sprite, Color? color = null, bool raycast = false)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A picture on a new anchored rectangle that only decorates (the pointer passes through it).</summary>
    public static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color? tint = null) =>
        Picture(Rect(name, parent, anchor, position, size), sprite, tint);

    /// <summary>
    /// A label on a new anchored rectangle: white with the outline colour unless told otherwise (no outline when
    /// <paramref name="outline"/> is 0); the pointer passes through.
    /// </summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize,
        Color? color = null, float outline = 3f, TextAnchor align = TextAnchor.MiddleCenter) =>
        Label(Rect(name, parent, anchor, position, size), value, fontSize, color ?? Color.White, outline > 0 ? Palette.Outline : null, align, outline);

    /// <summary>A label with the game's outlined look.</summary>
    public static Text Label(RectTransform rt, string text, float size, Color color, Color? outline = null, TextAnchor align = TextAnchor.MiddleCenter, float outlineWidth = 3f)
    {
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.RaycastTarget = false;
        if (outline is { } o)
        {
            t.OutlineColor = o;
            t.OutlineWidth = outlineWidth;
        }
        return t;
    }

    /// <summary>A pressable picture that squashes when held.</summary>
    public static Button Button(RectTransform rt, Sprite? sprite, Action? onClick = null)
    {
        var img = Picture(rt, sprite, raycast: true);
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.PressScale = 0.92f;
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A round button with a white glyph over it (and an optional caption under it); a glyph with no picture is left out.</summary>
    public static Button RoundButton(GameEngine engine, string name, Transform parent, Vector2 anchor, Vector2 position, string colour, string glyph, string? caption, Action? onClick = null, float size = 96f)
    {
        var rt = Rect(name, parent, anchor, position, new Vector2(size, size * 100f / 96f));
        var b = Button(rt, Sprite(engine, "UI/Common/btn_round_" + colour, () => Disc(colour == "orange" ? Palette.Sun : Palette.Ocean)), onClick);
        float g = size * 0.58f;
        var icon = Sprite(engine, "UI/Common/" + glyph, () => null);
        if (icon != null) Picture(Rect("Glyph", rt.Transform, Centre, new Vector2(0, size * 0.05f), new Vector2(g, g)), icon);
        if (caption != null)
            Label(Rect("Caption", rt.Transform, Bottom, new Vector2(0, -22), new Vector2(180, 36)), caption, 24, Color.White, Palette.Outline);
        return b;
    }

    /// <summary>A pill button with a centred word (the pictures "UI/Common/btn_" + colour).</summary>
    public static Button PillButton(GameEngine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string colour, string word, Action? onClick = null)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var b = Button(rt, Pill(engine, colour), onClick);
        Label(Rect("Label", rt.Transform, Centre, new Vector2(0, size.Y * 0.06f), size - new Vector2(24, 16)), word, size.Y * 0.4f, Color.White, Palette.Outline);
        return b;
    }

    /// <summary>
    /// The picture at <paramref name="path"/> when its file exists; otherwise <paramref name="fallback"/>, made once
    /// per engine and kept under that path, so the screen looks finished while the art is still coming. A fallback
    /// that makes nothing gives null (and nothing is kept).
    /// </summary>
    public static Sprite? Sprite(GameEngine engine, string path, Func<Sprite?> fallback)
    {
        var res = engine.Resources;
        if (res.HasFile(path, ".svg", ".png") || res.HasSpriteMaker(path)) return res.LoadSprite(path);
        var made = fallback();
        if (made == null) return null;
        res.RegisterSprite(path, () => made);
        return res.LoadSprite(path);
    }

    /// <summary>The pill-shaped button picture "UI/Common/btn_" + colour.</summary>
    public static Sprite? Pill(GameEngine engine, string colour) =>
        Sprite(engine, "UI/Common/btn_" + colour, () => ProceduralTextures.RoundedRectSprite(96, 48, 22, Palette.Mint, Palette.Outline, 3, "pill"));

    /// <summary>The berry ribbon behind a panel's title.</summary>
    public static Sprite? HeaderRibbon(GameEngine engine) =>
        Sprite(engine, "UI/Common/panel_header", () => ProceduralTextures.RoundedRectSprite(150, 45, 20, Palette.Berry, Palette.Outline, 4, "header"));

    /// <summary>The cream panel, stretchable by nine slices.</summary>
    public static Sprite? Panel(GameEngine engine)
    {
        var s = Sprite(engine, "UI/Common/panel", () => ProceduralTextures.RoundedRectSprite(120, 120, 40, Palette.Cream, Palette.Outline, 5, "panel"));
        if (s != null && s.Border == Vector4.Zero) s.Border = new Vector4(48, 48, 48, 48);
        return s;
    }

    /// <summary>A rounded, outlined panel picture that stretches cleanly (made in code, not from a file).</summary>
    public static Sprite Panel(Color fill, Color outline, int radius = 28, float outlineWidth = 4f, string name = "overlay-panel") =>
        ProceduralTextures.RoundedRectSprite(radius * 4, radius * 4, radius, fill, outline, outlineWidth, name);

    /// <summary>A pill with a word on it, for badges such as "AD".</summary>
    public static Image Badge(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string word, Color fill, float fontSize)
    {
        var pill = Picture(name, parent, anchor, position, size, Panel(fill, Palette.Outline, (int)MathF.Min(size.Y * 0.5f, 24), 3f, "badge"));
        pill.Type = ImageType.Sliced;
        Label("Word", pill.Transform, Centre, new Vector2(0, 1), size, word, fontSize, Palette.Outline, 0f);
        return pill;
    }

    /// <summary>A filled bar: a dark rounded track and a green fill cut to the share shown (the fill is returned).</summary>
    public static Image ProgressBar(GameEngine engine, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var back = Picture("ProgressBar", parent, anchor, position, size,
            Sprite(engine, "UI/Common/bar_back", () => Panel(new Color(0, 0, 0, 0.45f), new Color(0, 0, 0, 0.6f), 16, 2f, "bar-back")));
        var fill = Picture("Fill", back.Transform, Centre, Vector2.Zero, size,
            Sprite(engine, "UI/Common/bar_fill", () => Panel(Palette.Mint, Palette.Green, 16, 2f, "bar-fill")));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }

    /// <summary>A smooth 0→1→0 wave with a period of <paramref name="period"/> seconds.</summary>
    public static float Wave(float t, float period) => 0.5f - 0.5f * MathF.Cos(t / period * MathF.Tau);

    /// <summary>A pop-in scale: from 0 with a small overshoot, settled after <paramref name="duration"/> seconds.</summary>
    public static float PopIn(float t, float duration = 0.3f) => t >= duration ? 1f : Easing.Evaluate(Ease.OutBack, MathF.Max(0f, t) / duration);

    /// <summary>A soft vertical fade (for the top and bottom of the menu, and dimmed backdrops).</summary>
    public static Sprite Fade(Color bottom, Color top, string name) =>
        new(ProceduralTextures.VerticalGradient(4, 128, bottom, top, name), name: name);

    public static Sprite Disc(Color c) => new(ProceduralTextures.RadialGradientDisc(96, c, c, 0.05f, "disc"), name: "disc");

    /// <summary>A full-screen backdrop that swallows every press behind it.</summary>
    public static Image Dim(Transform parent, float alpha, string name = "Dim")
    {
        var img = Picture(Stretch(name, parent), null, new Color(0.11f, 0.07f, 0.2f, alpha), raycast: true);
        return img;
    }
}
