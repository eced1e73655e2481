
/*
 * Checks how anchors, pivot, size and anchored position turn into screen rectangles, and how
 * screen points are turned back into local ones. Canvas units are fixed by width: a canvas is 640
 * units wide on any tested screen, so a unit is screen width / 640 pixels and the canvas height
 * follows the aspect. Screen Y grows upwards, which is why distances from the top are subtracted
 * from the screen height. The tests build rectangles with UiRig and read them back without
 * stepping frames.
 */
namespace Fidgetorium.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The tolerance is an absolute 0.001, in whatever unit the caller compares, to absorb float
    /// rounding in the scaling.
    /// </summary>
    static void Near(float expected, float actual, float eps = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < eps, $"expected {expected}, got {actual}");

    // Expected edges are in canvas units measured from the canvas's left and top edges, so the same case
    // must land on the same place of both 9:16 screens, only scaled.
    [Theory]
    //          screen     anchor     pivot   size      anchored   left   top  (units from canvas left/top)
    [InlineData(540, 960, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, 270, 543.889f)]
    [InlineData(720, 1280, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, 270, 543.889f)]
    [InlineData(540, 960, 0f, 1f, 0f, 1f, 200, 100, 10, -20, 10, 20)]
    [InlineData(720, 1280, 0f, 1f, 0f, 1f, 200, 100, 10, -20, 10, 20)]
    [InlineData(540, 960, 1f, 0f, 1f, 0f, 64, 64, -8, 8, 568, 1065.778f)]
    [InlineData(720, 1280, 0.5f, 1f, 0.5f, 1f, 300, 80, 0, -40, 170, 40)]
    public void Anchors_and_pivot_give_the_screen_rectangle(int sw, int sh, float ax, float ay, float px, float py,
        float w, float h, float x, float y, float left, float top)
    {
        using var rig = new UiRig(sw, sh);
        var canvas = rig.Canvas();
        var rt = UiRig.Rect("box", canvas, w, h);
        rt.AnchorMin = rt.AnchorMax = new Vector2(ax, ay);
        rt.Pivot = new Vector2(px, py);
        rt.AnchoredPosition = new Vector2(x, y);

        float s = sw / 640f;
        // Fifth case: the box hangs from the bottom right corner, so its left edge is 640 - 8 - 64
        // = 568. The canvas is 960 / 540 * 640 = 1137.778 units high, and the box's top is 8 + 64
        // = 72 above the bottom, so 1065.778 from the top.
        var r = rt.GetScreenRect();
        Near(left * s, r.XMin);
        Near(sh - top * s, r.YMax);
        Near(w * s, r.Width);
        Near(h * s, r.Height);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(600, 800)]
    public void Stretched_anchors_follow_the_canvas_height_of_the_screen_aspect(int sw, int sh)
    {
        using var rig = new UiRig(sw, sh);
        var canvas = rig.Canvas();
        // With stretched anchors the size is added to the parent's, so negative values shrink the
        // panel: -40 leaves 20 units free at left and right, -60 leaves 30 at top and bottom.
        var rt = UiRig.Rect("panel", canvas, -40, -60);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;

        // For 600 x 800 this gives 640 / 600 * 800 = 853.33 units; only the height changes with
        // the aspect.
        Near(640f / sw * sh, canvas.RectTransform.Size.Y);
        float s = sw / 640f;
        var r = rt.GetScreenRect();
        Near(20 * s, r.XMin);
        Near(30 * s, r.YMin);
        Near(sw - 20 * s, r.XMax);
        Near(sh - 30 * s, r.YMax);
    }

    [Fact]
    public void Anchored_position_is_kept_when_the_screen_changes_aspect()
    {
        using var rig = new UiRig(540, 960);
        var canvas = rig.Canvas();
        var rt = UiRig.Rect("corner", canvas, 50, 50);
        rt.AnchorMin = rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(1, 1);
        rt.AnchoredPosition = new Vector2(-10, -10);

        rig.Engine.Screen.Resize(600, 800);
        // No frame runs after the resize, so the layout has to be brought up to date by hand
        // before the rectangle is read.
        rig.Engine.UI.UpdateLayout();

        float s = 600 / 640f;
        var r = rt.GetScreenRect();
        Near(600 - 10 * s, r.XMax);
        Near(800 - 10 * s, r.YMax);
        Assert.Equal(new Vector2(-10, -10), rt.AnchoredPosition);
    }

    [Fact]
    public void Screen_position_is_the_pivot_in_pixels_and_a_top_left_pivot_places_the_corner()
    {
        using var rig = new UiRig(540, 960);
        var canvas = rig.Canvas();
        var box = UiRig.Rect("box", canvas, 400, 300);
        box.Pivot = new Vector2(0, 1);
        float w = 400 * rig.Scale, h = 300 * rig.Scale;
        // With a top left pivot, the point half a width left of and half a height above the
        // screen's middle should centre the box. Here w = 337.5 and h = 253.125, which gives
        // (101.25, 606.5625).
        var point = new Vector2(540 / 2 - w * 0.5f, h * 0.5f + 960 / 2);

        box.SetScreenPosition(point);

        var r = box.GetScreenRect();
        Near(point.X, r.XMin);
        Near(point.Y, r.YMax);
        Near(270, r.Center.X);
        Near(480, r.Center.Y);
        Assert.Equal(point, box.ScreenPosition);
        // The transform's world position is the pivot in screen pixels, the same value
        // ScreenPosition reports.
        Assert.Equal(point, new Vector2(box.Transform.Position.X, box.Transform.Position.Y));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f)]       // on the pivot
    [InlineData(10f, 1f, 0f, 10f, 0f)]     // 10 px right → 10 / (scale) units right
    [InlineData(10f, 2f, 0f, 5f, 0f)]      // scale 2 halves the local distance
    [InlineData(10f, 1f, 90f, 0f, -10f)]   // turned 90° anticlockwise: screen right is local down
    public void Screen_to_local_undoes_position_scale_and_z_rotation(float dxPx, float scale, float degrees, float lx, float ly)
    {
        using var rig = new UiRig(640, 1136); // one pixel per unit
        var canvas = rig.Canvas();
        var rt = UiRig.Rect("r", canvas, 100, 40, 50, 60);
        rt.Transform.LocalScale = new Vector3(scale, scale, 1);
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        // Read after scaling and turning, both of which act around the pivot. The offset of (50,
        // 60) keeps the pivot off the canvas centre, so a conversion that forgot the position
        // would fail.
        var pivot = rt.ScreenPosition;

        Assert.True(rt.ScreenToLocal(pivot + new Vector2(dxPx, 0), out var local));
        Near(lx, local.X);
        Near(ly, local.Y);
    }

    [Fact]
    public void Contains_respects_rotation_of_the_rectangle()
    {
        using var rig = new UiRig(640, 1136);
        var canvas = rig.Canvas();
        var bar = UiRig.Rect("bar", canvas, 200, 20);
        var c = bar.ScreenPosition;
        // The bar reaches 100 px along its length and 10 px across it, so a point 90 px away is
        // inside in one direction only. A quarter turn around the centre must swap the two
        // answers.
        Assert.True(bar.Contains(c + new Vector2(90, 0)));
        Assert.False(bar.Contains(c + new Vector2(0, 90)));

        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.False(bar.Contains(c + new Vector2(90, 0)));
        Assert.True(bar.Contains(c + new Vector2(0, 90)));
    }

    [Fact]
    public void Size_of_a_child_follows_a_stretched_parent()
    {
        using var rig = new UiRig(640, 1136);
        var canvas = rig.Canvas();
        var parent = UiRig.Rect("p", canvas, 300, 200);
        var child = UiRig.Rect("c", parent, -20, 10);
        child.AnchorMin = new Vector2(0, 0.5f);
        child.AnchorMax = new Vector2(1, 0.5f);
        // The width stretches with the parent, 300 - 20 = 280. The vertical anchors coincide, so
        // the height is simply the 10 given.
        Assert.Equal(new Vector2(280, 10), child.Size);

        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        Assert.Equal(new Vector2(100, 10), child.Size);
        // The anchors still span the parent's 300 units, so a width of 100 has to be stored as 100
        // - 300 = -200.
        Assert.Equal(-200f, child.SizeDelta.X);
    }
}
