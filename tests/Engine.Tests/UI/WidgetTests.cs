
/*
 * Drives sliders, scroll views, buttons and layout groups through simulated pointer input and
 * frames, then checks their values, anchors and rectangles. Each test creates its own UiRig,
 * disposes of it at the end, and builds a small widget tree under that rig's canvas. It then acts
 * through the pointer, through property setters or through a direct layout pass. MakeSlider and
 * MakeList supply the shared trees, whose round sizes let expected values be worked out by hand.
 */
namespace Fidgetorium.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>A 400 × 40 slider with a stretched track holding a fill and a handle, on a 1 px per unit screen.</summary>
    static (Slider slider, RectTransform fill, RectTransform handle) MakeSlider(UiRig rig, SliderDirection dir)
    {
        var canvas = rig.Canvas();
        bool horizontal = dir is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // Width and height swap with the direction, so the axis the handle travels is 400 long
        // either way and one pointer offset means the same fraction.
        var slider = UiRig.Widget<Image>("slider", canvas, horizontal ? 400 : 40, horizontal ? 40 : 400).GameObject.AddComponent<Slider>();
        var track = UiRig.Rect("track", slider, 0, 0);
        // Corner-to-corner anchors with zero size make the track as large as the slider, so
        // anchors inside it are fractions of the full length.
        track.AnchorMin = Vector2.Zero; track.AnchorMax = Vector2.One;
        var fill = UiRig.Rect("fill", track, 0, 0);
        fill.GameObject.AddComponent<Image>();
        var handle = UiRig.Rect("handle", track, 20, 20);
        handle.GameObject.AddComponent<Image>();
        slider.Direction = dir;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MaxValue = 10;
        // Set before a test adds its listener, so this setup is not among the changes that test
        // records.
        slider.Value = 0;
        return (slider, fill, handle);
    }

    /// <summary>
    /// The press starts at the centre, 200 of 400, and a range of 0 to 10 makes each 40 units worth
    /// 1. RightToLeft measures from the right edge, so 100 further right leaves 100 of 400, or 2.5.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 100f, 7.5f)]     // 300 of 400 from the left
    [InlineData(SliderDirection.RightToLeft, 100f, 2.5f)]
    [InlineData(SliderDirection.BottomToTop, 100f, 7.5f)]
    [InlineData(SliderDirection.LeftToRight, 500f, 10f)]      // past the end: clamped
    public void Dragging_a_slider_sets_its_value_from_the_pointer(SliderDirection dir, float towardEnd, float expected)
    {
        using var rig = new UiRig(640, 1136);
        var (slider, _, _) = MakeSlider(rig, dir);
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        bool horizontal = dir is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var start = UiRig.Centre(slider);
        var offset = horizontal ? new Vector2(towardEnd, 0) : new Vector2(0, towardEnd);

        rig.Press(start);
        Assert.Equal(5f, slider.Value, 3); // pressing at the middle jumps there
        rig.MoveTo(start + offset, 4);
        rig.Release();

        Assert.Equal(expected, slider.Value, 3);
        // Only the last notification is compared, because the press and the steps of the move may
        // report values in between.
        Assert.Equal(expected, changes[^1], 3);
    }

    [Fact]
    public void Slider_moves_the_fill_and_handle_anchors_to_its_value()
    {
        using var rig = new UiRig(640, 1136);
        var (slider, fill, handle) = MakeSlider(rig, SliderDirection.LeftToRight);

        slider.Value = 2.5f;

        Assert.Equal(new Vector2(0, 0), fill.AnchorMin);
        Assert.Equal(new Vector2(0.25f, 1), fill.AnchorMax);
        Assert.Equal(100f, fill.Size.X, 3);
        // Both X anchors meet at one point, so the handle moves without stretching, while the
        // fill's anchors spread from 0 to 0.25.
        Assert.Equal(0.25f, handle.AnchorMin.X);
        Assert.Equal(0.25f, handle.AnchorMax.X);
        // A quarter of 400 puts the handle 100 from the left edge, which is 100 short of the
        // centre at 200.
        Assert.Equal(UiRig.Centre(slider).X - 100f, handle.ScreenPosition.X, 3);
    }

    [Theory]
    [InlineData(false, 3.7f, 3.7f)]
    [InlineData(true, 3.7f, 4f)]
    [InlineData(false, -2f, 0f)]
    [InlineData(false, 12f, 10f)]
    public void Slider_value_is_clamped_and_optionally_whole(bool whole, float set, float expected)
    {
        using var rig = new UiRig();
        var (slider, _, _) = MakeSlider(rig, SliderDirection.LeftToRight);
        // Set before the value, so the assignment below is what has to round: 3.7 becomes 4, where
        // truncation would give 3.
        slider.WholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Slider_ignores_the_pointer_when_not_interactable()
    {
        using var rig = new UiRig(640, 1136);
        var (slider, _, _) = MakeSlider(rig, SliderDirection.LeftToRight);
        slider.Interactable = false;
        // The tap is off centre, where an interactable slider would read 7.5, so a value still at
        // 0 shows that the tap had no effect.
        rig.Tap(UiRig.Centre(slider) + new Vector2(100, 0));
        Assert.Equal(0f, slider.Value);
    }

    /// <summary>A 300-unit viewport with 1000-unit content pinned at its top, on a 1 px per unit screen.</summary>
    static (ScrollRect view, RectTransform content) MakeList(UiRig rig)
    {
        var canvas = rig.Canvas();
        var view = UiRig.Widget<Image>("view", canvas, 300, 300).GameObject.AddComponent<ScrollRect>();
        var content = UiRig.Rect("content", view, 300, 1000);
        // With anchors and pivot at the top, an anchored Y of 0 shows the top of the list, and Y
        // grows as the content moves up. The furthest it can go is 1000 - 300 = 700.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        view.Content = content;
        view.Horizontal = false;
        rig.Step();
        return (view, content);
    }

    [Theory]
    [InlineData(200f, 200f)]    // drag up: content follows
    [InlineData(1200f, 700f)]   // far up: stops with its bottom at the viewport's bottom
    [InlineData(-200f, 0f)]     // down from the top: already at its end
    public void Scroll_view_follows_the_drag_and_clamps(float dragUp, float expectedY)
    {
        using var rig = new UiRig(640, 1136);
        var (view, content) = MakeList(rig);
        // Without inertia the content rests where the drag left it; a glide after the release
        // would add to the distance.
        view.Inertia = false;
        var at = UiRig.Centre(view);

        rig.Press(at);
        rig.MoveTo(at + new Vector2(30, dragUp), 10); // sideways movement is ignored
        rig.Release();

        Assert.Equal(new Vector2(0, expectedY), content.AnchoredPosition);
    }

    [Fact]
    public void Scroll_view_glides_after_a_flick_then_stops_inside_its_bounds()
    {
        using var rig = new UiRig(640, 1136);
        var (view, content) = MakeList(rig);
        var at = UiRig.Centre(view);

        rig.Press(at);
        rig.MoveTo(at + new Vector2(0, 100), 5);
        rig.Release();
        float released = content.AnchoredPosition.Y;
        rig.Step(3);
        Assert.True(content.AnchoredPosition.Y > released, "keeps moving after the release");
        Assert.True(view.Velocity.Y > 0);

        rig.Step(600);
        // Exact equality needs the velocity to reach zero within the 600 frames, not merely to
        // become small.
        Assert.Equal(Vector2.Zero, view.Velocity);
        // The lower bound also rules out the content sliding back below the point of release.
        Assert.InRange(content.AnchoredPosition.Y, released, 700f);
    }

    [Fact]
    public void Mouse_wheel_scrolls_and_normalized_position_reads_the_place()
    {
        using var rig = new UiRig(640, 1136);
        var (view, content) = MakeList(rig);
        // The normalized position runs opposite to the anchored Y: 1 is the top (Y = 0) and 0 is
        // the bottom (Y = 700).
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3); // top shown

        // The pointer is placed over the view with nothing pressed, so the movement comes from the
        // wheel and not from a drag.
        rig.Finger.Position = UiRig.Centre(view);
        rig.Engine.UI.QueueScroll(-2f); // towards the user: further down the list
        rig.Step();
        Assert.Equal(2 * view.ScrollSensitivity, content.AnchoredPosition.Y, 3);

        // No frame is stepped between setting and reading, so the setter itself must move the
        // content: (1 - 0.5) × 700 = 350 for the half-way case.
        view.VerticalNormalizedPosition = 0f;
        Assert.Equal(700f, content.AnchoredPosition.Y, 3);
        view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(350f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Button_press_scale_squashes_while_held_and_springs_back()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var button = UiRig.Widget<Image>("btn", canvas, 160, 80).GameObject.AddComponent<Button>();
        button.PressScale = 0.8f;
        var at = UiRig.Centre(button);

        rig.Press(at);
        rig.Step(30);
        Assert.Equal(0.8f, button.Transform.LocalScale.X, 2);
        rig.Release();
        rig.Step(60);
        // Compared exactly, so the spring must finish at full scale within 60 frames; the held
        // scale above only has to be within two decimals.
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void Grid_lays_cells_out_in_rows_and_fits_its_height()
    {
        using var rig = new UiRig(640, 1136);
        var canvas = rig.Canvas();
        var grid = UiRig.Rect("levels", canvas, 400, 10);
        // A top pivot keeps the upper edge in place, so fitting the height extends the grid
        // downwards from its initial 10.
        grid.Pivot = new Vector2(0.5f, 1f);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 60);
        layout.Spacing = new Vector2(20, 10);
        layout.Padding = new Padding(10, 10, 5, 5);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        layout.FitHeight = true;
        var cells = new RectTransform[5];
        // The cells start at 1 × 1, so their final 100 × 60 can only come from the layout.
        for (int i = 0; i < 5; i++) cells[i] = UiRig.Rect("cell" + i, grid, 1, 1);

        rig.Engine.UI.UpdateLayout();

        var g = grid.GetScreenRect();
        Assert.Equal(5 + 60 + 10 + 60 + 5, g.Height, 3);
        // Index 4 in three columns is row 1, column 1, counting from zero. Its left edge is one
        // cell and gap (100 + 20) past the padding of 10, and its top is 60 + 10 below the padding
        // of 5.
        var c4 = cells[4].GetScreenRect(); // second row, second column
        Assert.Equal(g.XMin + 10 + 120, c4.XMin, 3);
        Assert.Equal(g.YMax - 5 - 70, c4.YMax, 3);
        Assert.Equal(new Vector2(100, 60), cells[4].Size);
    }

    [Fact]
    public void Vertical_layout_stacks_children_at_full_width()
    {
        using var rig = new UiRig(640, 1136);
        var canvas = rig.Canvas();
        var list = UiRig.Rect("list", canvas, 300, 500);
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8;
        var a = UiRig.Rect("a", list, 50, 40);
        var b = UiRig.Rect("b", list, 50, 60);

        rig.Engine.UI.UpdateLayout();

        var top = list.GetScreenRect().YMax;
        Assert.Equal(top, a.GetScreenRect().YMax, 3);
        // The first child keeps its height of 40 and the spacing adds 8, so the second starts 48
        // down; only the width is stretched, from 50 to 300.
        Assert.Equal(top - 48, b.GetScreenRect().YMax, 3);
        Assert.Equal(300f, b.Size.X, 3);
    }
}
