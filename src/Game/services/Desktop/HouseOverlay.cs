using System.Numerics;

using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Services.Desktop;

/// <summary>
/// A full-screen house promotion over everything but the pause panel, the splash and the message window: a dimmed
/// backdrop that takes every press, and on it a film or a card of one of the game's own mini-games. Three kinds:
/// <list type="bullet">
/// <item><see cref="OverlayKind.Video"/>: the native full-screen video. Plays for <see cref="VideoSeconds"/> with a
/// progress bar; "Skip" appears after <see cref="SkipAfterSeconds"/>; it closes by itself at the end.</item>
/// <item><see cref="OverlayKind.Rewarded"/>: the rewarded video. A visible countdown of <see cref="RewardedSeconds"/>;
/// at the end the reward is earned and a close button appears; it closes when the player says so.</item>
/// <item><see cref="OverlayKind.Interstitial"/>: a promo card whose close button appears after
/// <see cref="InterstitialCloseAfter"/>.</item>
/// </list>
/// Time is real time (the game stands still while these show) and stops while <c>paused</c> answers true.
/// </summary>
public sealed class HouseOverlay : Component
{
    public const int CanvasOrder = 600;
    public const float VideoSeconds = 5f;
    public const float SkipAfterSeconds = 2f;
    public const float RewardedSeconds = 5f;
    public const float InterstitialCloseAfter = 1.5f;
    const float FadeSeconds = 0.18f;

    OverlayKind kind;
    Func<bool> paused = static () => false;
    Action<HouseOverlay>? closed;
    PromoReel? reel;
    CanvasGroup? group;
    Image? progress;
    Text? countdown;
    Text? hint;
    Image? clock;
    Transform? cta;
    float closingFor = -1f;

    public OverlayKind Kind => kind;
    /// <summary>Seconds shown (real time, pauses excluded).</summary>
    public float Elapsed { get; private set; }
    /// <summary>The button that ends the overlay ("Skip" for the video, the cross for the others); hidden until allowed.</summary>
    public Button? CloseButton { get; private set; }
    /// <summary>True once the rewarded countdown has run out (or the video has played to the end).</summary>
    public bool Finished { get; private set; }
    /// <summary>True once the overlay has been closed.</summary>
    public bool IsClosed { get; private set; }
    public Promo Promo => reel?.Promo ?? PromoCatalog.All[0];

    /// <summary>Shows an overlay of <paramref name="kind"/> advertising <paramref name="promo"/>; <paramref name="closed"/> runs once when it ends.</summary>
    public static HouseOverlay Show(GameEngine engine, OverlayKind kind, Promo promo, Func<bool>? paused, Action<HouseOverlay>? closed)
    {
        var name = kind switch { OverlayKind.Video => "HouseVideo", OverlayKind.Rewarded => "RewardedVideo", _ => "Interstitial" };
        var canvas = Ui.PersistentCanvas(engine, name, CanvasOrder);
        var root = canvas.Transform;
        var overlay = canvas.GameObject.AddComponent<HouseOverlay>();
        overlay.kind = kind;
        overlay.paused = paused ?? overlay.paused;
        overlay.closed = closed;
        overlay.group = canvas.GameObject.GetComponent<CanvasGroup>()!;
        overlay.group.Alpha = 0f;

        var dim = Ui.Fill<Image>("Dim", root);
        dim.Color = new Color(0.07f, 0.04f, 0.15f, 0.93f);

        Ui.Badge("AdBadge", root, Ui.TopLeft, new Vector2(58, -44), new Vector2(76, 40), "AD", Palette.Sun, 26);
        if (kind == OverlayKind.Interstitial) overlay.BuildCard(engine, root, promo);
        else overlay.BuildVideo(engine, root, promo);
        overlay.Refresh();
        engine.Audio.Pause(overlay); // the game's sounds wait for the promotion to end
        return overlay;
    }

    void BuildVideo(GameEngine engine, Transform root, Promo promo)
    {
        var frame = Ui.Picture("Frame", root, Ui.Centre, new Vector2(0, 120), PromoReel.FrameSize, null);
        reel = PromoReel.BuildInFrame(engine, frame, promo);

        Ui.Label("Tagline", root, Ui.Centre, new Vector2(0, -102), new Vector2(600, 50), promo.Tagline, 34, Palette.Cream);
        progress = Ui.ProgressBar(engine, root, Ui.Centre, new Vector2(0, -170), new Vector2(460, 30));

        if (kind == OverlayKind.Video)
        {
            countdown = Ui.Label("SkipIn", root, Ui.TopRight, new Vector2(-110, -44), new Vector2(200, 40), "", 26, Palette.Cream, 2f, TextAnchor.MiddleRight);
            var skip = Ui.Widget<Image>("Skip", root, Ui.TopRight, new Vector2(-100, -46), new Vector2(160, 58));
            skip.Sprite = Ui.Sprite(engine, "UI/Common/btn_blue", () => Ui.Panel(Palette.Plum, Palette.Outline, 24, 4f, "skip"));
            skip.Type = skip.Sprite?.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
            Ui.Label("Label", skip.Transform, Ui.Centre, new Vector2(0, 4), new Vector2(150, 50), "Skip  ›", 30);
            CloseButton = skip.GameObject.AddComponent<Button>();
            CloseButton.PressScale = 0.92f;
            hint = Ui.Label("Hint", root, Ui.Centre, new Vector2(0, -216), new Vector2(600, 40), "A game from the Fidgetorium collection", 24, new Color(1, 1, 1, 0.75f), 0f);
        }
        else
        {
            clock = Ui.Picture("Clock", root, Ui.TopRight, new Vector2(-150, -46), new Vector2(48, 48), Ui.Sprite(engine, "UI/Common/clock", () => null));
            if (clock.Sprite == null) clock.Enabled = false;
            countdown = Ui.Label("Countdown", root, Ui.TopRight, new Vector2(-70, -46), new Vector2(100, 56), "", 44, Palette.Sun, 3f);
            CloseButton = Ui.RoundButton(engine, "Close", root, Ui.TopRight, new Vector2(-60, -52), "orange", "icon_close", null, size: 80);
            CloseButton.PressScale = 0.9f;
            hint = Ui.Label("Hint", root, Ui.Centre, new Vector2(0, -222), new Vector2(600, 44), "", 30, Palette.Cream, 2f);
        }
        CloseButton.OnClick.AddListener(OnCloseClicked);
        CloseButton.GameObject.SetActive(false);

        var play = Ui.Picture("PlayButton", root, Ui.Centre, new Vector2(0, -330), new Vector2(360, 112),
            Ui.Sprite(engine, "UI/Common/btn_green", () => Ui.Panel(Color.FromHex("#7ee081"), Palette.Green, 30, 5f, "cta")));
        Ui.Label("Label", play.Transform, Ui.Centre, new Vector2(0, 8), new Vector2(340, 80), "Play it free!", 40, null, 3f);
        cta = play.Transform;
        // The game it shows is one of the player's own levels: once the ad may close, its button takes them back there.
        play.RaycastTarget = true;
        play.GameObject.AddComponent<Button>().OnClick.AddListener(OnCloseClicked);
    }

    void BuildCard(GameEngine engine, Transform root, Promo promo)
    {
        var cardSize = new Vector2(560, 760);
        var card = Ui.Picture("Card", root, Ui.Centre, new Vector2(0, 10), cardSize,
            Ui.Sprite(engine, "Ads/card", () => Ui.Panel(Palette.Cream, Palette.Outline, 40, 6f, "ad-card")));
        if (card.Sprite?.Border != Vector4.Zero) card.Type = ImageType.Sliced;
        // Over the card picture's illustration window (496 × 440 units, 128 above the middle), inset a little.
        var art = Ui.Rect("Art", card.Transform, Ui.Centre, new Vector2(0, 128), new Vector2(472, 416));
        reel = PromoReel.Build(engine, art.Transform, art.SizeDelta, promo, withCaption: false);

        Ui.Label("Title", card.Transform, Ui.Centre, new Vector2(0, -128), new Vector2(520, 60), promo.Title, 46, null, 4f);
        Ui.Label("Tagline", card.Transform, Ui.Centre, new Vector2(0, -170), new Vector2(520, 40), promo.Tagline, 30, Palette.Outline, 0f);
        hint = Ui.Label("Hint", card.Transform, Ui.Centre, new Vector2(0, -202), new Vector2(520, 30), "One of the games waiting in your levels", 20, new Color(0.23f, 0.16f, 0.42f, 0.7f), 0f);

        // In the card's foot band (116 units high, its middle 278 below the card's).
        var play = Ui.Picture("PlayButton", card.Transform, Ui.Centre, new Vector2(0, -278), new Vector2(310, 100),
            Ui.Sprite(engine, "UI/Common/btn_green", () => Ui.Panel(Color.FromHex("#7ee081"), Palette.Green, 30, 5f, "cta")));
        Ui.Label("Label", play.Transform, Ui.Centre, new Vector2(0, 8), new Vector2(310, 80), "Play now", 44, null, 3f);
        cta = play.Transform;
        play.RaycastTarget = true;
        play.GameObject.AddComponent<Button>().OnClick.AddListener(OnCloseClicked);

        CloseButton = Ui.RoundButton(engine, "Close", card.Transform, Ui.TopRight, new Vector2(-18, -18), "orange", "icon_close", null, size: 84);

        CloseButton.PressScale = 0.9f;
        CloseButton.OnClick.AddListener(OnCloseClicked);
        CloseButton.GameObject.SetActive(false);
    }

    /// <summary>Seconds before the player may close it.</summary>
    public float CloseAfter => kind switch
    {
        OverlayKind.Video => SkipAfterSeconds,
        OverlayKind.Rewarded => RewardedSeconds,
        _ => InterstitialCloseAfter,
    };

    /// <summary>True when the close (or skip) button is offered.</summary>
    public bool CanClose => Elapsed >= CloseAfter;

    protected override void Update()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        if (closingFor >= 0f)
        {
            closingFor += dt;
            if (group != null) group.Alpha = 1f - MathF.Min(1f, closingFor / FadeSeconds);
            if (closingFor >= FadeSeconds) GameObject.Destroy(GameObject);
            return;
        }
        if (paused()) return;
        Elapsed += dt;
        reel?.Advance(dt);
        Refresh();
        if (kind == OverlayKind.Video && Elapsed >= VideoSeconds) Close();
    }

    void Refresh()
    {
        if (group != null) group.Alpha = MathF.Min(1f, Elapsed / FadeSeconds);
        float total = kind == OverlayKind.Video ? VideoSeconds : RewardedSeconds;
        if (progress != null) progress.FillAmount = Elapsed / total;
        if (kind != OverlayKind.Interstitial && Elapsed >= total) Finished = true;
        if (cta != null)
        {
            float pulse = 1f + 0.05f * MathF.Sin(Elapsed * 6f);
            cta.LocalScale = new Vector3(pulse, pulse, 1f);
        }

        if (CloseButton != null && CanClose && !CloseButton.GameObject.ActiveSelf)
        {
            CloseButton.GameObject.SetActive(true);
            CloseButton.Transform.LocalScale = Vector3.Zero;
        }
        if (CloseButton != null && CloseButton.GameObject.ActiveSelf && CloseButton.Transform.LocalScale.X < 1f)
        {
            float s = Ui.PopIn(Elapsed - CloseAfter, 0.3f);
            CloseButton.Transform.LocalScale = new Vector3(s, s, 1f);
        }

        switch (kind)
        {
            case OverlayKind.Video when countdown != null:
                int skipIn = (int)MathF.Ceiling(SkipAfterSeconds - Elapsed);
                countdown.Value = skipIn > 0 ? $"Skip in {skipIn}" : "";
                break;
            case OverlayKind.Rewarded when countdown != null && hint != null:
                int left = (int)MathF.Ceiling(RewardedSeconds - Elapsed);
                countdown.Value = left > 0 ? left.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
                clock?.GameObject.SetActive(left > 0);
                countdown.GameObject.SetActive(left > 0);
                hint.Value = left > 0 ? "Watch to the end for your reward" : "Reward unlocked!";
                hint.Color = left > 0 ? Palette.Cream : Palette.Sun;
                break;
        }
    }

    void OnCloseClicked()
    {
        if (CanClose) Close();
    }

    /// <summary>Ends the overlay now (it fades out); the closed action runs once.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        Engine.Audio.Resume(this);
        if (kind == OverlayKind.Video && Elapsed >= VideoSeconds) Finished = true;
        closingFor = 0f;
        if (group != null) group.BlocksRaycasts = false;
        var action = closed;
        closed = null;
        action?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        // Torn down from outside (engine shut down): still tell the owner once.
        Engine.Audio.Resume(this);
        if (IsClosed) return;
        IsClosed = true;
        var action = closed;
        closed = null;
        action?.Invoke(this);
    }
}

public enum OverlayKind { Video, Rewarded, Interstitial }
