
namespace Fidgetorium.Engine.Tests.Rendering;

public class TextureCoverageTests
{
    static Texture2D Filled(int w, int h, byte alpha)
    {
        var t = new Texture2D(w, h);
        t.Fill(new Color32(10, 20, 30, alpha));
        return t;
    }

    [Theory]
    [InlineData(255, -1, 255, true)]   // every texel opaque
    [InlineData(255, 17, 254, false)]  // one texel a shade short of opaque
    [InlineData(255, 0, 0, false)]     // one clear texel in the corner
    [InlineData(128, -1, 128, false)]  // translucent all over
    public void An_opaque_texture_is_told_from_one_that_is_not(byte fill, int odd, byte oddAlpha, bool opaque)
    {
        var t = Filled(6, 5, fill);
        if (odd >= 0) t.SetPixel(odd % 6, odd / 6, new Color32(1, 2, 3, oddAlpha));
        Assert.Equal(opaque, t.IsOpaque);
        Assert.Equal(opaque, t.Coverage.IsOpaqueIn(new RectInt(0, 0, 6, 5)));
    }

    [Fact]
    public void A_change_after_the_scan_is_seen_and_a_texture_that_keeps_changing_answers_safely()
    {
        var t = Filled(4, 4, 255);
        Assert.True(t.IsOpaque);
        t.SetPixel(2, 2, new Color32(0, 0, 0, 0)); // rescanned
        Assert.False(t.IsOpaque);
        Assert.True(t.Coverage.IsOpaqueIn(new RectInt(0, 0, 2, 4)));
        Assert.Equal(new RectInt(0, 0, 4, 4), t.Coverage.VisibleBounds(new RectInt(0, 0, 4, 4)));

        for (int i = 0; i <= TextureCoverage.MostRescans; i++)
        {
            t.SetPixel(i % 4, 0, new Color32(0, 0, 0, 0));
            _ = t.IsOpaque;
        }
        Assert.True(t.Coverage.IsVolatile);
        // Unknown: never opaque, never clear, nothing cut away.
        Assert.False(t.Coverage.IsOpaqueIn(new RectInt(0, 1, 2, 2)));
        Assert.True(t.Coverage.OpaqueCore.IsEmpty);
        Assert.Equal(new RectInt(1, 1, 2, 2), t.Coverage.VisibleBounds(new RectInt(1, 1, 2, 2)));
    }

    [Theory]
    [InlineData(0, 0, 12, 10, 3, 2, 5, 4)]   // the whole texture: the block's bounds
    [InlineData(4, 0, 8, 10, 4, 2, 4, 4)]    // a window starting inside the block
    [InlineData(9, 0, 3, 10, 0, 0, 0, 0)]    // a window right of the block: nothing visible
    [InlineData(-5, -5, 30, 30, 3, 2, 5, 4)] // clamped to the texture
    public void Visible_bounds_are_the_tight_box_of_texels_with_alpha(int x, int y, int w, int h, int bx, int by, int bw, int bh)
    {
        var t = new Texture2D(12, 10);
        for (int yy = 2; yy < 6; yy++)
            for (int xx = 3; xx < 8; xx++)
                if ((xx + yy) % 3 != 0) t.SetPixel(xx, yy, new Color32(200, 100, 50, 1));
        t.SetPixel(3, 3, new Color32(0, 0, 0, 9)); // the block's left column and bottom row each hold some alpha
        t.SetPixel(5, 2, new Color32(0, 0, 0, 9));
        var got = t.Coverage.VisibleBounds(new RectInt(x, y, w, h));
        if (bw == 0) Assert.True(got.IsEmpty);
        else Assert.Equal(new RectInt(bx, by, bw, bh), got);
    }

    [Fact]
    public void The_opaque_core_is_the_largest_rectangle_of_opaque_texels()
    {
        var t = new Texture2D(12, 10);
        void Opaque(int x0, int y0, int x1, int y1)
        {
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++) t.SetPixel(x, y, new Color32(9, 9, 9, 255));
        }
        Opaque(1, 1, 11, 3); // a bar of 10 × 2 = 20 texels
        Opaque(4, 1, 8, 9);  // crossed by a block of 4 × 8 = 32
        t.SetPixel(6, 8, new Color32(9, 9, 9, 254)); // a shade short of opaque in the block's top row: 4 × 7 = 28 is left
        var core = t.Coverage.OpaqueCore;
        Assert.Equal(new RectInt(4, 1, 4, 7), core);
        Assert.True(t.Coverage.IsOpaqueIn(core));
        Assert.False(t.Coverage.IsOpaqueIn(new RectInt(4, 1, 4, 8)));

        Assert.Equal(new RectInt(0, 0, 3, 2), Filled(3, 2, 255).Coverage.OpaqueCore);
        Assert.True(Filled(3, 2, 200).Coverage.OpaqueCore.IsEmpty);
    }
}
