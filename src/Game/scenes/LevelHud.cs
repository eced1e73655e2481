/*
 * Creates a level's canvas and fills it with named widgets, but holds no logic that updates them.
 * Build makes the stage name, the countdown and its bar, then adds the goal and tip widgets that
 * LevelHudOptions asks for, most of the placing being done by Widget. Only the canvas is returned,
 * so code that wants a widget must look it up, and renaming an object or its tag can break that
 * code. Positions are offsets from the anchor with y pointing up, so a negative y lies below the
 * top edge.
 */
using System.Numerics;
using Fidgetorium.Engine;
using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Scenes;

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
/// "tf_limitTime" with its bar "slider_limitTime", the goal counter "tf_goalNum", the icon row "goal_icon" and the
/// optional tip "tf_tip". Level scenes add their own widgets under the returned canvas.
/// </summary>
public static class LevelHud
{
    public static Canvas Build(GameEngine engine, LevelHudOptions? options = null)
    {
        // No options means the defaults: goal icons and goal text, but no tip.
        options ??= new LevelHudOptions();
        var root = new GameObject("GameUI") { Tag = BaseScene.UiTag };
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 10;

        // Anchor and pivot both lie on the left, so the text begins 30 units in from the screen's
        // left edge.
        var stage = Widget<Text>("tf_stage", root.Transform, new Vector2(0, 1), new Vector2(30, -40), new Vector2(260, 56), new Vector2(0, 0.5f));
        stage.FontSize = 40;
        stage.Alignment = TextAnchor.MiddleLeft;
        stage.Color = Color.White;
        stage.OutlineColor = Color.FromHex("#3b2a6b");
        stage.OutlineWidth = 3f;

        // Mirrors the stage name: with the pivot on the right edge the box covers 30 to 190 units
        // from the right.
        var time = Widget<Text>("tf_limitTime", root.Transform, new Vector2(1, 1), new Vector2(-30, -40), new Vector2(160, 56), new Vector2(1, 0.5f));
        time.FontSize = 40;
        time.Alignment = TextAnchor.MiddleRight;
        time.Color = Color.White;
        time.OutlineColor = Color.FromHex("#3b2a6b");
        time.OutlineWidth = 3f;

        // Centred 95 below the top and 26 high, the bar covers 82 to 108, clear of the two texts
        // above, whose boxes end at 68.
        var bar = Widget<Image>("slider_limitTime", root.Transform, new Vector2(0.5f, 1), new Vector2(0, -95), new Vector2(420, 26), new Vector2(0.5f, 0.5f));
        bar.Color = new Color(0.1f, 0.05f, 0.2f, 0.45f);
        var fill = Widget<Image>("Fill", bar.Transform, new Vector2(0, 0), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
        var fillRt = fill.GetComponent<RectTransform>()!;
        // Widget pins the fill to one point with no size; spreading the anchors over the whole
        // parent makes it cover the bar.
        fillRt.AnchorMin = Vector2.Zero;
        fillRt.AnchorMax = Vector2.One;
        fill.Color = Color.FromHex("#4cc9a0");
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fillRt;
        // Display only: the player must not be able to drag the countdown.
        slider.Interactable = false;
        slider.Value = 1f;

        if (options.GoalText)
        {
            var goal = Widget<Text>("tf_goalNum", root.Transform, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(300, 56), new Vector2(0.5f, 0.5f));
            goal.FontSize = 40;
            goal.Alignment = TextAnchor.MiddleCenter;
            goal.Color = Color.White;
            goal.OutlineColor = Color.FromHex("#3b2a6b");
            goal.OutlineWidth = 3f;
        }
        if (options.GoalIcons)
        {
            // A bare container without a graphic, so it shows nothing until icons are put into it.
            var icons = new GameObject("goal_icon", root.Transform);
            var rt = icons.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
            rt.AnchoredPosition = new Vector2(0, -150);
            rt.SizeDelta = new Vector2(400, 70);
        }
        // Only null leaves the tip out; an empty string still creates the widget.
        if (options.Tip != null)
        {
            var tip = Widget<Text>("tf_tip", root.Transform, new Vector2(0, 1), new Vector2(30, -210), new Vector2(580, 50), new Vector2(0, 0.5f));
            tip.Value = options.Tip;
            tip.FontSize = 34;
            tip.Alignment = TextAnchor.MiddleLeft;
            tip.Color = Color.White;
            tip.OutlineColor = Color.FromHex("#3b2a6b");
            tip.OutlineWidth = 3f;
            tip.WordWrap = false;
        }
        return canvas;
    }

    /// <summary>
    /// Both anchors are set to the same point, so size is the widget's real size and does not
    /// depend on the parent.
    /// </summary>
    static T Widget<T>(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot) where T : Component, new()
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        var c = go.AddComponent<T>();
        // Images and texts alike are taken out of raycasting, so that the interface does not
        // swallow touches meant for the level.
        if (c is Graphic g && c is not Text) g.RaycastTarget = false;
        if (c is Text t) t.RaycastTarget = false;
        return c;
    }
}
