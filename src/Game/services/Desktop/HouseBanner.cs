using System.Numerics;

using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Services.Desktop;

/// <summary>
/// The standard banner: a 640 × 100 strip at the bottom (or top) of the screen advertising one of the game's own
/// mini-games, with its emblem, its name and tagline and a play arrow. Every <see cref="TurnSeconds"/> the next
/// game takes its place. It takes presses on the strip only; the rest of the screen stays the game's.
/// </summary>
public sealed class HouseBanner : Component
{
    public const float Width = 640f, Height = 100f;
    public const float TurnSeconds = 8f;

    Func<bool> paused = static () => false;
    Func<int> nextTurn = static () => 0;
    Image? icon;
    Text? title, tagline;
    Transform? strip, arrow;
    float sinceTurn;

    public Promo Promo { get; private set; } = PromoCatalog.All[0];
    /// <summary>The strip's rectangle (for tests and layout).</summary>
    public RectTransform? Strip => strip?.GameObject.GetComponent<RectTransform>();

    public static HouseBanner Show(GameEngine engine, BannerPosition position, Func<int> nextTurn, Func<bool>? paused)
    {
        var canvas = Ui.PersistentCanvas(engine, "HouseBanner", HouseOverlay.CanvasOrder);
        var banner = canvas.GameObject.AddComponent<HouseBanner>();
        banner.paused = paused ?? banner.paused;
        banner.nextTurn = nextTurn;

        bool top = position == BannerPosition.Top;
        var anchor = top ? Ui.Top : Ui.Bottom;
        var back = Ui.Widget<Image>("Strip", canvas.Transform, anchor, new Vector2(0, top ? -Height / 2 : Height / 2), new Vector2(Width, Height));
        banner.strip = back.Transform;
        var left = new Vector2(0, 0.5f);

        // The strip picture brings its icon slot (72 units, its middle 50 from the left edge) and its play button.
        bool hasArt = engine.Resources.HasFile("Ads/banner", ".svg", ".png");
        if (hasArt) back.Sprite = engine.Resources.LoadSprite("Ads/banner");
        else back.Sprite = Ui.Panel(Palette.Cream, Palette.Outline, 20, 4f, "banner");
        if (!hasArt) back.Type = ImageType.Sliced;
        float iconX = hasArt ? 50 : 84, textX = hasArt ? 104 : 136;
        banner.icon = Ui.Picture("Icon", back.Transform, left, new Vector2(iconX, hasArt ? 3 : 0), new Vector2(62, 62), null);
        banner.title = Ui.Label("Title", back.Transform, left, new Vector2(textX + 200, 16), new Vector2(400, 44), "", 32, null, 3f, TextAnchor.MiddleLeft);
        banner.tagline = Ui.Label("Tagline", back.Transform, left, new Vector2(textX + 200, -22), new Vector2(400, 32), "", 22, Palette.Outline, 0f, TextAnchor.MiddleLeft);
        banner.title.WordWrap = banner.tagline.WordWrap = false;

        if (!hasArt)
        {
            var play = Ui.Picture("Play", back.Transform, new Vector2(1, 0.5f), new Vector2(-78, 2), new Vector2(124, 64),
                Ui.Sprite(engine, "UI/Common/btn_green", () => Ui.Panel(Color.FromHex("#7ee081"), Palette.Green, 24, 4f, "cta")));
            Ui.Label("Label", play.Transform, Ui.Centre, new Vector2(0, 4), new Vector2(120, 50), "PLAY", 28, null, 2.5f);
            banner.arrow = play.Transform;
        }
        Ui.Badge("AdBadge", back.Transform, left, new Vector2(hasArt ? 22 : 26, hasArt ? -24 : 0), new Vector2(34, 22), "AD", Palette.Sun, 14);

        banner.ShowPromo(engine, PromoCatalog.Pick(nextTurn()));
        return banner;
    }

    void ShowPromo(GameEngine engine, Promo promo)
    {
        Promo = promo;
        sinceTurn = 0f;
        if (icon != null)
        {
            icon.Sprite = Ui.Sprite(engine, promo.IconPath, () => Ui.Panel(promo.Backdrop, Palette.Outline, 16, 3f, "icon"));
        }
        if (title != null) title.Value = promo.Title;
        if (tagline != null) tagline.Value = promo.Tagline;
    }

    protected override void Update()
    {
        if (paused()) return;
        float dt = Engine.Time.UnscaledDeltaTime;
        sinceTurn += dt;
        if (sinceTurn >= TurnSeconds) ShowPromo(Engine, PromoCatalog.Pick(nextTurn()));
        if (icon != null)
        {
            float s = Ui.PopIn(sinceTurn, 0.35f);
            icon.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (arrow != null)
        {
            float pulse = 1f + 0.06f * MathF.Sin(sinceTurn * 5f);
            arrow.LocalScale = new Vector3(pulse, pulse, 1f);
        }
    }
}
