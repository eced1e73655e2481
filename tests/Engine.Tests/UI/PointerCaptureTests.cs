/*
 * Checks when a press belongs to the interface alone, so that gestures and the polled left button
 * hide it from game code. Scene stacks a capturing overlay over a level canvas and adds a
 * GameSide, which counts what leaks through. The tests press through the rig, change the scene
 * before or during the hold, and compare those counters with Input.PointerCaptured. The rule they
 * pin down is that capture is decided at the press and lasts through the release frame, whatever
 * happens to the overlay or the finger in between.
 */
namespace Fidgetorium.Engine.Tests.UI;

/// <summary>Counts what the game side can learn of the finger: gesture events and the polled left button.</summary>
sealed class GameSide : Component
{
    /// <summary>
    /// Gestures counts events, so one press can add several. The other three count frames, at most
    /// one each per Update.
    /// </summary>
    public int Gestures, Pressed, Held, Released;

    void Count(Gesture _) => Gestures++;

    protected internal override void OnEnable()
    {
        var g = Engine.Gestures;
        g.TouchStart += Count; g.TouchDown += Count; g.TouchUp += Count; g.Swipe += Count; g.Drag += Count; g.DragEnd += Count;
    }

    protected internal override void Update()
    {
        var input = Engine.Input;
        // The three ways of asking are joined with "or", so a leak through any one of them raises
        // the counter. A zero therefore clears them all at once.
        if (input.PointerPressed || input.GetMouseButtonDown(MouseButton.Left) || input.AnyKeyDown) Pressed++;
        if (input.PointerHeld || input.GetMouseButton(MouseButton.Left) || input.AnyKey) Held++;
        if (input.PointerReleased || input.GetMouseButtonUp(MouseButton.Left)) Released++;
    }
}

public class PointerCaptureTests
{
    /// <summary>An overlay canvas (order 100, its group capturing) over a level's own canvas, and the game side.</summary>
    sealed class Scene : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the engine exists by the time
        /// Scene() creates objects.
        /// </summary>
        public readonly UiRig Rig = new();
        public readonly CanvasGroup Group;
        public readonly Image Panel;
        public readonly PointerProbe Probe;
        public readonly GameSide Game;
        readonly Image levelButton;

        public Scene()
        {
            var level = Rig.Canvas("LevelUi", 0);
            // The offset of (-200, -300) units centres this button near (101, 227) px, clear of
            // the overlay panel, which starts at about x = 143 and y = 353. A press on it hits the
            // level canvas only.
            levelButton = UiRig.Widget<Image>("LevelButton", level, 120, 120, -200, -300);
            var overlay = Rig.Canvas("Overlay", 100);
            Group = overlay.GameObject.AddComponent<CanvasGroup>();
            Group.CapturesPointer = true;
            Panel = UiRig.Widget<Image>("Panel", overlay, 300, 300);
            Probe = Panel.GameObject.AddComponent<PointerProbe>();
            Game = new GameObject("Game").AddComponent<GameSide>();
            // Runs one frame before a test touches anything, so the setup is not mixed with the
            // first press.
            Rig.Step();
        }

        public Vector2 OnPanel => UiRig.Centre(Panel);
        public Vector2 OnLevelButton => UiRig.Centre(levelButton);
        /// <summary>
        /// This point is near the top left corner, outside both the panel and the level button.
        /// </summary>
        public Vector2 OnNothing => new(40, 900);
        public void Dispose() => Rig.Dispose();
    }

    /// <summary>What lies under the press, how the scene is set up for it, and whether the press is the interface's alone.</summary>
    public static TheoryData<string, bool> Presses => new()
    {
        { "overlay panel", true },
        { "label of the overlay (not a raycast target)", false },
        { "overlay that lets the pointer through", false },
        { "branch that starts a group of its own", false },
        { "overlay while pointer events are off", true },
        { "level's own button", false },
        { "nothing", false },
    };

    /// <summary>
    /// Each case changes one condition of the same press and drag. A widget taking the press is not
    /// enough for capture: the level's button is hit too, but no capturing group stands above it.
    /// </summary>
    [Theory, MemberData(nameof(Presses))]
    public void A_press_on_a_capturing_overlay_is_the_interfaces_alone_until_its_release(string under, bool captured)
    {
        using var s = new Scene();
        var at = s.OnPanel;
        switch (under)
        {
            case "label of the overlay (not a raycast target)": s.Panel.RaycastTarget = false; break;
            case "overlay that lets the pointer through": s.Group.BlocksRaycasts = false; break;
            case "branch that starts a group of its own":
                var own = s.Panel.GameObject.AddComponent<CanvasGroup>();
                // Ignoring parent groups cuts the panel off from the overlay's CapturesPointer,
                // and its own group does not set that flag.
                own.IgnoreParentGroups = true;
                break;
            // Turning off pointer events does not turn off capture: the overlay still shields the
            // game from the press.
            case "overlay while pointer events are off": s.Rig.Engine.UI.Enabled = false; break;
            case "level's own button": at = s.OnLevelButton; break;
            case "nothing": at = s.OnNothing; break;
        }

        s.Rig.Press(at);
        Assert.Equal(captured, s.Rig.Engine.Input.PointerCaptured);
        // Moving 60 px away and back gives the game drag gestures and held frames to notice, and
        // the finger ends where it began, so the widget can still click.
        s.Rig.MoveTo(at + new Vector2(60, 0), 4);
        s.Rig.MoveTo(at, 4);
        s.Rig.Release();
        Assert.Equal(captured, s.Rig.Engine.Input.PointerCaptured); // the release frame is still the interface's

        var g = s.Game;
        // Gesture and held counts depend on the number of frames, so each is cut to 0 or 1. The
        // question is only whether the game noticed anything of that kind.
        Assert.Equal(captured ? new[] { 0, 0, 0, 0 } : new[] { 1, 1, 1, 1 },
            new[] { Math.Min(g.Gestures, 1), Math.Min(g.Pressed, 1), Math.Min(g.Held, 1), Math.Min(g.Released, 1) });
        if (under == "overlay panel") Assert.Equal((1, 1, 1), (s.Probe.Downs, s.Probe.Ups, s.Probe.Clicks)); // the widget still gets it all

        // Capture is dropped in the first frame after the release frame, not in the release frame
        // itself.
        s.Rig.Step();
        Assert.False(s.Rig.Engine.Input.PointerCaptured);
    }

    [Fact]
    public void The_capture_outlives_the_overlay_and_the_next_press_elsewhere_is_the_games()
    {
        using var s = new Scene();
        s.Rig.Press(s.OnPanel);
        // The panel's parent is the overlay canvas object, so the capturing group disappears with
        // it. Were capture worked out afresh each frame, it would end here and the game would see
        // a held button.
        s.Panel.Transform.Parent!.GameObject.SetActive(false); // the overlay closes under the held finger
        s.Rig.MoveTo(s.OnNothing, 5); // and the finger drags on over the level
        s.Rig.Release();
        Assert.Equal((0, 0, 0, 0), (s.Game.Gestures, s.Game.Pressed, s.Game.Held, s.Game.Released));

        // No idle frame separates the release from this press, so a new press must be judged at
        // once by what lies under it.
        s.Rig.Tap(s.OnNothing);
        Assert.Equal((1, 1), (s.Game.Pressed, s.Game.Released));
        Assert.True(s.Game.Gestures >= 2); // touch start and touch up
    }

    [Fact]
    public void Other_buttons_and_the_position_stay_the_games_during_a_capture()
    {
        using var s = new Scene();
        var host = s.Rig.Host;
        // The rig's Finger writes only button 0, so it cannot press the right button. The host's
        // device replaces it before the press, and from here the host, not the rig, moves the
        // pointer and steps the frames.
        s.Rig.Engine.Input.Device = host.Device; // a device with every button
        var input = s.Rig.Engine.Input;
        host.Press(s.OnPanel);
        host.Step();
        host.MoveTo(s.OnPanel + new Vector2(30, 0));
        host.Step();
        Assert.True(input.PointerCaptured);
        Assert.Equal(s.OnPanel + new Vector2(30, 0), input.PointerPosition);
        Assert.Equal(new Vector2(30, 0), input.PointerDelta);
        // The left button is physically down at this point; AnyKey leaves it out because it is
        // captured.
        Assert.False(input.AnyKey);
        host.Device.SetButton(MouseButton.Right, true);
        host.Step();
        // Capture covers the left button only, so the right one also shows up in the "any" queries
        // while the left stays hidden.
        Assert.True(input.GetMouseButtonDown(MouseButton.Right) && input.AnyKeyDown && input.AnyKey);
        Assert.False(input.GetMouseButton(MouseButton.Left));
    }

    [Fact]
    public void Wiggling_a_finger_held_on_an_overlay_is_no_shake()
    {
        using var s = new Scene();
        void Wiggle()
        {
            // Swings of 180 px between frames, 90 px to each side, stay within the panel's half
            // width of about 127 px, so the finger never leaves the overlay.
            for (int i = 0; i < 12; i++) s.Rig.MoveTo(s.OnPanel + new Vector2(i % 2 == 0 ? 90 : -90, 0));
        }
        s.Rig.Press(s.OnPanel);
        Wiggle();
        Assert.False(s.Rig.Engine.Input.IsShaking);
        s.Rig.Release();
        // Repeating the movement proves that it is strong enough to count as a shake; without
        // that, the earlier false could merely mean the wiggle was too weak.
        Wiggle(); // the same movement with the finger up is a shake
        Assert.True(s.Rig.Engine.Input.IsShaking);
    }
}
