using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Services;
using Fidgetorium.Game.Services.Desktop;
using Fidgetorium.Game.Shell;

namespace Fidgetorium.Game.Tests;

/// <summary>
/// Everything a level can learn of the finger, counted: every gesture event of both kinds, and every frame the
/// pointer reads as pressed, held or released (as the levels that poll it read it). It survives scene loads, so a
/// release that reaches the next level is counted too.
/// </summary>
sealed class TouchCounter : Component
{
    public int Gestures, Polled;

    public static TouchCounter Install(GameEngine engine)
    {
        var go = new GameObject(engine, "TouchCounter");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<TouchCounter>();
    }

    public int Total => Gestures + Polled;

    void Count(Gesture _) => Gestures++;

    protected override void OnEnable()
    {
        var g = Engine.Gestures;
        g.TouchStart += Count; g.TouchDown += Count; g.TouchUp += Count;
        g.SwipeStart += Count; g.Swipe += Count; g.SwipeEnd += Count;
        g.DragStart += Count; g.Drag += Count; g.DragEnd += Count;
        g.Fingers.FingerDown += Count; g.Fingers.FingerUp += Count; g.Fingers.DragMove += Count; g.Fingers.FingerDragEnd += Count;
    }

    protected override void OnDisable()
    {
        var g = Engine.Gestures;
        g.TouchStart -= Count; g.TouchDown -= Count; g.TouchUp -= Count;
        g.SwipeStart -= Count; g.Swipe -= Count; g.SwipeEnd -= Count;
        g.DragStart -= Count; g.Drag -= Count; g.DragEnd -= Count;
        g.Fingers.FingerDown -= Count; g.Fingers.FingerUp -= Count; g.Fingers.DragMove -= Count; g.Fingers.FingerDragEnd -= Count;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.PointerPressed || input.PointerHeld || input.PointerReleased) Polled++;
        if (input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButton(MouseButton.Left) || input.GetMouseButtonUp(MouseButton.Left)) Polled++;
        if (input.AnyKeyDown) Polled++;
    }
}

/// <summary>
/// An overlay above a running level takes the whole touch that starts on it: the press, a drag away and back, and the
/// release that works its button. The level sees none of it, and a tap afterwards is the level's again.
/// </summary>
public class OverlayTouchTests
{
    /// <summary>
    /// Opens one overlay over the test level (playing, or frozen behind the menu); answers the widget to touch, how to
    /// tell that the touch worked on it, and how to get the overlay out of the way afterwards if the touch did not.
    /// </summary>
    public sealed record Case(string Name, Func<GameDriver, (GameObject Target, Func<bool> Worked, Action? Away)> Open, bool FromMenu = false)
    {
        public override string ToString() => Name;
    }

    static readonly Promo AnyPromo = PromoCatalog.All[0];

    static (GameObject, Func<bool>, Action?) House(GameDriver d, OverlayKind kind, string button, float wait)
    {
        var overlay = HouseOverlay.Show(d.Engine, kind, AnyPromo, null, null);
        d.Host.RunSeconds(wait);
        return (Named(overlay.GameObject, button), () => overlay.IsClosed, null);
    }

    static GameObject Named(GameObject root, string name)
    {
        foreach (var rt in root.GetComponentsInChildren<RectTransform>())
            if (rt.GameObject.Name == name && rt.GameObject.ActiveInHierarchy) return rt.GameObject;
        throw new InvalidOperationException($"no active {name} under {root.Name}");
    }

    public static TheoryData<Case> Overlays => new()
    {
        new("interstitial cross", d => House(d, OverlayKind.Interstitial, "Close", HouseOverlay.InterstitialCloseAfter + 0.4f)),
        new("interstitial play now", d => House(d, OverlayKind.Interstitial, "PlayButton", HouseOverlay.InterstitialCloseAfter + 0.4f)),
        new("interstitial backdrop", d =>
        {
            var overlay = HouseOverlay.Show(d.Engine, OverlayKind.Interstitial, AnyPromo, null, null);
            d.Host.RunSeconds(0.3f);
            return (Named(overlay.GameObject, "Dim"), () => !overlay.IsClosed, overlay.Close);
        }),
        new("rewarded video cross", d => House(d, OverlayKind.Rewarded, "Close", HouseOverlay.RewardedSeconds + 0.4f)),
        new("house video skip", d => House(d, OverlayKind.Video, "Skip", HouseOverlay.SkipAfterSeconds + 0.4f)),
        new("window video cross", d =>
        {
            bool closed = false;
            var window = WindowPromo.Show(d.Engine, 0, 80, 0.7f, AnyPromo, () => closed = true);
            d.Host.RunSeconds(0.3f);
            return (window.CloseButton!.GameObject, () => closed, null);
        }),
        new("banner strip", d =>
        {
            var banner = HouseBanner.Show(d.Engine, BannerPosition.Bottom, () => 0, null);
            d.Host.RunSeconds(0.3f);
            return (Named(banner.GameObject, "Strip"), () => banner.IsAlive, null);
        }),
        new("message window OK", d =>
        {
            d.Engine.Log.Error("a fault the player must see");
            d.Host.Step(2);
            Assert.True(Fw.Window()!.IsShowing);
            return (Named(Fw.Window()!.GameObject, "ok"), () => !Fw.Window()!.IsShowing, null);
        }),
        new("pause panel resume", d =>
        {
            d.Host.TapKey(Key.Escape);
            var shell = DesktopShell.instance!;
            Assert.True(shell.IsPaused);
            return (GameObject.Find(PausePanelView.ResumeName)!, () => !shell.IsPaused, null);
        }),
        new("white flash", d =>
        {
            d.Model.showBlackSplash();
            d.Host.Step(2);
            var flash = d.Model.blackSplash!;
            return (flash, () => !flash.ActiveSelf, null);
        }),
        new("result screen next", d =>
        {
            Fw.Finish(d, win: true);
            return (GameObject.Find("Button_next")!, () => d.User.level == 2 && TestLevel.Current is { isStart: true }, null);
        }),
        new("main menu play", d => (GameObject.Find("Button_play")!, () => TestLevel.Current is { isStart: true }, null), FromMenu: true),
    };

    [Theory, MemberData(nameof(Overlays))]
    public void A_touch_that_starts_on_an_overlay_never_reaches_the_level(Case overlay)
    {
        using var d = overlay.FromMenu ? Fw.Menu(Fw.Stage(1, 2, 3), Fw.Progress(1, 1)) : Fw.Playing(Fw.Stage(1, 2, 3), Fw.Progress(1, 1));
        var counter = TouchCounter.Install(d.Engine);
        var (target, worked, away) = overlay.Open(d);
        d.Host.Step();
        int before = counter.Total;

        var at = target.GetComponent<RectTransform>()!.GetScreenRect().Center;
        d.Host.Press(at);
        d.Host.Step(2);
        for (int i = 1; i <= 6; i++) { d.Host.MoveTo(at + new Vector2(8 * i, 0)); d.Host.Step(); } // a swipe away...
        for (int i = 5; i >= 0; i--) { d.Host.MoveTo(at + new Vector2(8 * i, 0)); d.Host.Step(); } // ...and back onto it
        d.Host.Release();
        d.Host.Step(3);
        d.Host.RunSeconds(1f); // a flash has faded, a closed overlay is gone, the next level is up

        Assert.True(worked(), $"the {overlay.Name} did not take its tap");
        Assert.Equal(before, counter.Total);
        Assert.False(d.Engine.Input.PointerCaptured);
        away?.Invoke();
        d.Host.RunSeconds(0.5f);

        // The next touch away from any overlay is the level's again.
        var free = new Vector2(d.Engine.Screen.Width * 0.5f, d.Engine.Screen.Height * 0.45f);
        Assert.False(d.Engine.UI.IsPointOverCapturingUI(free), "the free point is covered");
        d.Host.Tap(free);
        Assert.True(counter.Gestures > 0 && counter.Polled > 0);
    }
}

/// <summary>The two levels where closing an interstitial used to reach the game under it.</summary>
public class OverlayOverRealLevelTests
{
    static void TapWhenClosable(GameDriver d, HouseOverlay overlay, string button)
    {
        Assert.True(d.RunUntil(() => overlay.CanClose, 3f));
        d.Host.Step(20); // the close button has popped in
        var target = overlay.GameObject.GetComponentsInChildren<RectTransform>().First(r => r.GameObject.Name == button && r.GameObject.ActiveInHierarchy);
        d.Host.Tap(target.GetScreenRect().Center);
        Assert.True(d.RunUntil(() => overlay.IsClosed, 0.5f));
        d.Host.RunSeconds(0.5f);
    }

    [Fact]
    public void Closing_an_interstitial_over_the_glass_level_throws_no_ball()
    {
        using var rig = GlassRig.Play(GlassRig.Table(GlassRig.Round(5, ("pane", "-0.9#0.8", "0", ""))));
        Assert.True(rig.Host.RunUntil(() => rig.BallText == "5", 1f));
        var overlay = HouseOverlay.Show(rig.Engine, OverlayKind.Interstitial, PromoCatalog.All[0], null, null);
        TapWhenClosable(rig.Driver, overlay, "Close");
        Assert.Equal((5, 0), (rig.Game.SpNum, rig.Balls()));
        Assert.Equal("5", rig.BallText);
    }

    [Fact]
    public void Play_now_on_an_interstitial_over_the_dice_level_does_not_start_the_round()
    {
        using var rig = DiceRig.Play(DiceRig.Table(60, (1, 8, 0)));
        var overlay = HouseOverlay.Show(rig.Engine, OverlayKind.Interstitial, PromoCatalog.All[0], null, null);
        rig.WaitForRound();
        TapWhenClosable(rig.Driver, overlay, "PlayButton");
        Assert.False(rig.Game.isStart);
        Assert.True(rig.Game.guide_xuanzhuan!.ActiveSelf); // the round still shows its "tap" hint
        rig.StartRound(); // and the player's own tap starts it
    }
}
