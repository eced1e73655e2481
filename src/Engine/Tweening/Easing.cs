namespace Fidgetorium.Engine.Tweening;

/// <summary>The easing curves as functions of normalized time.</summary>
public static class Easing
{
    /// <summary>Default overshoot of the back curves (and amplitude of the elastic one).</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// Eased progress for <paramref name="t"/> in [0, 1]. <paramref name="overshoot"/> is the back curves'
    /// overshoot, the elastic curve's amplitude, or the number of flashes. <paramref name="period"/> is the
    /// elastic curve's period (0 means 0.3) or, for flashes, a bias from -1 to 1: 0 keeps every flash full,
    /// above 0 the flashes fade into the final value, below 0 they grow out of the start value.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = 0f)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return ease is Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash ? FlashFinal(overshoot) : 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.OutBounce: return OutBounce(t);
            case Ease.OutElastic: return OutElastic(t, overshoot, period);
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                return FlashCurve(ease, t, overshoot, period);
            default: return t;
        }
    }

    static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    static float OutElastic(float t, float amplitude, float period)
    {
        float p = period > 0f ? period : 0.3f;
        float a = amplitude, s;
        if (a < 1f) { a = 1f; s = p / 4f; }
        else s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p) + 1f;
    }

    static int FlashCount(float overshoot) => Math.Max(1, (int)MathF.Round(overshoot));
    static float FlashFinal(float overshoot) => FlashCount(overshoot) % 2 == 1 ? 1f : 0f;

    static float FlashCurve(Ease ease, float t, float overshoot, float period)
    {
        int n = FlashCount(overshoot);
        float step = t * n;
        int k = Math.Clamp((int)MathF.Ceiling(step), 1, n);
        float u = step - (k - 1);
        float shaped = ease switch
        {
            Ease.InFlash => u * u,
            Ease.OutFlash => 1f - (1f - u) * (1f - u),
            Ease.InOutFlash => u < 0.5f ? 2f * u * u : 1f - 2f * (1f - u) * (1f - u),
            _ => u,
        };
        // Odd flashes run towards the end value, even ones back towards the start.
        float value = k % 2 == 1 ? shaped : 1f - shaped;
        float bias = Math.Clamp(period, -1f, 1f);
        if (bias > 0f)
        {
            float final = FlashFinal(overshoot);
            value = final + (value - final) * (1f - bias * t);
        }
        else if (bias < 0f) value *= 1f + bias * (1f - t);
        return value;
    }
}
