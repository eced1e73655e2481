using System.Numerics;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.PencilSharpening;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Components;

/// <summary>
/// The countdown warning of a level: in the last ten seconds of the clock a soft glow round the screen's edges blinks,
/// 0.25 s on and 0.25 s off (two gentle flashes a second), until the match or the round is over (the result screen
/// is up, the level has decided its match, or the glass-wiping round-end flag is raised). In the pencil scene it also switches the swipe hints with
/// the player's first swipe. It reads the seconds from the countdown text the level base writes ("12s").
/// A level scene adds it with one line after building its interface: <c>UIManager.AddTo(engine, canvas);</c>
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>The blinking starts below this many seconds.</summary>
    public const int WarnBelow = 10;
    public const float OnSeconds = 0.25f, Period = 0.5f;
    /// <summary>How far the glow reaches in from each edge (canvas units) and its strongest opacity at the edge.</summary>
    public const float GlowDepth = 44f, GlowAlpha = 0.4f;
    public const string OverlayName = "CountdownWarning";

    /// <summary>The countdown text ("12s"). Set in the scene.</summary>
    public Text? time;
    /// <summary>The overlay that blinks. Set in the scene.</summary>
    public GameObject? show;
    public int open, open2;
    /// <summary>The pencil scene's old and new guide pictures (optional).</summary>
    public GameObject? GuideOld, GuideNew;
    /// <summary>The pencil scene's hint animation, switched on and off (optional).</summary>
    public SPAnimManager? ani;
    /// <summary>The pencil scene's teaching hints; entry 3 is the one shown before the first swipe (optional).</summary>
    public GameObject?[] teach = Array.Empty<GameObject?>();

    /// <summary>The warning is blinking (started and not stopped).</summary>
    public bool Blinking { get; private set; }

    /// <summary>
    /// Puts the warning on a level's interface: the edge glow over the whole canvas (taking no touches) and the
    /// manager reading the level's countdown text "tf_limitTime".
    /// </summary>
    public static UIManager AddTo(GameEngine engine, Canvas canvas)
    {
        var overlay = Ui.Rect(OverlayName, canvas.Transform, Ui.Centre, Vector2.Zero, new Vector2(Screen.CanvasWidth, 1136f));
        var tint = new Color(0.93f, 0.28f, 0.36f, GlowAlpha);
        // The side strips stop short of the top and bottom ones, so no pixel is covered twice.
        Edge(overlay.Transform, "top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1f), new Vector2(0, GlowDepth), Glow(engine, "warn_glow_top", false, true, tint));
        Edge(overlay.Transform, "bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0f), new Vector2(0, GlowDepth), Glow(engine, "warn_glow_bottom", false, false, tint));
        Edge(overlay.Transform, "left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0f, 0.5f), new Vector2(GlowDepth, -2 * GlowDepth), Glow(engine, "warn_glow_left", true, false, tint));
        Edge(overlay.Transform, "right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1f, 0.5f), new Vector2(GlowDepth, -2 * GlowDepth), Glow(engine, "warn_glow_right", true, true, tint));
        overlay.GameObject.SetActive(false);
        var manager = canvas.GameObject.AddComponent<UIManager>();
        manager.show = overlay.GameObject;
        manager.time = canvas.Transform.Find("tf_limitTime")?.GameObject.GetComponent<Text>();
        return manager;
    }

    /// <summary>A glow strip: strongest at one edge (the far one when <paramref name="reversed"/>), fading to nothing inward.</summary>
    static Sprite Glow(GameEngine engine, string name, bool horizontal, bool reversed, Color tint)
    {
        var made = engine.Resources.HasSpriteMaker(name) ? engine.Resources.LoadSprite(name) : null;
        if (made != null) return made;
        const int n = 32;
        var tex = new Texture2D(horizontal ? n : 2, horizontal ? 2 : n, name);
        for (int i = 0; i < tex.Pixels.Length; i++)
        {
            int along = horizontal ? i % n : i / 2;
            float k = 1f - along / (float)(n - 1);
            if (reversed) k = 1f - k;
            tex.Pixels[i] = tint.WithAlpha(tint.A * k * k).ToColor32();
        }
        tex.MarkAllDirty();
        var sprite = new Sprite(tex, name: name);
        engine.Resources.RegisterSprite(name, () => sprite);
        return sprite;
    }

    static void Edge(Transform overlay, string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Sprite glow)
    {
        var rt = Ui.Rect(name, overlay, min, Vector2.Zero, size, pivot);
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        var img = Ui.Picture(rt, glow);
        img.RaycastTarget = false;
    }

    protected override void OnEnable()
    {
        open = 0;
        open2 = 0;
        Blinking = false;
        if (show != null && show.GetComponent<RectTransform>() is { } rt)
        {
            float h = Screen.CanvasWidth / Engine.Screen.Width * Engine.Screen.Height;
            rt.SizeDelta = new Vector2(Screen.CanvasWidth, h);
            show.Transform.LocalPosition = new Vector3(0, (1136f - h) * 0.5f, 0);
        }
        GameStatic.Cur_Game_End = 0;
    }

    protected override void Update()
    {
        // The match or the round is over: the warning stops (whether the glow is on or between two flashes).
        if (Blinking && (GameEnd.I != null || GameStatic.Cur_Game_End == 1 || Level() is { MatchDecided: true }))
        {
            GameStatic.Cur_Game_End = 0;
            Blinking = false;
            Show(false);
        }
        if (Blinking) Blink();
        var model = Comm_GlobalModel.Loaded;
        if (model != null && model.isStop) return;

        if (SecondsLeft(time) is int left)
        {
            if (left < WarnBelow)
            {
                open = 1;
                if (open2 == 0) StartBlinking();
            }
            else if (open == 1 && open2 == 0) StartBlinking();
        }

        if (GuideOld != null)
        {
            if (GuideOld.ActiveSelf) Switch(true);
            else
            {
                Switch(false);
                if (GuideNew != null && GuideNew.ActiveSelf) GuideNew.SetActive(false);
            }
        }
        if (SPTouchManager.gameInstane is { } pencils)
        {
            if (pencils.TeachOpen == 0)
            {
                Switch(true);
                if (teach.Length > 3 && teach[3] is { ActiveSelf: false } line) line.SetActive(true);
            }
            else
            {
                foreach (var t in teach) if (t is { ActiveSelf: true }) t.SetActive(false);
                Switch(false);
            }
        }
    }

    BaseScene? level;

    BaseScene? Level()
    {
        if (level == null || !level.IsAlive) level = Engine.Objects.FindObjectOfType<BaseScene>();
        return level;
    }

    double blinkClock;

    void StartBlinking()
    {
        open = 0;
        open2 = 1;
        Blinking = true;
        blinkClock = 0;
        ShowOne();
    }

    /// <summary>
    /// The blink's clock in game time (a pause holds it): <see cref="ShowOne"/> at the start of every
    /// <see cref="Period"/>, <see cref="ShowTwo"/> <see cref="OnSeconds"/> later. Counted here rather than by delayed
    /// calls, so a blinking warning schedules nothing.
    /// </summary>
    void Blink()
    {
        blinkClock += Engine.Time.DeltaTime;
        bool on = blinkClock % Period < OnSeconds - 1e-4;
        if (on && show is { ActiveSelf: false }) ShowOne();
        else if (!on && show is { ActiveSelf: true }) ShowTwo();
    }

    /// <summary>Shows the glow (it goes again after <see cref="OnSeconds"/>).</summary>
    public void ShowOne() => Show(true);

    public void ShowTwo() => Show(false);

    void Show(bool on)
    {
        if (show != null && show.ActiveSelf != on) show.SetActive(on);
    }

    void Switch(bool on)
    {
        if (ani != null && ani.Enabled != on) ani.Enabled = on;
    }

    /// <summary>The whole seconds of a countdown text without its unit ("12s" → 12); null when it is not a number.</summary>
    public static int? SecondsLeft(Text? label)
    {
        if (label == null) return null;
        var s = label.Value.AsSpan();
        if (s.Length < 2) return null;
        return int.TryParse(s[..^1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : null;
    }
}
