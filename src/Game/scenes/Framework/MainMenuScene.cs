using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Kit;
using Fidgetorium.Game.Services;

namespace Fidgetorium.Game.Scenes.Framework;

/// <summary>
/// "Comm_Main", the start scene: the service objects that live for the whole run, then the menu over the frozen
/// current level — a title badge, a big breathing Play button with the current level, the level list, settings
/// and the desktop keys. The menu controller comes last: its start loads all configuration and the backdrop level.
/// </summary>
public static class MainMenuScene
{
    public const string Name = Comm_Main_Game.SceneName;
    public const int CanvasOrder = 100;

    public static void Build(GameEngine engine)
    {
        // A second visit to the start scene (the menu was lost) keeps the services of the first.
        if (Comm_NotDestroy.instance == null) new GameObject("Comm_NotDestroy").AddComponent<Comm_NotDestroy>();
        if (Live.Get<TzFrameworkBridge>() == null) new GameObject(TzFrameworkBridge.ObjectName).AddComponent<TzFrameworkBridge>();
        if (Live.Get<SDKManager>() == null) new GameObject("SDKManager").AddComponent<SDKManager>();

        var root = new GameObject("GameMain");
        root.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        // Over the frozen level: a press on this screen is never the level's.
        root.AddComponent<CanvasGroup>().CapturesPointer = true;
        var ui = Ui.Stretch("MainUI", root.Transform);
        ui.GameObject.Tag = Comm_Main_Game.MainUiTag;

        Fades(ui.Transform);
        Title(engine, ui.Transform);
        PlayButton(engine, ui.Transform);
        var list = Ui.RoundButton(engine, "Button_list", ui.Transform, Ui.Bottom, new Vector2(-150, 170), "blue", "icon_list", "Levels",
            () => Comm_Main_Game.gameInstance?.clickSelectList());
        var settings = SettingsPanel.Build(engine, ui.Transform);
        Ui.RoundButton(engine, "Button_settings", ui.Transform, Ui.Bottom, new Vector2(150, 170), "orange", "icon_gear", "Settings", settings.Open);
        KeyHints(ui.Transform);
        settings.Transform.SetAsLastSibling(); // an open panel dims everything of the menu, its own button and the key bar too

        ui.GameObject.AddComponent<Comm_MainUI>().Button_list = list.GameObject;
        root.AddComponent<Comm_Main_Game>();
    }

    /// <summary>Soft fades at the top and the bottom; the level shows through in the middle.</summary>
    static void Fades(Transform ui)
    {
        var shade = new Color(0.16f, 0.09f, 0.32f, 1f);
        var top = Ui.Rect("FadeTop", ui, Ui.Top, Vector2.Zero, new Vector2(0, 470), new Vector2(0.5f, 1f));
        top.AnchorMin = new Vector2(0, 1);
        top.AnchorMax = new Vector2(1, 1);
        Ui.Picture(top, Ui.Fade(shade.WithAlpha(0f), shade.WithAlpha(0.62f), "fade_top"));
        var bottom = Ui.Rect("FadeBottom", ui, Ui.Bottom, Vector2.Zero, new Vector2(0, 560), new Vector2(0.5f, 0f));
        bottom.AnchorMin = new Vector2(0, 0);
        bottom.AnchorMax = new Vector2(1, 0);
        Ui.Picture(bottom, Ui.Fade(shade.WithAlpha(0.7f), shade.WithAlpha(0f), "fade_bottom"));
    }

    static void Title(GameEngine engine, Transform ui)
    {
        var badge = Ui.Rect("Title", ui, Ui.Top, new Vector2(0, -190), new Vector2(560, 200));
        Ui.Picture(badge, Ui.Sprite(engine, "UI/Main/title", () => ProceduralTextures.RoundedRectSprite(280, 100, 46, Palette.Plum, Palette.Outline, 5, "title")));
        var word = Ui.Label(Ui.Rect("TitleText", badge.Transform, Ui.Centre, new Vector2(0, 6), new Vector2(540, 110)), "Fidgetorium", 74, Color.White, Palette.Outline, outlineWidth: 5f);
        word.ShadowColor = new Color(0.1f, 0.05f, 0.2f, 0.45f);
        word.ShadowOffset = new Vector2(0, -6);
        var holder = badge.GameObject.AddComponent<Pulse>();
        holder.Amount = 0.015f;
        holder.Speed = 1.6f;
    }

    static void PlayButton(GameEngine engine, Transform ui)
    {
        var holder = Ui.Rect("PlayPulse", ui, Ui.Bottom, new Vector2(0, 360), new Vector2(390, 135));
        holder.GameObject.AddComponent<Pulse>();
        var rt = Ui.Stretch("Button_play", holder.Transform);
        Ui.Button(rt, Ui.Pill(engine, "green"),
            () => Comm_Main_Game.gameInstance?.clickMatch());
        Ui.Picture(Ui.Rect("Glyph", rt.Transform, new Vector2(0, 0.5f), new Vector2(62, 10), new Vector2(54, 54)),
            Ui.Sprite(engine, "UI/Common/icon_play", () => Ui.Disc(Color.White)));
        Ui.Label(Ui.Rect("Label", rt.Transform, Ui.Centre, new Vector2(22, 22), new Vector2(260, 70)), "Play", 58, Color.White, Palette.GreenDark, outlineWidth: 4f);
        var level = Ui.Label(Ui.Rect("tf_level", rt.Transform, Ui.Centre, new Vector2(22, -30), new Vector2(260, 40)), "Level 1", 30, Palette.Cream, Palette.GreenDark);
        level.GameObject.AddComponent<CurrentLevelLabel>();
    }

    static void KeyHints(Transform ui)
    {
        var pill = Ui.Rect("KeyHints", ui, Ui.Bottom, new Vector2(0, 44), new Vector2(520, 44));
        Ui.Picture(pill, ProceduralTextures.RoundedRectSprite(64, 32, 15, new Color(0.1f, 0.06f, 0.22f, 0.45f), Color.Clear, 0, "hint_pill"));
        pill.GameObject.GetComponent<Image>()!.Type = ImageType.Sliced;
        Ui.Label(Ui.Rect("Text", pill.Transform, Ui.Centre, Vector2.Zero, new Vector2(500, 40)), "F11 fullscreen   ·   Esc pause   ·   M mute", 22,
            new Color(1f, 1f, 1f, 0.9f));
    }
}

/// <summary>Shows "Level " + the stored current level whenever the menu comes up.</summary>
public sealed class CurrentLevelLabel : Component
{
    protected override void OnEnable() => Refresh();
    protected override void Start() => Refresh();

    void Refresh()
    {
        if (GetComponent<Text>() is not { } text) return;
        try { text.Value = "Level " + ConfigNumber.Format(GameUserInfo.instance.level); }
        catch (GameDataException) { text.Value = "Level"; } // a damaged store is reported by the menu's start
    }
}
