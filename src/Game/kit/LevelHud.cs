using System.Numerics;
using Fidgetorium.Game.Framework;


namespace Fidgetorium.Game.Kit;

/// <summary>What a level's interface shows besides the shared top bar.</summary>
public sealed class LevelHudOptions
{
    /// <summary>Text of the floating tip ("tf_tip"); null leaves the tip out.</summary>
    public string? Tip { get; init; }
    /// <summary>Adds the container of goal icons ("goal_icon").</summary>
    public bool GoalIcons { get; init; } = true;
    /// <summary>Adds the goal counter text ("tf_goalNum").</summary>
    public bool GoalText { get; init; } = true;
}

/// <summary>
/// Builds the interface every level shares, tagged "GAME_UI": the level name "tf_stage", the countdown
/// "tf_limitTime" with its bar "slider_limitTime" (which warns of low time, <see cref="TimeBarWarning"/>), the goal counter "tf_goalNum", the icon row "goal_icon" and the
/// optional tip "tf_tip". Level scenes add their own widgets under the returned canvas.
/// </summary>
public static class LevelHud
{
    public static Canvas Build(GameEngine engine, LevelHudOptions? options = null)
    {
        options ??= new LevelHudOptions();
        var root = new GameObject("GameUI") { Tag = BaseScene.UiTag };
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 10;

        // A soft plum bar behind the level name, the clock and the countdown.
        var bar = Ui.Rect("TopBar", root.Transform, Ui.Top, new Vector2(0, -10), new Vector2(-24, 128), new Vector2(0.5f, 1f));
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        Ui.Picture(bar, ProceduralTextures.RoundedRectSprite(96, 96, 34, new Color(0.23f, 0.16f, 0.42f, 0.55f), new Color(1f, 1f, 1f, 0.35f), 3, "hud_bar")).Type = ImageType.Sliced;

        var stage = Widget<Text>("tf_stage", root.Transform, new Vector2(0, 1), new Vector2(36, -52), new Vector2(280, 56), new Vector2(0, 0.5f));
        Style(stage, 38, TextAnchor.MiddleLeft);

        var clock = Ui.Picture(Ui.Rect("Clock", root.Transform, new Vector2(1, 1), new Vector2(-172, -50), new Vector2(50, 50)),
            Ui.Sprite(engine, "UI/Common/clock", () => Ui.Disc(Palette.Cream)));
        var time = Widget<Text>("tf_limitTime", root.Transform, new Vector2(1, 1), new Vector2(-34, -52), new Vector2(126, 56), new Vector2(1, 0.5f));
        Style(time, 40, TextAnchor.MiddleRight);

        var back = Widget<Image>("slider_limitTime", root.Transform, new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(560, 34), new Vector2(0.5f, 0.5f));
        back.Sprite = Rounded(engine, "UI/Common/bar_back", new Color(0.1f, 0.05f, 0.2f, 0.45f));
        back.Type = ImageType.Sliced;
        var fill = Widget<Image>("Fill", back.Transform, new Vector2(0, 0), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
        var fillRt = fill.GetComponent<RectTransform>()!;
        fillRt.AnchorMin = Vector2.Zero;
        fillRt.AnchorMax = Vector2.One;
        fill.Sprite = Rounded(engine, "UI/Common/bar_fill", Palette.Mint);
        fill.Type = ImageType.Sliced;
        var slider = back.GameObject.AddComponent<Slider>();
        slider.FillRect = fillRt;
        slider.Interactable = false;
        slider.Value = 1f;
        var warning = back.GameObject.AddComponent<TimeBarWarning>();
        warning.fill = fill;
        warning.calm = fill.Sprite;
        warning.amber = Rounded(engine, "UI/Common/bar_fill_amber", Palette.Sun);
        warning.red = Rounded(engine, "UI/Common/bar_fill_red", Palette.Berry);
        warning.clock = clock.Transform;
        warning.seconds = time.Transform;

        if (options.GoalText)
        {
            var goal = Widget<Text>("tf_goalNum", root.Transform, new Vector2(0.5f, 1), new Vector2(0, -166), new Vector2(300, 60), new Vector2(0.5f, 0.5f));
            Style(goal, 44, TextAnchor.MiddleCenter);
        }
        if (options.GoalIcons)
        {
            Ui.Rect("goal_icon", root.Transform, Ui.Top, new Vector2(0, -172), new Vector2(400, 70));
        }
        if (options.Tip != null)
        {
            var tip = Widget<Text>("tf_tip", root.Transform, new Vector2(0, 1), new Vector2(30, -228), new Vector2(580, 50), new Vector2(0, 0.5f));
            tip.Value = options.Tip;
            Style(tip, 34, TextAnchor.MiddleLeft);
            tip.WordWrap = false;
        }
        return canvas;
    }

    static void Style(Text t, float size, TextAnchor align)
    {
        t.FontSize = size;
        t.Alignment = align;
        t.Color = Color.White;
        t.OutlineColor = Palette.Outline;
        t.OutlineWidth = 3f;
        t.ShadowColor = new Color(0.1f, 0.05f, 0.2f, 0.35f);
        t.ShadowOffset = new Vector2(0, -3);
    }

    /// <summary>A countdown bar picture, sliced so that its round ends keep their shape at any fill.</summary>
    static Sprite? Rounded(GameEngine engine, string path, Color fallback)
    {
        var s = Ui.Sprite(engine, path, () => ProceduralTextures.RoundedRectSprite(36, 36, 16, fallback, Color.Clear, 0, "bar"));
        if (s != null && s.Border == Vector4.Zero) s.Border = new Vector4(16, 16, 16, 16);
        return s;
    }

    static T Widget<T>(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot) where T : Component, new()
    {
        var c = Ui.Rect(name, parent, anchor, position, size, pivot).GameObject.AddComponent<T>();
        if (c is Graphic g && c is not Text) g.RaycastTarget = false;
        if (c is Text t) t.RaycastTarget = false;
        return c;
    }
}
