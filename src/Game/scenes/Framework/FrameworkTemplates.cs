/*
 * Registers a builder function under each template path the framework asks for, so these objects
 * are assembled in code instead of read from prefab files. Register is the entry point: it hands
 * the engine's resources a path and a lambda for each template, and the private methods do the
 * building when a lambda is called. Each call of these methods makes a new object tree. The order
 * in which children are created matters, because the templates are described by child index as
 * well as by name.
 */
using System.Numerics;
using Fidgetorium.Game.Framework;

using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Scenes.Framework;

/// <summary>
/// The framework's templates: the message window "prefabs/Message", the white flash "Prefabs/Comm/img_blackSplash",
/// the level tile "AllGame/WipeGlass" and the goal icons "Icon/icon_1".."Icon/icon_13", "Icon/icon_6_1".."6".
/// </summary>
public static class FrameworkTemplates
{
    public const string MessagePath = Comm_NotDestroy.WindowResource + "Message";
    /// <summary>
    /// BalloonColours must not exceed the length of Balloons: Register indexes that array up to
    /// BalloonColours - 1.
    /// </summary>
    public const int GameTypes = 13, BalloonColours = 6;
    public const float IconSize = 60f;

    /// <summary>Balloon colours of the balloon game's goal icons when their pictures are not drawn yet.</summary>
    static readonly string[] Balloons = { "#ef476f", "#ff9f43", "#ffc93c", "#4cc9a0", "#3a86ff", "#8e5cd9" };

    public static void Register(GameEngine engine)
    {
        var res = engine.Resources;
        res.RegisterTemplate(MessagePath, () => Message(engine));
        res.RegisterTemplate(Comm_BlackSplash.Resource, Flash);
        res.RegisterTemplate(ItemManager.ButtonTemplate, () => LevelListScene.BuildTile(engine));
        for (int t = 1; t <= GameTypes; t++)
        {
            // Declared inside the loop so that each lambda captures its own path. A lambda using t
            // directly would see its final value, 14, once the loop is over.
            string path = "Icon/icon_" + ConfigNumber.Format(t);
            res.RegisterTemplate(path, () => GoalIcon(engine, path, Palette.Mint));
        }
        for (int n = 1; n <= BalloonColours; n++)
        {
            string path = "Icon/icon_6_" + ConfigNumber.Format(n);
            // Icon numbers start at 1 and the array at 0, so "Icon/icon_6_1" gets "#ef476f". These
            // six paths are separate from "Icon/icon_6", which the first loop registers with a
            // mint fallback.
            var colour = Color.FromHex(Balloons[n - 1]);
            res.RegisterTemplate(path, () => GoalIcon(engine, path, colour));
        }
    }

    /// <summary>A goal icon: the picture of its path, with the "reached" mark as child 0.</summary>
    static GameObject GoalIcon(GameEngine engine, string path, Color fallback)
    {
        var icon = new GameObject(ResourcePathName(path));
        var rt = icon.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(IconSize, IconSize);
        Ui.Picture(rt, Ui.Sprite(engine, path, () => Ui.Disc(fallback)));
        var reached = Ui.Rect("reached", icon.Transform, Ui.Centre, Vector2.Zero, new Vector2(IconSize, IconSize));
        // Two fallbacks in turn: the common check mark, then a mint disc if that sprite is null.
        Ui.Picture(reached, Ui.Sprite(engine, "Icon/icon_reached", () => engine.Resources.LoadSprite("UI/Common/check") ?? Ui.Disc(Palette.Mint)));
        return icon;
    }

    /// <summary>
    /// "Icon/icon_6_2" gives "icon_6_2". Without a slash LastIndexOf returns -1, so the slice
    /// starts at 0 and keeps the whole path.
    /// </summary>
    static string ResourcePathName(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>The flash overlay: a full-rectangle white picture that owns every press while it shows.</summary>
    static GameObject Flash()
    {
        var go = new GameObject("img_blackSplash");
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(Screen.CanvasWidth, 1136f);
        go.AddComponent<CanvasGroup>().CapturesPointer = true;
        // Starts fully transparent; the same image is handed to Comm_BlackSplash below.
        var image = Ui.Picture(rt, null, Color.White.WithAlpha(0f), raycast: true);
        go.AddComponent<Comm_BlackSplash>().image = image;
        return go;
    }

    /// <summary>
    /// The message window: the backdrop "panel" (child 0) and the box (child 1, pivot top-left) with the header
    /// (box child 0), the message "txt_log", the stack trace "txt_stack" and the buttons "ok", "cancel", "retry".
    /// </summary>
    static GameObject Message(GameEngine engine)
    {
        var root = new GameObject("Message");
        var rt = root.AddComponent<RectTransform>();
        // Anchors on opposite corners with a zero SizeDelta make the root fill its parent,
        // whatever the parent's size.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        // Created before the box, which keeps it at child 0 and behind the box.
        Ui.Dim(root.Transform, 0.6f, "panel");

        // With a top-left pivot, the offset is half the size: (-280, 340) for 560 by 680 centres
        // the box.
        var box = Ui.Rect("box", root.Transform, Ui.Centre, new Vector2(-280, 340), new Vector2(560, 680), new Vector2(0f, 1f));
        Ui.Picture(box, Ui.Panel(engine), raycast: true).Type = ImageType.Sliced;

        var head = Ui.Rect("head", box.Transform, Ui.Top, new Vector2(0, -10), new Vector2(400, 100), new Vector2(0.5f, 1f));
        Ui.Picture(head, Ui.HeaderRibbon(engine));
        Ui.Label(Ui.Rect("Text", head.Transform, Ui.Centre, new Vector2(0, 6), new Vector2(380, 60)), "", 34, Color.White, Palette.Outline);

        var logArea = Ui.Rect("LogArea", box.Transform, Ui.Top, new Vector2(0, -118), new Vector2(490, 314), new Vector2(0.5f, 1f));
        // Clips a long message to the area, which ends at -118 - 314 = -432, 10 units above the
        // stack trace's top at -442.
        logArea.GameObject.AddComponent<RectMask2D>();
        Ui.Label(Ui.Stretch("txt_log", logArea.Transform), "", 26, Palette.Outline, align: TextAnchor.UpperLeft);

        var stackArea = Ui.Rect("StackArea", box.Transform, Ui.Top, new Vector2(0, -442), new Vector2(500, 108), new Vector2(0.5f, 1f));
        Ui.Picture(stackArea, ProceduralTextures.RoundedRectSprite(64, 64, 16, new Color(0.23f, 0.16f, 0.42f, 0.08f), Color.Clear, 0, "stack_bg")).Type = ImageType.Sliced;
        stackArea.GameObject.AddComponent<RectMask2D>();
        Ui.Label(Ui.Stretch("txt_stack", stackArea.Transform, 10f), "", 17, new Color(0.36f, 0.29f, 0.5f, 1f), align: TextAnchor.UpperLeft);

        var buttons = Ui.Rect("Buttons", box.Transform, Ui.Bottom, new Vector2(0, 72), new Vector2(520, 96));
        // The grid places the buttons, hence their zero positions. Three cells and two gaps take 3
        // * 160 + 2 * 14 = 508 of the 520 width; wider cells or a fourth column would overflow it.
        var grid = buttons.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(160, 88);
        grid.Spacing = new Vector2(14, 0);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        Ui.PillButton(engine, "ok", buttons.Transform, Ui.Centre, Vector2.Zero, new Vector2(160, 88), "green", "OK");
        Ui.PillButton(engine, "cancel", buttons.Transform, Ui.Centre, Vector2.Zero, new Vector2(160, 88), "blue", "Cancel");
        Ui.PillButton(engine, "retry", buttons.Transform, Ui.Centre, Vector2.Zero, new Vector2(160, 88), "orange", "Retry");

        // Added last, so the component finds the complete child tree from its first callback on.
        root.AddComponent<UiMessage>();
        return root;
    }
}
