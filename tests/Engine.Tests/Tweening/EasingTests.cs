
/*
 * Pins Easing.Evaluate to values that can be worked out by hand, without an engine or a tween.
 * Progress t runs from 0 to 1 and the result is the eased share of the way; Ease.Flash also takes
 * a flash count and a bias.
 */
namespace Fidgetorium.Engine.Tests;

public class EasingTests
{
    /// <summary>
    /// For example, OutQuad at 0.5 gives 1 − 0.5² = 0.75, and InOutQuad at 0.25 gives 2 × 0.25² =
    /// 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.OutElastic, 0f, 0f)]
    [InlineData(Ease.OutElastic, 1f, 1f)]
    public void Curves_pass_through_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Out_back_overshoots_past_the_end_before_settling()
    {
        // Samples 101 points, since the peak lies inside the curve and the end value of 1 would
        // not reveal it.
        float peak = 0f;
        for (int i = 0; i <= 100; i++) peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.05f, 1.15f);
    }

    [Theory]
    // three flashes: up, down, up again, ending on the end value
    [InlineData(3f, 1f / 6f, 0.5f)]
    [InlineData(3f, 1f / 3f, 1f)]
    [InlineData(3f, 0.5f, 0.5f)]
    [InlineData(3f, 2f / 3f, 0f)]
    [InlineData(3f, 1f, 1f)]
    // an even count ends back on the start value
    [InlineData(2f, 0.5f, 1f)]
    [InlineData(2f, 1f, 0f)]
    public void Flash_blinks_between_start_and_end(float flashes, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(Ease.Flash, t, flashes, 0f), 4);

    [Fact]
    public void Flash_bias_fades_later_flashes_but_keeps_the_ends()
    {
        // At 2/3 of three flashes the unbiased curve is back at 0, so any lift seen there comes
        // from the bias.
        float full = Easing.Evaluate(Ease.Flash, 2f / 3f, 3f, 0f);
        float faded = Easing.Evaluate(Ease.Flash, 2f / 3f, 3f, 1f);
        Assert.True(faded > full + 0.3f, $"the third flash should dip less: {faded} vs {full}");
        Assert.Equal(1f, Easing.Evaluate(Ease.Flash, 1f, 3f, 1f), 4);
        Assert.Equal(0f, Easing.Evaluate(Ease.Flash, 0f, 3f, -1f), 4);
    }
}
