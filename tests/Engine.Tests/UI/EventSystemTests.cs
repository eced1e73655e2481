
/*
 * Drives scripted taps, drags and hovers through a headless engine and checks which interface
 * object receives the pointer events and how it reacts. Each test builds a fresh UiRig, sizes its
 * widgets in canvas units, then places the finger in screen pixels and runs frames. Results are
 * read from the counters of a PointerProbe, from click listeners, from a widget's own state or
 * from queries on the engine's UI. On the default 540 x 960 screen one unit is 540 / 640 = 0.84375
 * px, so a centred 160-unit button reaches 67.5 px to either side of (270, 480).
 */
namespace Fidgetorium.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The button's half width is 80 units, or 67.5 px. An offset of 30 px therefore releases over
    /// it and still clicks, while 200 px releases well outside and must not.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]     // released where it was pressed
    [InlineData(30f, 1)]    // moved but still over the button
    [InlineData(200f, 0)]   // released outside
    public void Button_clicks_on_down_and_up_over_it(float releaseOffset, int clicks)
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var img = UiRig.Widget<Image>("ok", canvas, 160, 80);
        var button = img.GameObject.AddComponent<Button>();
        int fired = 0;
        button.OnClick.AddListener(() => fired++);

        var at = UiRig.Centre(button);
        rig.Press(at);
        // Three frames of movement lie between press and release, so the click is decided by where
        // the finger is let go and not by an unbroken stay at one point.
        rig.MoveTo(at + new Vector2(releaseOffset, 0), 3);
        rig.Release();

        Assert.Equal(clicks, fired);
    }

    /// <summary>
    /// The label is a child of the button with the same size, so it is the object hit, yet it has
    /// no click handler. The click has to travel up the parent chain to the Button.
    /// </summary>
    [Fact]
    public void A_label_over_a_button_passes_the_click_to_the_button()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var button = UiRig.Widget<Image>("btn", canvas, 160, 80).GameObject.AddComponent<Button>();
        var label = UiRig.Widget<Text>("label", button, 160, 80);
        label.Value = "OK";
        int fired = 0;
        button.OnClick.AddListener(() => fired++);

        rig.Tap(UiRig.Centre(button));

        // The finger stays where it tapped, so the hovered object can still be read after the
        // release. It is the label itself, which proves that the click did not reach the button by
        // a direct hit.
        Assert.Equal(label.GameObject, rig.Engine.UI.HoveredObject);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Topmost_widget_gets_the_event_by_sorting_order_then_sibling_order()
    {
        using var rig = new UiRig();
        // The front canvas is created first, so creation order cannot explain its win; only the
        // sorting order of 5 against 0 can.
        var front = rig.Canvas("front", order: 5);
        var back = rig.Canvas("back", order: 0);
        var a = UiRig.Widget<Image>("a", back, 200, 200).GameObject.AddComponent<PointerProbe>();
        var b = UiRig.Widget<Image>("b", back, 200, 200).GameObject.AddComponent<PointerProbe>();
        var top = UiRig.Widget<Image>("top", front, 100, 100).GameObject.AddComponent<PointerProbe>();

        var centre = new Vector2(270, 480);
        rig.Tap(centre);                        // inside all three: the higher canvas wins
        // 70 px is past the 42 px half width of "top" (50 units) but inside the 84 px of "a" and
        // "b" (100 units). That leaves two siblings on one canvas, where the later one is on top.
        rig.Tap(centre + new Vector2(70, 0));  // outside "top": the later sibling wins

        Assert.Equal((1, 1), (top.Downs, top.Clicks));
        Assert.Equal((1, 1), (b.Downs, b.Clicks));
        // "a" lies under both tap points, so a zero here shows that an event goes to the topmost
        // widget alone and is not repeated for those beneath.
        Assert.Equal(0, a.Downs);
    }

    public enum Blocker { NotRaycastTarget, Inactive, GraphicDisabled, GroupLetsThrough }

    /// <summary>
    /// The cover has the same place and size as the widget below and is the later sibling, so it
    /// would take the tap if left alone. Each case switches off one thing that makes it block.
    /// </summary>
    [Theory]
    [InlineData(Blocker.NotRaycastTarget)]
    [InlineData(Blocker.Inactive)]
    [InlineData(Blocker.GraphicDisabled)]
    [InlineData(Blocker.GroupLetsThrough)]
    public void Widgets_that_do_not_block_let_the_pointer_reach_the_one_below(Blocker how)
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var below = UiRig.Widget<Image>("below", canvas, 200, 200).GameObject.AddComponent<PointerProbe>();
        var coverImage = UiRig.Widget<Image>("cover", canvas, 200, 200);
        var cover = coverImage.GameObject.AddComponent<PointerProbe>();
        switch (how)
        {
            case Blocker.NotRaycastTarget: coverImage.RaycastTarget = false; break;
            case Blocker.Inactive: coverImage.GameObject.SetActive(false); break;
            case Blocker.GraphicDisabled: coverImage.Enabled = false; break;
            case Blocker.GroupLetsThrough: coverImage.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
        }

        rig.Tap(new Vector2(270, 480));

        // Both counts are needed: the cover must miss the press, and the widget below must receive
        // the whole tap, not merely be spared an obstacle.
        Assert.Equal(0, cover.Downs);
        Assert.Equal(1, below.Clicks);
    }

    [Fact]
    public void Drag_reaches_the_pressed_widget_with_deltas_even_off_it()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        // 60 units are about 51 px, so the finger leaves the knob after some 25 px, and most of
        // the moves happen off it. They still have to arrive, because the pressed widget keeps the
        // drag.
        var probe = UiRig.Widget<Image>("knob", canvas, 60, 60).GameObject.AddComponent<PointerProbe>();

        var at = UiRig.Centre(probe);
        rig.Press(at);
        for (int i = 1; i <= 20; i++) rig.MoveTo(at + new Vector2(0, 6 * i)); // ends 120 px away, far off the knob
        rig.Release();

        // The threshold (10 px) is crossed on the second move; that move and every later one are drags.
        Assert.Equal(1, probe.Begins);
        // Moves 1 to 20 put the finger 6, 12, ... 120 px from the press. The first is below the
        // threshold, so 20 - 1 = 19 drag events remain.
        Assert.Equal(19, probe.DragDeltas.Count);
        // The first drag event carries only its own frame's 6 px, not the 12 px gathered since the
        // press.
        Assert.All(probe.DragDeltas, d => Assert.Equal(new Vector2(0, 6), d));
        Assert.Equal(1, probe.Ends);
        Assert.Equal(1, probe.Ups);
        Assert.Equal(0, probe.Clicks); // released off it
    }

    [Fact]
    public void A_drag_taken_by_a_scroll_view_behind_a_button_cancels_its_click()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var view = UiRig.Widget<Image>("view", canvas, 300, 300).GameObject.AddComponent<ScrollRect>();
        // The content is 900 units high in a 300-unit view, which leaves room to scroll. Pivot and
        // anchors at its top edge make an anchored Y of 0 the unscrolled position, so the later
        // check reads the scroll distance directly.
        var content = UiRig.Rect("content", view, 300, 900);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        view.Content = content;
        view.Horizontal = false;
        // With inertia on, the content could go on moving after the finger stops, and the exact
        // position checks would depend on timing.
        view.Inertia = false;
        var btnRect = UiRig.Rect("btn", content, 200, 80);
        btnRect.AnchorMin = btnRect.AnchorMax = new Vector2(0.5f, 1f);
        // 100 units below the content's top puts the button's centre 50 units above the middle of
        // the view, so it is visible and can be hit.
        btnRect.AnchoredPosition = new Vector2(0, -100);
        btnRect.GameObject.AddComponent<Image>();
        var button = btnRect.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        rig.Step();

        var at = UiRig.Centre(button);
        // Guards the setup: if the button were not the object hit, the missing click further down
        // would prove nothing.
        Assert.Equal(button.GameObject, rig.Engine.UI.Raycast(at));
        rig.Press(at);
        rig.MoveTo(at + new Vector2(0, 30), 3);
        // Pixels are divided by the scale because anchored positions are in canvas units: 30 /
        // 0.84375 is about 35.56. The full 30 px count, including the part moved before the drag
        // threshold was passed.
        Assert.Equal(30f / rig.Scale, content.AnchoredPosition.Y, 3); // the content follows the finger up
        rig.MoveTo(at, 3);          // back over the button before letting go
        rig.Release();
        Assert.Equal(0, clicks);

        // The centre is read again because the button moves with the content. This second tap
        // shows that the cancelled click belonged to one press only and left the button usable.
        rig.Tap(UiRig.Centre(button));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hover_press_and_disabled_tint_the_button_graphic()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var img = UiRig.Widget<Image>("btn", canvas, 160, 80);
        var button = img.GameObject.AddComponent<Button>();
        var colors = ColorBlock.Default;
        // Without a fade the tint reaches its final colour within the frame of the state change,
        // so one step before each check is enough.
        colors.FadeDuration = 0;
        colors.Highlighted = Color.Yellow;
        colors.Pressed = Color.Red;
        colors.Disabled = Color.Gray;
        button.Colors = colors;
        var at = UiRig.Centre(button);

        // (5, 5) is the bottom left corner of the screen, far from the button, and gives the
        // normal tint to compare with.
        rig.Finger.Position = new Vector2(5, 5); rig.Step();
        Assert.Equal(Color.White, img.TintColor);
        rig.Finger.Position = at; rig.Step();
        Assert.Equal(Color.Yellow, img.TintColor);
        rig.Press(at);
        Assert.Equal(Color.Red, img.TintColor);
        rig.Release();
        button.Interactable = false;
        rig.Step();
        Assert.Equal(Color.Gray, img.TintColor);
        // A tap on the disabled button must not move it to a pressed or highlighted state.
        rig.Tap(at);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }

    /// <summary>
    /// The two taps differ only in the group's flag. A total of 2 would mean the first got through;
    /// 0 would mean that turning the flag back on did not revive the button.
    /// </summary>
    [Fact]
    public void A_canvas_group_that_is_not_interactable_silences_its_buttons()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var panel = UiRig.Rect("panel", canvas, 400, 400);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var button = UiRig.Widget<Image>("btn", panel, 160, 80).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        group.Interactable = false;
        rig.Tap(UiRig.Centre(button));
        group.Interactable = true;
        rig.Tap(UiRig.Centre(button));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pointer_over_ui_is_reported_for_graphics_only()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        UiRig.Widget<Image>("btn", canvas, 100, 100);
        UiRig.Rect("empty", canvas, 600, 600); // a rectangle without a graphic is not hit

        rig.Finger.Position = new Vector2(270, 480); rig.Step();
        Assert.True(rig.Engine.UI.IsPointerOverUI);
        // 220 px above the centre is inside the empty rectangle, which reaches 300 units or about
        // 253 px, but far outside the image's 42 px. Only a rectangle without a graphic lies
        // there.
        rig.Finger.Position = new Vector2(270, 700); rig.Step();
        Assert.False(rig.Engine.UI.IsPointerOverUI);
        // Asks about a point the finger has already left, so the answer cannot come from the
        // current pointer position.
        Assert.True(rig.Engine.UI.IsPointOverUI(new Vector2(270, 480)));
    }

    [Fact]
    public void Points_outside_a_mask_do_not_hit_its_children()
    {
        // A screen 640 px wide makes one unit one pixel, so the offsets below compare directly
        // with the sizes: the window reaches 50 px from the centre, its child 200 px.
        using var rig = new UiRig(640, 1136);
        var canvas = rig.Canvas();
        var window = UiRig.Rect("window", canvas, 100, 100);
        window.GameObject.AddComponent<RectMask2D>();
        var wide = UiRig.Widget<Image>("wide", window, 400, 50).GameObject.AddComponent<PointerProbe>();

        rig.Tap(new Vector2(320 + 30, 568));   // inside the window
        rig.Tap(new Vector2(320 + 150, 568));  // on the child, but clipped away

        Assert.Equal(1, wide.Downs);
    }

    /// <summary>
    /// The child is nested in the panel, so moving onto it keeps the panel hovered. An exit and a
    /// second enter on the panel at that moment would raise its counts to 2.
    /// </summary>
    [Fact]
    public void Hover_enters_and_exits_the_whole_branch_once()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var panel = UiRig.Widget<Image>("panel", canvas, 300, 300).GameObject.AddComponent<PointerProbe>();
        var child = UiRig.Widget<Image>("child", panel, 50, 50).GameObject.AddComponent<PointerProbe>();

        rig.Finger.Position = new Vector2(270 + 100, 480); rig.Step(); // over the panel only
        rig.Finger.Position = new Vector2(270, 480); rig.Step();       // over the child, still inside the panel
        rig.Finger.Position = new Vector2(5, 5); rig.Step();           // off both

        Assert.Equal((1, 1), (panel.Enters, panel.Exits));
        Assert.Equal((1, 1), (child.Enters, child.Exits));
    }

    [Fact]
    public void An_exception_in_a_click_listener_is_logged_and_others_still_run()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var button = UiRig.Widget<Image>("btn", canvas, 160, 80).GameObject.AddComponent<Button>();
        int after = 0;
        // The throwing listener is added first, so the second one runs only if the exception is
        // caught per listener and not around the whole list.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);
        var logged = new List<LogEntry>();
        rig.Engine.Log.MessageReceived += e => logged.Add(e);

        rig.Tap(UiRig.Centre(button));

        Assert.Equal(1, after);
        Assert.Contains(logged, e => e.Type == LogType.Exception && e.Message.Contains("boom"));
    }
}
