
/*
 * Reads the commands the interface emits for small widget trees built with UiRig, so layout,
 * colour and order are checked without rendering. Widgets sit at the screen centre by default and
 * y points up; on a 640 × 1136 screen one unit is one pixel and the centre is (320, 568), while
 * other sizes are multiplied by the rig's scale. Commands are listed in painting order, later ones
 * on top. Most tests take a list from rig.Draw; the allocation test fills and reuses its own.
 */
namespace Fidgetorium.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Returns the one command of the given kind and fails the test when there is none or a second
    /// one, so callers also assert that nothing extra of that kind was drawn.
    /// </summary>
    static CanvasCommand Only(CanvasDrawList list, CanvasCommandKind kind)
    {
        CanvasCommand? found = null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Kind == kind) { Assert.Null(found); found = list[i]; }
        Assert.NotNull(found);
        return found!.Value;
    }

    /// <summary>
    /// Width is the sum of the letter widths times the font size: "a b" at 20 gives (0.55 + 0.28 +
    /// 0.55) × 20 = 27.6. With several lines the widest counts, so "abcd" at 10 gives 22.
    /// </summary>
    [Theory]
    [InlineData("abc", 20f, 33f)]       // three Latin letters at 0.55 em
    [InlineData("a b", 20f, 27.6f)]     // a space is 0.28 em
    [InlineData("信息", 30f, 60f)]       // CJK at a full em
    [InlineData("ab\nabcd", 10f, 22f)]  // the widest line
    public void Preferred_width_is_measured_by_the_engine_measurer(string s, float size, float expected)
    {
        using var rig = new UiRig();
        var text = UiRig.Widget<Text>("t", rig.Canvas(), 10, 10);
        text.Value = s;
        text.FontSize = size;
        Assert.Equal(expected, text.PreferredWidth, 3);
    }

    /// <summary>
    /// At size 10 a Latin letter is 5.5 wide and a CJK one 10. "aaaa bbbb" measures 46.8, so it
    /// fits in 100 but not in 40; a width of 25 holds four Latin letters or two CJK ones.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb", 100f, 1)]
    [InlineData("aaaa bbbb", 40f, 2)]        // wraps at the space
    [InlineData("aaaaaaaaaaaa", 25f, 3)]     // a word too wide for a line breaks inside (4 letters a line)
    [InlineData("信息信息信息", 25f, 3)]       // CJK breaks anywhere (2 a line)
    [InlineData("a\n\nb", 100f, 3)]          // blank line kept
    public void Text_wraps_to_the_rectangle_width(string s, float width, int lines)
    {
        using var rig = new UiRig(640, 1136);
        var text = UiRig.Widget<Text>("t", rig.Canvas(), width, 100);
        text.Value = s;
        text.FontSize = 10;
        Assert.Equal(lines, text.LineCount);
        Assert.Equal(lines * 12f, text.PreferredHeight, 3); // 1.2 em per line
    }

    /// <summary>
    /// Offsets from the screen centre to the text's top-left corner, before scaling. The rectangle
    /// spans −100..100 by −50..50 and the text is 22 × 24, so right alignment starts at 100 − 22 =
    /// 78, centring at −11, and the lower anchor puts the top at −50 + 24 = −26.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 50f)]
    [InlineData(TextAnchor.UpperCenter, -11f, 50f)]
    [InlineData(TextAnchor.UpperRight, 78f, 50f)]
    [InlineData(TextAnchor.MiddleLeft, -100f, 12f)]
    [InlineData(TextAnchor.MiddleCenter, -11f, 12f)]
    [InlineData(TextAnchor.LowerRight, 78f, -26f)]
    public void Text_lines_are_aligned_in_the_rectangle(TextAnchor alignment, float left, float top)
    {
        using var rig = new UiRig(540, 960);
        var text = UiRig.Widget<Text>("t", rig.Canvas(), 200, 100);
        text.Value = "ab"; // 22 units wide, 24 units high at size 20
        text.FontSize = 20;
        text.Alignment = alignment;

        var cmd = Only(rig.Draw(), CanvasCommandKind.Text);

        float s = rig.Scale;
        Assert.Equal("ab", cmd.Text);
        Assert.Equal(20 * s, cmd.FontSize, 3);
        Assert.Equal(270 + left * s, cmd.P0.X, 3);
        Assert.Equal(480 + top * s, cmd.P0.Y, 3);
    }

    [Fact]
    public void Outline_and_shadow_are_drawn_under_the_text()
    {
        using var rig = new UiRig(640, 1136);
        var text = UiRig.Widget<Text>("t", rig.Canvas(), 200, 100);
        text.Value = "Go";
        text.ShadowColor = Color.Black;
        text.OutlineColor = Color.Blue;

        var list = rig.Draw();

        // The shadow comes first, the outline copies follow, and the text itself is last, so it
        // paints over them. The text keeps its default white.
        Assert.Equal(6, list.Count);
        Assert.Equal(Color.Black, list[0].Color);
        Assert.Equal(Color.Blue, list[1].Color);
        Assert.Equal(Color.White, list[5].Color);
        Assert.Equal(list[5].P0 + text.ShadowOffset, list[0].P0);
    }

    [Fact]
    public void Image_quad_follows_rotation_and_scale_and_multiplies_group_alpha()
    {
        using var rig = new UiRig(640, 1136);
        var canvas = rig.Canvas();
        var group = UiRig.Rect("group", canvas, 10, 10).GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var tex = new Texture2D(64, 32);
        var img = UiRig.Widget<Image>("img", group, 100, 50);
        // The sprite covers the left half of a 64-wide texture at full height, which is why the
        // top-right UV is (0.5, 1).
        img.Sprite = new Sprite(tex, new Rect(0, 0, 32, 32));
        img.Color = new Color(1, 0, 0, 0.8f);
        img.Transform.LocalScale = new Vector3(2, 2, 1);
        img.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        var q = Only(rig.Draw(), CanvasCommandKind.Quad);

        var c = new Vector2(320, 568);
        // Scaled to 200 × 100 and turned a quarter anticlockwise, (x, y) → (−y, x):
        // the bottom-left corner (−100, −50) lands at (50, −100), the top-right (100, 50) at (−50, 100).
        Assert.True(Vector2.Distance(c + new Vector2(50, -100), q.P0) < 1e-3f, $"{q.P0}");
        Assert.True(Vector2.Distance(c + new Vector2(-50, 100), q.P2) < 1e-3f, $"{q.P2}");
        Assert.Same(tex, q.Texture);
        Assert.Equal(new Vector2(0.5f, 1f), q.UV2);
        // The image's own alpha of 0.8 times the group's 0.5.
        Assert.Equal(0.4f, q.Color.A, 4);
    }

    [Fact]
    public void Sliced_image_emits_nine_quads_with_fixed_corners()
    {
        using var rig = new UiRig(640, 1136);
        var img = UiRig.Widget<Image>("panel", rig.Canvas(), 300, 100);
        // A border of 10 on a 30-pixel texture leaves corners of 10 × 10 units whatever the size
        // of the image; only the parts between them stretch. The image spans 170..470 by 518..618,
        // so the middle is 180..460 by 528..608.
        img.Sprite = new Sprite(new Texture2D(30, 30)) { Border = new Vector4(10, 10, 10, 10) };
        img.Type = ImageType.Sliced;

        var list = rig.Draw();

        Assert.Equal(9, list.Count);
        var corner = list[0];  // bottom-left: 10 × 10 units, a third of the texture
        Assert.Equal(new Vector2(170, 518), corner.P0);
        Assert.Equal(new Vector2(180, 528), corner.P2);
        Assert.Equal(new Vector2(1 / 3f, 1 / 3f), corner.UV2);
        var middle = list[4];
        Assert.Equal(new Vector2(180, 528), middle.P0);
        Assert.Equal(new Vector2(460, 608), middle.P2);
    }

    [Fact]
    public void Hollow_sliced_image_draws_its_eight_sides_and_no_middle()
    {
        using var rig = new UiRig(640, 1136);
        var img = UiRig.Widget<Image>("frame", rig.Canvas(), 300, 100);
        img.Sprite = new Sprite(new Texture2D(30, 30)) { Border = new Vector4(10, 10, 10, 10) };
        img.Type = ImageType.Sliced;
        // Taken before the centre is switched off and read again after the second Draw, so each
        // Draw must hand back a list that the next one leaves alone.
        var full = rig.Draw();
        img.FillCenter = false;

        var hollow = rig.Draw();

        Assert.Equal(8, hollow.Count);
        // Index 4 is the middle of the nine quads. The other eight must keep their places, UVs and
        // relative order.
        var sides = Enumerable.Range(0, 9).Where(i => i != 4).Select(i => full[i]).ToList();
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(sides[i].P0, hollow[i].P0);
            Assert.Equal(sides[i].P2, hollow[i].P2);
            Assert.Equal(sides[i].UV0, hollow[i].UV0);
            Assert.Equal(sides[i].UV2, hollow[i].UV2);
        }
        // Nothing is drawn inside the sides (the middle spans 180..460 × 528..608).
        Assert.All(hollow.Commands, q => Assert.False(Rect.MinMax(q.P0.X, q.P0.Y, q.P2.X, q.P2.Y).Overlaps(Rect.MinMax(180, 528, 460, 608))));
    }

    /// <summary>
    /// The bar runs from −50 to 50 around the centre, so a quarter is 25 units wide. UVs are cut by
    /// the same share: the right quarter, 25..50, maps to 0.75..1, and the picture is cropped, not
    /// squeezed.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f, -50f, -25f)]    // from the left: the left quarter
    [InlineData(1, 0.25f, 25f, 50f)]    // from the right: the right quarter
    public void Filled_image_cuts_the_rectangle_and_the_uvs(int origin, float amount, float x0, float x1)
    {
        using var rig = new UiRig(640, 1136);
        var img = UiRig.Widget<Image>("bar", rig.Canvas(), 100, 10);
        img.Type = ImageType.Filled;
        img.FillOrigin = origin;
        img.FillAmount = amount;

        var q = Only(rig.Draw(), CanvasCommandKind.Quad);

        Assert.Equal(320 + x0, q.P0.X, 3);
        Assert.Equal(320 + x1, q.P1.X, 3);
        Assert.Equal((x0 + 50) / 100f, q.UV0.X, 3);
        Assert.Equal((x1 + 50) / 100f, q.UV1.X, 3);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_masks_clip_their_children()
    {
        using var rig = new UiRig(640, 1136);
        // The upper canvas is created first on purpose: drawing in creation order would put it
        // first in the list and fail the test.
        var over = rig.Canvas("over", order: 1);
        var under = rig.Canvas("under", order: 0);
        var overImg = UiRig.Widget<Image>("o", over, 10, 10);
        var window = UiRig.Widget<Image>("window", under, 100, 100);
        window.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var inner = UiRig.Widget<RawImage>("inner", window, 400, 20);

        var list = rig.Draw();

        Assert.Equal(4, list.Count);
        Assert.Equal(CanvasCommandKind.PushClip, list[0].Kind);
        // The clip is the mask's own 100 × 100 rectangle about the centre: 320 − 50 = 270 and 568
        // − 50 = 518. Its child is 400 wide and would otherwise stick out.
        Assert.Equal(new Rect(270, 518, 100, 100), list[0].Clip);
        Assert.Equal(CanvasCommandKind.Quad, list[1].Kind);   // the inner picture, the mask graphic hidden
        Assert.Equal(CanvasCommandKind.PopClip, list[2].Kind);
        Assert.Equal(new Vector2(315, 563), list[3].P0);       // the higher canvas last, on top
    }

    [Fact]
    public void Steady_frames_of_the_interface_allocate_nothing()
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var button = UiRig.Widget<Image>("btn", canvas, 160, 80).GameObject.AddComponent<Button>();
        var label = UiRig.Widget<Text>("label", button, 160, 80);
        label.Value = "Play the next level";
        label.OutlineColor = Color.Black;
        var view = UiRig.Widget<Image>("view", canvas, 300, 300, 0, -300).GameObject.AddComponent<ScrollRect>();
        view.Content = UiRig.Rect("content", view, 300, 900);
        var grid = view.Content.GameObject.AddComponent<GridLayoutGroup>();
        for (int i = 0; i < 6; i++) UiRig.Widget<Image>("cell" + i, view.Content, 1, 1);
        // Reused for every frame, since a new list per frame would itself allocate; Clear must
        // come before each build or the commands would pile up.
        var list = new CanvasDrawList();
        rig.Finger.Position = UiRig.Centre(button);
        // Warm-up frames, so that first-time work such as layout and growing buffers is over
        // before allocations are measured.
        for (int i = 0; i < 5; i++) { rig.Step(); list.Clear(); rig.Engine.UI.BuildDrawList(list); }

        long allocated = Allocations.SteadyState(() =>
        {
            rig.Engine.UI.Process();
            list.Clear();
            rig.Engine.UI.BuildDrawList(list);
        });

        // Guards the zero below: an interface that drew nothing would allocate nothing and pass.
        Assert.True(list.Count > 8, "the interface was drawn");
        Assert.Equal(0, allocated);
    }
}
