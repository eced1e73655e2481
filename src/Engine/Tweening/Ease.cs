namespace Fidgetorium.Engine.Tweening;

/// <summary>
/// Easing curves for tweens. <see cref="OutQuad"/> is the default. The flash family blinks between the
/// start and end values: the overshoot is the number of flashes (odd ends on the end value, even ends on
/// the start value) and the period (-1..1) biases them (see <see cref="Easing.Evaluate"/>).
/// </summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack,
    OutBounce,
    OutElastic,
    Flash, InFlash, OutFlash, InOutFlash,
}

/// <summary>How a tween repeats: from the start again, or back and forth.</summary>
public enum LoopType { Restart, Yoyo }
