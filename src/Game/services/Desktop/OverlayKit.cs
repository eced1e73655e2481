using System.Numerics;

namespace Fidgetorium.Game.Services.Desktop;

/// <summary>
/// Building blocks of the desktop overlays (splash, house videos, house ads): persistent canvases, anchored
/// widgets, labels in the game's look, pictures with a drawn stand-in while a file is missing, and the palette.
/// </summary>
public static class OverlayKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>
    /// A root canvas that survives scene loads, drawn at <paramref name="order"/>, with a group that owns every press
    /// landing on one of its widgets (the level under it sees none of it).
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

    /// <summary>A child widget anchored at one point of its parent, <paramref name="size"/> in canvas units.</summary>
    public static T Widget<T>(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) where T : Component, new()
    {
        var rt = Area(name, parent, anchor, position, size);
        return rt.GameObject.AddComponent<T>();
    }

    /// <summary>An empty anchored rectangle to lay other widgets in.</summary>
    public static RectTransform Area(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A child that fills its parent's rectangle.</summary>
    public static T Fill<T>(string name, Transform parent) where T : Component, new()
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return go.AddComponent<T>();
    }

    /// <summary>A label in the game's look: white with a plum outline unless told otherwise; the pointer passes through.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize,
        Color? color = null, float outline = 3f, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Widget<Text>(name, parent, anchor, position, size);
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? Color.White;
        if (outline > 0)
        {
            t.OutlineColor = Palette.Outline;
            t.OutlineWidth = outline;
        }
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A picture that only decorates (the pointer passes through it).</summary>
    public static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color? tint = null)
    {
        var img = Widget<Image>(name, parent, anchor, position, size);
        img.Sprite = sprite;
        img.Color = tint ?? Color.White;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// The picture file at <paramref name="path"/> when the game ships it, else the stand-in made by
    /// <paramref name="fallback"/> (so a picture still being drawn never opens the message window).
    /// </summary>
    public static Sprite? SpriteOr(GameEngine engine, string path, Func<Sprite?> fallback)
    {
        var res = engine.Resources;
        return res.HasFile(path, ".svg", ".png") ? res.LoadSprite(path) : fallback();
    }

    /// <summary>A rounded, outlined panel that stretches cleanly.</summary>
    public static Sprite Panel(Color fill, Color outline, int radius = 28, float outlineWidth = 4f, string name = "overlay-panel") =>
        ProceduralTextures.RoundedRectSprite(radius * 4, radius * 4, radius, fill, outline, outlineWidth, name);

    /// <summary>A round button with a white glyph over it (the close button of the ads and videos).</summary>
    public static Button RoundButton(GameEngine engine, string name, Transform parent, Vector2 anchor, Vector2 position, float size, string glyph)
    {
        var img = Widget<Image>(name, parent, anchor, position, new Vector2(size, size * 100f / 96f));
        img.Sprite = SpriteOr(engine, "UI/Common/btn_round_orange", () => Panel(Color.FromHex("#ff9f43"), Palette.Outline, 24, 4f, "round-button"));
        var button = img.GameObject.AddComponent<Button>();
        button.PressScale = 0.9f;
        var icon = Picture("Glyph", img.Transform, Centre, new Vector2(0, size * 0.04f), new Vector2(size * 0.58f, size * 0.58f),
            SpriteOr(engine, "UI/Common/" + glyph, () => null));
        if (icon.Sprite == null) icon.GameObject.SetActive(false);
        return button;
    }

    /// <summary>A pill with a word on it, for badges such as "AD".</summary>
    public static Image Badge(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string word, Color fill, float fontSize)
    {
        var pill = Picture(name, parent, anchor, position, size, Panel(fill, Palette.Outline, (int)MathF.Min(size.Y * 0.5f, 24), 3f, "badge"));
        pill.Type = ImageType.Sliced;
        Label("Word", pill.Transform, Centre, new Vector2(0, 1), size, word, fontSize, Palette.Outline, 0f);
        return pill;
    }

    /// <summary>The countdown bar: a dark rounded track and a green fill cut to the share shown.</summary>
    public static Image ProgressBar(GameEngine engine, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var back = Picture("ProgressBar", parent, anchor, position, size,
            SpriteOr(engine, "UI/Common/bar_back", () => Panel(new Color(0, 0, 0, 0.45f), new Color(0, 0, 0, 0.6f), 16, 2f, "bar-back")));
        var fill = Picture("Fill", back.Transform, Centre, Vector2.Zero, size,
            SpriteOr(engine, "UI/Common/bar_fill", () => Panel(Palette.Mint, Palette.Green, 16, 2f, "bar-fill")));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }

    /// <summary>A smooth 0→1→0 wave with a period of <paramref name="period"/> seconds.</summary>
    public static float Wave(float t, float period) => 0.5f - 0.5f * MathF.Cos(t / period * MathF.Tau);

    /// <summary>A pop-in scale: from 0 with a small overshoot, settled after <paramref name="duration"/> seconds.</summary>
    public static float PopIn(float t, float duration = 0.3f) => t >= duration ? 1f : Easing.Evaluate(Ease.OutBack, MathF.Max(0f, t) / duration);
}
