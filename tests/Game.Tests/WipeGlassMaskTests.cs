/*
 * Checks how a pane loses its dirt, from a single stamp to a finished pane. Started opens a level
 * and gets it past the tap hint, and Fixture puts a small picture into pane 1, which needs a
 * running level. Tests then enter at different depths: StampLocal for one disc, Drag or finger
 * input for strokes, getTransparentPercent for a reading. These meet in colorA, the number of
 * texels cleared since the pane was enabled, which a reading divides by maxColorA to get fate. The
 * third reading at 90 % or more hides the pane and marks it done.
 */
using Fidgetorium.Game.Games.GlassWiping;

namespace Fidgetorium.Game.Tests;

/// <summary>
/// The erase mask's brush, stroke and measure, on small dirt pictures put into a pane of a running level.
/// </summary>
public class WipeGlassMaskTests
{
    static readonly Color32 Grime = new(90, 80, 60, 230);

    /// <summary>Gives pane 1 a <paramref name="w"/> × <paramref name="h"/> picture and enables it again so it takes it.</summary>
    static EraseMask Fixture(WipeGlassRig rig, int w, int h, Func<int, int, Color32>? texel = null)
    {
        var pane = rig.Pane(1);
        var tex = new Texture2D(w, h, "fixture");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) tex.Pixels[y * w + x] = texel?.Invoke(x, y) ?? Grime;
        // With the rectangle as large as the picture, one local unit is one texel and local (0, 0)
        // falls on texel (w / 2, h / 2), which is (32, 32) for 64 × 64.
        pane.GetComponent<RectTransform>()!.SizeDelta = new Vector2(w, h);
        pane.uiTex!.Texture = tex;
        // The pane takes its picture when it is enabled, so the switch off and on must follow the
        // new texture. The total it then holds is w × h, transparent texels included.
        pane.GameObject.SetActive(false);
        pane.GameObject.SetActive(true);
        Assert.Equal(w * h, pane.maxColorA);
        return pane;
    }

    /// <summary>
    /// The touch lands on the wall, so it starts the clock without beginning a stroke on a pane.
    /// </summary>
    static WipeGlassRig Started()
    {
        var rig = WipeGlassRig.Play(WipeGlassRig.Table(300, 1));
        rig.WaitForTap();
        rig.TouchWall();
        return rig;
    }

    static int Count(Texture2D t, Func<Color32, bool> which) => t.Pixels.Count(which);

    [Fact]
    public void A_stamp_clears_the_disc_of_radius_20_once_and_leaves_a_one_texel_rim_of_translucent_white()
    {
        using var rig = Started();
        var pane = Fixture(rig, 64, 64);
        Assert.Same(pane.MyTex, pane.uiTex!.Texture); // the pane shows its working copy
        Assert.NotSame(pane.tex, pane.MyTex);
        pane.StampLocal(0, 0);
        var t = pane.MyTex!;
        // 1257 lattice points lie within 20 of the centre, and a scan from −20 to 19 misses (20,
        // 0) and (0, 20), which leaves 1255. The rim follows the same way: 1373 within 21, less
        // two missed, less 1255, gives 116.
        Assert.Equal(1255f, pane.colorA); // lattice points of [−20, 19]² within 20 of the centre
        Assert.Equal(1255, Count(t, c => c.A == 0));
        // The rim: lattice points of [−21, 20]² within 21 that the disc left, including (20, 0) and (0, 20) just past its scan.
        Assert.Equal(116, Count(t, c => c == new Color32(255, 255, 255, 180)));
        var cleared = t.GetPixel(32, 32);
        Assert.Equal((Grime.R, Grime.G, Grime.B, (byte)0), (cleared.R, cleared.G, cleared.B, cleared.A)); // the colour stays
        Assert.Equal(Grime, t.GetPixel(32 + 22, 32));
        Assert.True(pane.isStartEraser);

        pane.StampLocal(0, 0);
        Assert.Equal(1255f, pane.colorA); // the same spot counts once
        pane.StampLocal(3, 0);
        int nowClear = Count(t, c => c.A == 0);
        // The rim of the shifted stamp must leave cleared texels alone: painting them translucent
        // again would make the clear count fall below colorA.
        Assert.Equal(nowClear, (int)pane.colorA); // rim texels count once a disc clears them
        Assert.True(nowClear > 1255);
        Assert.Equal(Grime, pane.tex!.GetPixel(32, 32)); // the picture the pane was given is not touched
    }

    [Fact]
    public void Stamps_outside_the_pane_do_nothing_and_stamps_at_the_edge_count_only_texels_inside()
    {
        using var rig = Started();
        var pane = Fixture(rig, 64, 48);
        pane.MyTex!.TakeDirty();
        // The half sizes are 32 and 24, so the first four points lie exactly on an edge, and each
        // edge counts as outside.
        foreach (var (x, y) in new[] { (32f, 0f), (-32f, 0f), (0f, 24f), (0f, -24f), (40f, 40f) })
        {
            pane.StampLocal(x, y);
            Assert.Equal(0f, pane.colorA);
        }
        Assert.False(pane.isStartEraser);
        Assert.True(pane.MyTex.TakeDirty().IsEmpty, "nothing is uploaded");

        // The centre is column −31 + 32 = 1, so the disc spans columns −19 to 20 and only 0 to 20
        // are inside. That leaves 686 of its 1255 texels to count.
        pane.StampLocal(-31.5f, 0); // centre truncated toward zero to −31: the disc hangs over the left edge
        int clear = Count(pane.MyTex, c => c.A == 0);
        Assert.Equal(clear, (int)pane.colorA);
        Assert.InRange(clear, 600, 700);
        Assert.Equal(0, pane.MyTex.GetPixel(0, 24).A);
    }

    [Fact]
    public void Texels_transparent_in_the_picture_are_never_counted_so_such_a_pane_cannot_reach_100_percent()
    {
        using var rig = Started();
        // Six of 20 columns are clear, which leaves 280 of 400 texels, and the disc reaches them
        // all, as a corner is about 14 from the centre. The total stays 400, so fate is 280 / 400
        // = 70 %.
        var pane = Fixture(rig, 20, 20, (x, _) => x < 6 ? new Color32(0, 0, 0, 0) : Grime); // 30 % clear from the start
        pane.StampLocal(0, 0);
        Assert.Equal(280f, pane.colorA);
        pane.getTransparentPercent();
        Assert.Equal(70.0, pane.fate);
        Assert.Equal("70 %", pane.finishT!.Value);
    }

    [Fact]
    public void Only_the_stamped_square_is_marked_for_upload_and_it_holds_every_changed_texel()
    {
        using var rig = Started();
        var pane = Fixture(rig, 200, 160);
        var t = pane.MyTex!;
        t.TakeDirty();
        // The second point truncates to (−99, 79), texel (1, 159), so its square hangs over the
        // upper left corner and is cut down there.
        foreach (var (x, y) in new[] { (10.7f, -5.2f), (-99.5f, 79.5f), (60f, 30f) })
        {
            var before = (Color32[])t.Pixels.Clone();
            pane.StampLocal(x, y);
            var dirty = t.TakeDirty();
            Assert.True(dirty.Width <= 42 && dirty.Height <= 42, $"dirty {dirty.Width}x{dirty.Height}");
            for (int py = 0; py < t.Height; py++)
                for (int px = 0; px < t.Width; px++)
                    if (before[py * t.Width + px] != t.Pixels[py * t.Width + px])
                        Assert.True(px >= dirty.X && px < dirty.XMax && py >= dirty.Y && py < dirty.YMax, $"texel ({px}, {py}) changed outside the upload");
        }
    }

    /// <summary>
    /// The curve is quadratic, with the first argument as control point and the second as start.
    /// When both are 0, x is 48·t², so t = 1/4, 1/2 and 3/4 give 3, 12 and 27, and the last step is
    /// the longest.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 0f, 3f, 12f, 27f, 48f })]
    [InlineData(1, new[] { 0f, 48f })]
    public void The_stroke_curve_runs_from_the_last_point_to_the_new_one(int segments, float[] xs)
    {
        var points = EraseMask.Beizier(Vector2.Zero, Vector2.Zero, new Vector2(48, 0), segments);
        Assert.Equal(xs.Select(x => new Vector2(x, 0)), points);
        // At t = 1/2 the weights are 1/4, 1/2 and 1/4: x = 10/4 + 0/2 + 50/4 = 15 and y = 40/2 =
        // 20.
        var bent = EraseMask.Beizier(new Vector2(0, 40), new Vector2(10, 0), new Vector2(50, 0), 2);
        Assert.Equal(new[] { new Vector2(10, 0), new Vector2(15f, 20f), new Vector2(50, 0) }, bent); // bends toward the point before
    }

    [Fact]
    public void A_stroke_whose_press_started_the_round_wipes_only_along_the_finger()
    {
        using var rig = WipeGlassRig.Play(WipeGlassRig.Table(300, 1));
        rig.WaitForTap();
        var pane = Fixture(rig, 400, 300);
        var rt = pane.GetComponent<RectTransform>()!;
        Vector2 At(float x) => rt.LocalToScreen(new Vector2(x, 0));

        rig.Host.Press(At(-160)); // this touch starts the round; the pane does not take it
        rig.Host.Step();
        Assert.True(rig.Game.getIsStart());
        for (float x = -100; x <= 160; x += 60) { rig.Host.MoveTo(At(x)); rig.Host.Step(); } // quick strokes: curves of several points
        rig.Host.Release();
        rig.Host.Step();

        Assert.True(pane.colorA > 0);
        var tex = pane.MyTex!;
        int far = 0;
        for (int y = 0; y < 300; y++)
            for (int x = 0; x < 400; x++)
                if (Math.Abs(y - 150) > 40 && tex.GetPixel(x, y).A == 0) far++;
        Assert.Equal(0, far); // nothing wiped away from the line the finger drew
    }

    /// <summary>
    /// A fast stroke (a few frames, each a long step) keeps the whole band under the finger clean: the curve between
    /// two drag points bends back toward the point before, and its long last step used to leave a chain of specks.
    /// </summary>
    [Theory]
    [InlineData(60f)]
    [InlineData(120f)]
    [InlineData(200f)]
    public void A_fast_stroke_leaves_no_specks_along_the_finger(float step)
    {
        using var rig = Started();
        var pane = Fixture(rig, 600, 100);
        var rt = pane.GetComponent<RectTransform>()!;
        Vector2 At(float x) => rt.LocalToScreen(new Vector2(x, 0));

        rig.Host.Press(At(-280));
        rig.Host.Step();
        for (float x = -280 + step; x <= 280; x += step) { rig.Host.MoveTo(At(x)); rig.Host.Step(); }
        rig.Host.Release();
        rig.Host.Step();

        var tex = pane.MyTex!;
        float first = rt.ScreenToLocal(At(-280 + step), out var a) ? a.X : 0; // the first drag event only remembers its point
        float last = rt.ScreenToLocal(pane.lastPos, out var b) ? b.X : 0;
        var specks = new List<(int, int)>();
        // Discs of radius 20 still meet 12 texels off the line while their centres are at most 32
        // apart, since √(400 − 144) = 16 on each side. Wider spacing would leave gaps at the edge
        // of this band.
        for (int y = 50 - 12; y <= 50 + 12; y++)
            for (int x = (int)first + 300; x <= (int)last + 300; x++)
                if (tex.GetPixel(x, y).A != 0) specks.Add((x, y));
        Assert.Empty(specks);
    }

    [Fact]
    public void A_stroke_draws_from_its_second_drag_event_and_ignores_moves_under_one_pixel()
    {
        using var rig = Started();
        var pane = Fixture(rig, 400, 100);
        var rt = pane.GetComponent<RectTransform>()!;
        Vector2 At(float x) => rt.LocalToScreen(new Vector2(x, 0));

        pane.PointerUp();
        pane.Drag(At(-150));
        Assert.Equal(0f, pane.colorA); // the first drag event of a stroke only remembers its point
        Assert.True(pane.twoPoints);
        pane.Drag(At(-150) + new Vector2(0.6f, 0));
        Assert.Equal(0f, pane.colorA);
        Assert.Equal(At(-150) + new Vector2(0.6f, 0), pane.lastPos);

        pane.penultPos = pane.lastPos;
        var from = pane.lastPos;
        var to = from + new Vector2(48, 0);
        pane.Drag(to);
        Assert.Equal(to, pane.lastPos);
        var expected = EraseMask.Beizier(from, from, to, 4);
        // This is the curve at t = 3/4, 27 px past the start. The next curve bends toward this
        // point, not toward the previous drag point.
        Assert.Equal(expected[3], pane.penultPos);
        Assert.True(pane.ToLocal((from + to) / 2, out var mid));
        Assert.Equal(0, pane.MyTex!.GetPixel((int)mid.X + 200, 50).A); // the stretch between the points is wiped

        pane.PointerUp();
        Assert.False(pane.twoPoints);
    }

    [Fact]
    public void The_measure_runs_every_1_1_s_from_the_first_stamp_and_completes_at_the_third_reading_at_the_rate()
    {
        using var rig = Started();
        var pane = Fixture(rig, 10, 10);
        int completions = 0;
        pane.eraserEndEvent = () => completions++;
        pane.StampLocal(0, 0); // clears all 100 texels
        rig.Host.Step();
        Assert.Equal(100.0, pane.fate);
        Assert.Equal(1, pane.addNext);
        Assert.Equal("100 %", pane.finishT!.Value);
        // Readings fall at about 0, 1.1 and 2.2 s: these 2.1 s cover only the second, and the
        // further 0.2 s bring the third.
        rig.Host.RunSeconds(2.1f);
        Assert.Equal(2, pane.addNext);
        Assert.True(pane.GameObject.ActiveSelf);
        rig.Host.RunSeconds(0.2f);
        Assert.False(pane.GameObject.ActiveSelf);
        Assert.Equal((1, true, 1), (pane.state, pane.isEndEraser, rig.Game.CurActionNumF));
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(8999f, 89.99, "89 %", 0)]
    [InlineData(9000f, 90.0, "90 %", 1)]
    [InlineData(4567f, 45.67, "45 %", 0)]
    [InlineData(10000f, 100.0, "100 %", 1)]
    public void A_reading_is_rounded_to_two_decimals_shown_truncated_and_counts_from_the_rate(float cleared, double fate, string label, int addNext)
    {
        // With 10000 texels, one texel is 0.01 %. Truncating keeps the label in step with the
        // rate: 89.99 rounded would show 90 % for a reading that does not count.
        using var rig = Started();
        var pane = Fixture(rig, 100, 100);
        pane.colorA = cleared;
        pane.getTransparentPercent();
        Assert.Equal(fate, pane.fate, 5);
        Assert.Equal(label, pane.finishT!.Value);
        Assert.Equal(addNext, pane.addNext);
    }

    [Fact]
    public void Three_readings_at_exactly_90_complete_the_pane_without_more_wiping()
    {
        using var rig = Started();
        var pane = Fixture(rig, 100, 100);
        pane.colorA = 9000;
        pane.getTransparentPercent();
        pane.getTransparentPercent();
        Assert.True(pane.GameObject.ActiveSelf);
        pane.getTransparentPercent();
        Assert.False(pane.GameObject.ActiveSelf);
        Assert.Equal(1, pane.state);
    }

    [Fact]
    public void Enabling_a_pane_again_keeps_its_wiped_texels_and_counts_from_zero_against_every_texel()
    {
        using var rig = Started();
        var pane = Fixture(rig, 64, 64);
        pane.StampLocal(0, 0);
        var first = pane.MyTex!;
        pane.GameObject.SetActive(false);
        pane.GameObject.SetActive(true);
        Assert.NotSame(first, pane.MyTex);
        // The pane was showing its working copy, so enabling it again takes that copy as the given
        // picture and makes a new one from it. The 1255 cleared texels stay in the total of 4096,
        // so the new count can reach at most 2841, about 69 %.
        Assert.Same(first, pane.tex);
        Assert.Equal((0f, 4096f, false, 0), (pane.colorA, pane.maxColorA, pane.isStartEraser, pane.state));
        Assert.Equal(0, pane.MyTex!.GetPixel(32, 32).A);
        pane.StampLocal(0, 0);
        Assert.Equal(0f, pane.colorA); // nothing left to clear in the disc
    }

    [Fact]
    public void A_reading_while_the_game_is_paused_ends_the_repeating_measure()
    {
        using var rig = Started();
        var pane = Fixture(rig, 64, 64);
        pane.StampLocal(0, 0);
        Assert.True(pane.IsInvoking(nameof(EraseMask.getTransparentPercent)));
        rig.Driver.Model.isTemporaryStop = true;
        // The stamp has cleared 1255 of 4096 texels, yet fate stays 0: a paused reading cancels
        // the timer and leaves the percentage as it was.
        pane.getTransparentPercent();
        Assert.False(pane.IsInvoking(nameof(EraseMask.getTransparentPercent)));
        Assert.Equal(0.0, pane.fate);
    }
}
