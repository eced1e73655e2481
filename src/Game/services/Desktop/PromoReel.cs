using System.Numerics;

using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Services.Desktop;

/// <summary>
/// The little film of a house video or ad: the mini-game's tile pops in and bobs on a backdrop of its colour,
/// its emblems float up behind it, stars twinkle around it and its name sits on a band at the bottom. The owner
/// moves it on with <see cref="Advance"/> in real time, so it stops when the ads are paused and runs while the
/// game's time stands still.
/// </summary>
public sealed class PromoReel : Component
{
    const int Floaters = 7;

    Image? tile;
    readonly Image?[] floaters = new Image?[Floaters];
    readonly Image?[] stars = new Image?[3];
    Text? caption;
    Vector2 size;
    float tileSize;

    public Promo Promo { get; private set; } = PromoCatalog.All[0];

    /// <summary>Seconds the film has played.</summary>
    public float Clock { get; private set; }

    /// <summary>Builds a film of <paramref name="promo"/> filling <paramref name="parent"/> (<paramref name="size"/> in canvas units).</summary>
    public static PromoReel Build(GameEngine engine, Transform parent, Vector2 size, Promo promo, bool withCaption = true)
    {
        var root = Ui.Fill<RectMask2D>("Reel", parent).GameObject;
        var reel = root.AddComponent<PromoReel>();
        reel.Promo = promo;
        reel.size = size;

        var back = Ui.Fill<Image>("Backdrop", root.Transform);
        var top = Color.Lerp(promo.Backdrop, Color.White, 0.35f);
        var bottom = Color.Lerp(promo.Backdrop, Palette.Outline, 0.35f);
        back.Sprite = new Sprite(ProceduralTextures.VerticalGradient(4, 128, bottom, top, "reel-backdrop"));
        back.RaycastTarget = false;

        // A soft glow behind the tile.
        var glowTex = ProceduralTextures.RadialGradientDisc(128, new Color(1, 1, 1, 0.55f), new Color(1, 1, 1, 0f), 1f, "reel-glow");
        float band = withCaption ? size.Y * 0.2f : 0f;
        reel.tileSize = MathF.Min(size.Y - band - 24f, size.X * 0.5f);
        var centre = new Vector2(0, band * 0.5f);
        Ui.Picture("Glow", root.Transform, Ui.Centre, centre, new Vector2(reel.tileSize * 1.7f, reel.tileSize * 1.7f), new Sprite(glowTex));

        var emblem = Ui.Sprite(engine, promo.IconPath, () => null);
        for (int i = 0; i < Floaters; i++)
        {
            var f = Ui.Picture("Floater" + i, root.Transform, Ui.Centre, Vector2.Zero, new Vector2(64, 64), emblem, new Color(1, 1, 1, 0.4f));
            if (emblem == null) f.GameObject.SetActive(false);
            reel.floaters[i] = f;
        }

        reel.tile = Ui.Picture("Tile", root.Transform, Ui.Centre, centre, new Vector2(reel.tileSize, reel.tileSize),
            Ui.Sprite(engine, promo.TilePath, () => Ui.Panel(promo.Backdrop, Palette.Outline, 32, 5f, "tile")));

        var star = Ui.Sprite(engine, "UI/Common/star", () => null);
        for (int i = 0; i < reel.stars.Length; i++)
        {
            var s = Ui.Picture("Star" + i, root.Transform, Ui.Centre, Vector2.Zero, new Vector2(44, 44), star);
            if (star == null) s.GameObject.SetActive(false);
            reel.stars[i] = s;
        }

        if (withCaption)
        {
            var strip = Ui.Picture("Band", root.Transform, Ui.Bottom, new Vector2(0, band * 0.5f), new Vector2(size.X, band), null,
                new Color(0.12f, 0.08f, 0.24f, 0.55f));
            reel.caption = Ui.Label("Caption", strip.Transform, Ui.Centre, new Vector2(0, 2), new Vector2(size.X - 20, band),
                promo.Title, MathF.Min(band * 0.6f, 42f));
            reel.caption.WordWrap = false;
        }
        reel.Pose();
        return reel;
    }

    /// <summary>The video frame's size at scale 1, in canvas units.</summary>
    public static readonly Vector2 FrameSize = new(600, 360);

    /// <summary>
    /// Fills <paramref name="frame"/> (a <see cref="FrameSize"/> widget) with a framed film: the television frame
    /// picture over the film, its screen cut to the frame's window; or, while that picture is missing, a plain bezel.
    /// </summary>
    public static PromoReel BuildInFrame(GameEngine engine, Image frame, Promo promo)
    {
        const string art = "Ads/video_frame";
        bool hasArt = engine.Resources.HasFile(art, ".svg", ".png");
        // The frame picture's window: 532 × 278 units, 13 above the frame's middle.
        var screenPos = hasArt ? new Vector2(0, 13) : Vector2.Zero;
        var screenSize = hasArt ? new Vector2(532, 278) : FrameSize - new Vector2(36, 36);
        if (hasArt) frame.Color = Color.Clear;
        else
        {
            frame.Sprite = Ui.Panel(Color.FromHex("#241a45"), Palette.Outline, 30, 5f, "video-bezel");
            frame.Type = ImageType.Sliced;
        }
        var screen = Ui.Rect("Screen", frame.Transform, Ui.Centre, screenPos, screenSize);
        var reel = Build(engine, screen.Transform, screenSize, promo);
        if (hasArt) Ui.Picture("Art", frame.Transform, Ui.Centre, Vector2.Zero, FrameSize, engine.Resources.LoadSprite(art));
        return reel;
    }

    /// <summary>Moves the film on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds)
    {
        Clock += MathF.Max(0f, seconds);
        Pose();
    }

    /// <summary>Plays the film again from its start.</summary>
    public void Restart()
    {
        Clock = 0f;
        Pose();
    }

    void Pose()
    {
        float t = Clock;
        float band = caption != null ? size.Y * 0.2f : 0f;
        var centre = new Vector2(0, band * 0.5f);
        if (tile != null)
        {
            float pop = Ui.PopIn(t, 0.45f);
            float squash = 1f + 0.04f * MathF.Sin(t * 5.2f);
            tile.Transform.LocalScale = new Vector3(pop * squash, pop / squash, 1f);
            tile.RectTransform.AnchoredPosition = centre + new Vector2(0, 9f * MathF.Sin(t * 2.6f));
            tile.Transform.LocalEulerAngles = new Vector3(0, 0, 6f * MathF.Sin(t * 1.7f));
        }

        // Emblems rise from below the frame to above it, each on its own lane and pace.
        float h = size.Y + 80f;
        for (int i = 0; i < Floaters; i++)
        {
            var f = floaters[i];
            if (f == null) continue;
            float lane = (i + 0.5f) / Floaters - 0.5f;
            float speed = 38f + 11f * (i % 3);
            float y = ((t * speed + i * 97f) % h) - h * 0.5f;
            float x = lane * size.X * 0.92f + 10f * MathF.Sin(t * 1.3f + i);
            float s = 0.55f + 0.18f * (i % 3);
            f.RectTransform.AnchoredPosition = new Vector2(x, y);
            f.Transform.LocalScale = new Vector3(s, s, 1f);
        }

        for (int i = 0; i < stars.Length; i++)
        {
            var s = stars[i];
            if (s == null) continue;
            float angle = t * 0.8f + i * MathF.Tau / stars.Length;
            float r = tileSize * 0.72f;
            s.RectTransform.AnchoredPosition = centre + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r * 0.8f);
            float twinkle = 0.55f + 0.45f * Ui.Wave(t + i * 0.4f, 1.1f);
            s.Transform.LocalScale = new Vector3(twinkle, twinkle, 1f);
            s.Transform.LocalEulerAngles = new Vector3(0, 0, t * 40f + i * 30f);
        }
    }
}
