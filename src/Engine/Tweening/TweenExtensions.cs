using System.Numerics;

namespace Fidgetorium.Engine.Tweening;

/// <summary>Fluent settings of tweens; each returns the tween so calls chain.</summary>
public static class TweenExtensions
{
    /// <summary>Waits <paramref name="seconds"/> before starting (the start value is taken after the wait).</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.delay = MathF.Max(0f, seconds); return t; }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; return t; }

    /// <summary>An ease with its overshoot (or amplitude, or flash count) and period (or flash bias).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot, float period = 0f) where T : Tween
    {
        t.ease = ease;
        t.overshoot = overshoot;
        t.period = period;
        return t;
    }

    /// <summary>With <paramref name="realTime"/> the tween runs in real time, ignoring the time scale.</summary>
    public static T SetUpdate<T>(this T t, bool realTime) where T : Tween { t.realTime = realTime; return t; }

    /// <summary>Plays <paramref name="loops"/> times (-1 forever).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), "loops must be -1 or at least 1");
        if (t.parent != null) throw new InvalidOperationException("set loops before nesting the tween in a sequence");
        t.loops = loops;
        t.loopType = type;
        return t;
    }

    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.target = target; return t; }
    public static T OnStart<T>(this T t, Action? action) where T : Tween { t.onStart = action; return t; }
    /// <summary>Called after every change of the value.</summary>
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t.onUpdate = action; return t; }
    /// <summary>Called once, when the last loop ends (or the tween is killed with completion).</summary>
    public static T OnComplete<T>(this T t, Action? action) where T : Tween { t.onComplete = action; return t; }
    /// <summary>Called once, when the tween is dropped for any reason.</summary>
    public static T OnKill<T>(this T t, Action? action) where T : Tween { t.onKill = action; return t; }
}

/// <summary>Tween factories on transforms; each tween's target is the transform.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="target"/>.</summary>
    public static TransformTween DOMove(this Transform t, Vector3 target, float duration) =>
        new(t, TransformTweenKind.Position, target, duration);

    public static TransformTween DOLocalMove(this Transform t, Vector3 target, float duration) =>
        new(t, TransformTweenKind.LocalPosition, target, duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="euler"/> (degrees).</summary>
    public static TransformTween DORotate(this Transform t, Vector3 euler, float duration) =>
        new(t, TransformTweenKind.EulerAngles, euler, duration);

    public static TransformTween DOLocalRotate(this Transform t, Vector3 euler, float duration) =>
        new(t, TransformTweenKind.LocalEulerAngles, euler, duration);

    /// <summary>Scales the local scale to <paramref name="target"/>.</summary>
    public static TransformTween DOScale(this Transform t, Vector3 target, float duration) =>
        new(t, TransformTweenKind.LocalScale, target, duration);

    public static TransformTween DOScale(this Transform t, float target, float duration) =>
        new(t, TransformTweenKind.LocalScale, new Vector3(target), duration);

    /// <summary>Kills the tweens of this transform; answers how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => t.GameObject.Engine.Tweens.Kill(t, complete);
}
