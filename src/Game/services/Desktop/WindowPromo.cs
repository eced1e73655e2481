using System.Numerics;

using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Services.Desktop;

/// <summary>
/// The native windowed video: a small framed film of one of the game's mini-games, looping at a place on the
/// screen until it is removed (or the player closes it with its cross). Its frame takes presses; the rest of the
/// screen stays the game's.
/// </summary>
public sealed class WindowPromo : Component
{
    /// <summary>The film's frame at scale 1, in canvas units.</summary>
    public static Vector2 FrameSize => PromoReel.FrameSize;
    /// <summary>Seconds of one loop of the film.</summary>
    public const float LoopSeconds = 6f;

    PromoReel? reel;
    float loopClock;
    Action? closedByPlayer;

    public RectTransform? Frame { get; private set; }
    public Button? CloseButton { get; private set; }

    /// <summary>
    /// Shows the window with its frame's bottom centre at (<paramref name="x"/>, <paramref name="y"/>) canvas units from
    /// the bottom centre of the screen, the frame scaled by <paramref name="scale"/>.
    /// </summary>
    public static WindowPromo Show(GameEngine engine, float x, float y, float scale, Promo promo, Action? closedByPlayer)
    {
        var canvas = Ui.PersistentCanvas(engine, "WindowVideo", HouseOverlay.CanvasOrder);
        var window = canvas.GameObject.AddComponent<WindowPromo>();
        window.closedByPlayer = closedByPlayer;

        var frame = Ui.Widget<Image>("Frame", canvas.Transform, Ui.Bottom, Vector2.Zero, FrameSize);
        window.Frame = frame.RectTransform;
        window.Place(x, y, scale);
        window.reel = PromoReel.BuildInFrame(engine, frame, promo);
        Ui.Badge("AdBadge", frame.Transform, Ui.TopLeft, new Vector2(74, -52), new Vector2(64, 34), "AD", Palette.Sun, 22);
        window.CloseButton = Ui.RoundButton(engine, "Close", frame.Transform, Ui.TopRight, new Vector2(-10, -10), "orange", "icon_close", null, size: 72);
        window.CloseButton.PressScale = 0.9f;
        window.CloseButton.OnClick.AddListener(window.CloseByPlayer);
        return window;
    }

    /// <summary>Moves the window (a second call of the native method while it shows).</summary>
    public void Place(float x, float y, float scale)
    {
        if (Frame == null) return;
        if (!(scale > 0f) || float.IsInfinity(scale)) scale = 1f;
        Frame.Pivot = new Vector2(0.5f, 0f);
        Frame.AnchoredPosition = new Vector2(x, y);
        Frame.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    protected override void Update()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        loopClock += dt;
        reel?.Advance(dt);
        if (loopClock >= LoopSeconds)
        {
            loopClock = 0f;
            reel?.Restart();
        }
    }

    void CloseByPlayer()
    {
        var action = closedByPlayer;
        closedByPlayer = null;
        GameObject.Destroy(GameObject);
        action?.Invoke();
    }
}
