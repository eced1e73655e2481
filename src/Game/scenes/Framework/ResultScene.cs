using System.Numerics;
using Fidgetorium.Game.Framework;

using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Scenes.Framework;

/// <summary>
/// "Comm_MatchEnd", the result screen over the frozen level: a dim backdrop and a card that pops in ("GameEnd"),
/// holding the result (<see cref="GameEnd"/> on "ResultScreen": child 0 the win panel, child 1 the loss panel).
/// A win offers Next (the "xia" group); a loss offers Retry and Skip with a video; both lead home.
/// </summary>
public static class ResultScene
{
    public const string Name = BaseScene.ResultScene;
    public const int CanvasOrder = 200;

    public static void Build(GameEngine engine)
    {
        var root = new GameObject("MatchEndUI");
        root.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        // Over the frozen level: a press on this screen is never the level's.
        root.AddComponent<CanvasGroup>().CapturesPointer = true;
        Ui.Dim(root.Transform, 0.55f);

        var card = Ui.Rect("GameEnd", root.Transform, Ui.Centre, new Vector2(0, 30), new Vector2(540, 660));
        var screen = Ui.Stretch("ResultScreen", card.Transform);
        screen.GameObject.SetActive(false); // the result shows itself once it is fully built
        WinPanel(engine, screen.Transform, out var next);
        LossPanel(engine, screen.Transform, out var retry, out var skip);

        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        var end = screen.GameObject.AddComponent<GameEnd>();
        end.audioSource = audio;
        next.OnClick.AddListener(end.NEXT);
        retry.OnClick.AddListener(end.RETRY);
        skip.OnClick.AddListener(end.SKIP);
        screen.GameObject.SetActive(true);
    }

    static RectTransform Card(GameEngine engine, string name, Transform parent, string ribbon, string title)
    {
        var panel = Ui.Stretch(name, parent);
        var bg = Ui.Picture(Ui.Rect("Card", panel.Transform, Ui.Centre, new Vector2(0, -30), new Vector2(520, 600)), Ui.Panel(engine), raycast: true);
        bg.Type = ImageType.Sliced;
        var band = Ui.Rect("Ribbon", panel.Transform, Ui.Top, new Vector2(0, -40), new Vector2(560, 162));
        Ui.Picture(band, Ui.Sprite(engine, "UI/Common/" + ribbon, () => ProceduralTextures.RoundedRectSprite(260, 75, 30, Palette.Sun, Palette.Outline, 4, ribbon)));
        var t = Ui.Label(Ui.Rect("Title", band.Transform, Ui.Centre, new Vector2(0, 8), new Vector2(420, 70)), title, 42, Color.White, Palette.Outline, outlineWidth: 4f);
        t.ShadowColor = new Color(0.1f, 0.05f, 0.2f, 0.4f);
        t.ShadowOffset = new Vector2(0, -4);
        var level = Ui.Label(Ui.Rect("tf_level", panel.Transform, Ui.Top, new Vector2(0, -150), new Vector2(400, 44)), "Level", 34, Palette.Plum);
        level.GameObject.AddComponent<CurrentLevelLabel>();
        return panel;
    }

    static void WinPanel(GameEngine engine, Transform parent, out Button next)
    {
        var panel = Card(engine, "WinPanel", parent, "ribbon_win", "Level complete!");
        var stars = Ui.Rect("Stars", panel.Transform, Ui.Centre, new Vector2(0, 88), new Vector2(400, 140));
        var star = Ui.Sprite(engine, "UI/Common/star", () => Ui.Disc(Palette.Sun));
        var places = new (float x, float y, float size)[] { (-120, -10, 92), (0, 12, 118), (120, -10, 92) };
        for (int i = 0; i < places.Length; i++)
        {
            var (x, y, size) = places[i];
            var s = Ui.Rect("Star" + (i + 1), stars.Transform, Ui.Centre, new Vector2(x, y), new Vector2(size, size));
            Ui.Picture(s, star);
            s.GameObject.AddComponent<PopIn>().Delay = 0.55f + 0.18f * i;
        }
        var caption = Ui.Label(Ui.Rect("StarsCaption", panel.Transform, Ui.Centre, new Vector2(0, 14), new Vector2(460, 40)), "", 28, Palette.Plum);
        var earned = stars.GameObject.AddComponent<EarnedStars>();
        earned.caption = caption;
        var xia = Ui.Rect("xia", panel.Transform, Ui.Centre, new Vector2(0, -60), new Vector2(320, 110));
        next = Ui.PillButton(engine, "Button_next", xia.Transform, Ui.Centre, Vector2.Zero, new Vector2(300, 104), "green", "Next");
        Glyph(engine, next, "icon_next", right: true);
        Home(engine, panel.Transform, -220);
    }

    static void LossPanel(GameEngine engine, Transform parent, out Button retry, out Button skip)
    {
        var panel = Card(engine, "LossPanel", parent, "ribbon_fail", "Out of luck");
        var reason = Ui.Label(Ui.Rect("Message", panel.Transform, Ui.Centre, new Vector2(0, 120), new Vector2(440, 60)), LossReasonLabel.Fallback, 44, Palette.Berry, Palette.Outline, outlineWidth: 2f);
        reason.GameObject.AddComponent<LossReasonLabel>();
        retry = Ui.PillButton(engine, "Button_retry", panel.Transform, Ui.Centre, new Vector2(0, 10), new Vector2(300, 104), "orange", "Retry");
        Glyph(engine, retry, "icon_retry", right: false);
        skip = Ui.PillButton(engine, "Button_skip", panel.Transform, Ui.Centre, new Vector2(0, -110), new Vector2(300, 96), "purple", "Skip");
        Glyph(engine, skip, "icon_video", right: false);
        Home(engine, panel.Transform, -230);
    }

    /// <summary>A white glyph beside a pill button's word, which moves aside to make room.</summary>
    static void Glyph(GameEngine engine, Button button, string glyph, bool right)
    {
        var size = button.GetComponent<RectTransform>()!.SizeDelta;
        float g = size.Y * 0.5f, side = right ? 1f : -1f;
        Ui.Picture(Ui.Rect("Glyph", button.Transform, Ui.Centre, new Vector2(side * (size.X * 0.5f - g * 0.5f - 34), size.Y * 0.06f), new Vector2(g, g)),
            Ui.Sprite(engine, "UI/Common/" + glyph, () => Ui.Disc(Color.White)));
        var label = button.Transform.Find("Label")!.GameObject.GetComponent<RectTransform>()!;
        label.AnchoredPosition += new Vector2(-side * g * 0.45f, 0);
    }

    static void Home(GameEngine engine, Transform panel, float y)
    {
        var home = Ui.RoundButton(engine, "Button_home", panel, Ui.Centre, new Vector2(0, y), "blue", "icon_home", null, size: 88);
        home.GameObject.AddComponent<Btn_BackToMain>();
    }
}

/// <summary>
/// The loss panel's line under its title: why the level was lost, as the level set it before its match end
/// ("Time's up!", "A red bubble!", "Out of balls!", "The glass broke!", ...); "Try again" when it set none.
/// </summary>
public sealed class LossReasonLabel : Component
{
    public const string Fallback = "Try again";

    protected override void OnEnable()
    {
        if (GetComponent<Text>() is not { } text) return;
        string reason = Comm_GlobalModel.gameInstance.matchReason;
        text.Value = string.IsNullOrEmpty(reason) ? Fallback : reason;
    }
}

/// <summary>
/// The win panel's three stars as the match earned them (<see cref="LevelStars"/>): an earned star is bright and
/// full size, one not earned is a small faint star, so the count reads by size as well as colour. The caption says
/// how to earn more.
/// </summary>
public sealed class EarnedStars : Component
{
    public const string MoreCaption = "Finish faster for more stars", AllCaption = "All three stars!";
    public static readonly Color Faint = new(0.3f, 0.22f, 0.5f, 0.35f);
    public const float FaintScale = 0.72f;
    public Text? caption;

    protected override void OnEnable()
    {
        int stars = Comm_GlobalModel.gameInstance.matchStars;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var star = Transform.GetChild(i);
            bool lit = i < stars;
            if (star.GameObject.GetComponent<Image>() is { } image) image.Color = lit ? Color.White : Faint;
            star.LocalScale = System.Numerics.Vector3.One * (lit ? 1f : FaintScale);
        }
        if (caption == null) return;
        caption.Value = stars >= LevelStars.Most ? AllCaption : MoreCaption;
    }
}

/// <summary>Pops its object in from nothing after a delay (the result screen's stars).</summary>
public sealed class PopIn : Component
{
    public float Delay;

    protected override void Start()
    {
        var rest = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        Transform.DOScale(rest, 0.35f).SetDelay(Delay).SetEase(Ease.OutBack);
    }
}
