
/*
 * Checks the pictures that ProceduralTextures computes in code by sampling single pixels whose
 * colour follows from the arguments. The tests share only the two noise colours and need no engine
 * host. Pixel row 0 is the bottom row throughout, so a small y means low in the picture.
 */
namespace Fidgetorium.Engine.Tests;

public class ProceduralTextureTests
{
    /// <summary>
    /// Dark is below Light in red, green and blue, so the two can serve as the lower and upper
    /// bound of a range check.
    /// </summary>
    static readonly Color Dark = new(0.1f, 0.1f, 0.2f), Light = new(0.9f, 0.8f, 0.7f);

    [Fact]
    public void Noise_is_deterministic_per_seed_and_stays_between_its_colours()
    {
        var a = ProceduralTextures.Noise(32, 16, seed: 7, cells: 4, octaves: 3, Dark, Light);
        var b = ProceduralTextures.Noise(32, 16, seed: 7, cells: 4, octaves: 3, Dark, Light);
        var c = ProceduralTextures.Noise(32, 16, seed: 8, cells: 4, octaves: 3, Dark, Light);
        Assert.Equal(a.Pixels, b.Pixels);
        Assert.NotEqual(a.Pixels, c.Pixels);
        var lo = Dark.ToColor32(); var hi = Light.ToColor32();
        Assert.All(a.Pixels, p => Assert.InRange(p.R, lo.R, hi.R));
        // The range check alone would pass for a flat picture; 512 pixels with more than 50
        // different colours rule that out.
        Assert.True(a.Pixels.Distinct().Count() > 50, "noise should vary");
    }

    [Theory]
    [InlineData(0.3f, 0.7f)]
    [InlineData(2.5f, 1.25f)]
    [InlineData(-1.1f, 3.9f)]
    public void Noise_with_a_period_wraps(float x, float y)
    {
        float here = ProceduralTextures.FractalNoise(x, y, 3, octaves: 3, periodX: 4, periodY: 2);
        // Moving by one whole period (4 across, 2 up) must give the same value to five decimals,
        // also from a negative start such as x = -1.1, or a tiled texture would show a seam.
        Assert.Equal(here, ProceduralTextures.FractalNoise(x + 4, y, 3, 3, 4, 2), 5);
        Assert.Equal(here, ProceduralTextures.FractalNoise(x, y + 2, 3, 3, 4, 2), 5);
        Assert.InRange(here, 0f, 1f);
    }

    [Fact]
    public void Vertical_gradient_runs_from_bottom_to_top()
    {
        var t = ProceduralTextures.VerticalGradient(3, 5, Color.Black, Color.White);
        Assert.Equal(new Color32(0, 0, 0, 255), t.GetPixel(1, 0));
        Assert.Equal(new Color32(255, 255, 255, 255), t.GetPixel(1, 4));
        // Row 2 of rows 0 to 4 is exactly halfway: 0.5 × 255 = 127.5, which must round up to 128.
        Assert.Equal(128, t.GetPixel(2, 2).R);
    }

    [Fact]
    public void Radial_disc_is_opaque_in_the_middle_soft_at_the_rim_and_clear_outside()
    {
        var t = ProceduralTextures.RadialGradientDisc(32, Color.White, Color.Red, softness: 0.25f);
        var mid = t.GetPixel(16, 16);
        Assert.Equal(255, mid.A);
        Assert.True(mid.G > 200, "the centre colour is in the middle");
        Assert.Equal(0, t.GetPixel(0, 0).A);
        // Column 16, row 30 lies one row below the top edge, inside the soft band: partly
        // transparent, and already close to red, so its green is low.
        var rim = t.GetPixel(16, 30);
        Assert.InRange(rim.A, 1, 200);
        Assert.True(rim.G < 80, "the edge colour is at the rim");
    }

    [Fact]
    public void Rounded_rect_has_clear_corners_an_outline_band_and_a_filled_middle()
    {
        var sprite = ProceduralTextures.RoundedRectSprite(40, 30, radius: 8, fill: Color.White, outline: Color.Blue, outlineWidth: 3);
        var t = sprite.Texture;
        Assert.Equal(0, t.GetPixel(0, 0).A);
        Assert.Equal(0, t.GetPixel(39, 29).A);
        // The outline is 3 pixels wide and covers rows 0 to 2 here, so row 1 is pure outline
        // colour.
        Assert.Equal(new Color32(0, 0, 255, 255), t.GetPixel(20, 1));   // on the outline, bottom edge
        Assert.Equal(new Color32(255, 255, 255, 255), t.GetPixel(20, 15));
        // The nine-slice border is one more than the corner radius of 8, which keeps the round
        // corners out of the stretched parts.
        Assert.Equal(new Vector4(9, 9, 9, 9), sprite.Border);
    }

    [Fact]
    public void Checker_alternates_cells_from_the_bottom_left()
    {
        var t = ProceduralTextures.Checker(8, 8, 2, Color.White, Color.Black);
        Assert.Equal(Color.White.ToColor32(), t.GetPixel(0, 0));
        Assert.Equal(Color.White.ToColor32(), t.GetPixel(1, 1));
        // With cells of 2 pixels, (2, 0) is in cell (1, 0), an odd sum and so black; (3, 3) is in
        // cell (1, 1), an even sum and so white.
        Assert.Equal(Color.Black.ToColor32(), t.GetPixel(2, 0));
        Assert.Equal(Color.Black.ToColor32(), t.GetPixel(0, 3));
        Assert.Equal(Color.White.ToColor32(), t.GetPixel(3, 3));
    }
}
