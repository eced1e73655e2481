/*
 * Reads the start value through the getter in Startup, then each Evaluate blends it toward the
 * fixed end value and passes the result to the setter.
 */
using System.Numerics;

namespace Fidgetorium.Engine.Tweening;

/// <summary>A tween of a value reached through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    /// <summary>
    /// The blends don't clamp t, so an eased value above 1 overshoots: 2 to 10 at t = 1.1 gives
    /// 10.8.
    /// </summary>
    internal static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) => Color.LerpUnclamped(a, b, t);

    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    T start;

    internal ValueTween(TweenManager manager, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(manager, duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.lerp = lerp;
        EndValue = end;
    }

    /// <summary>
    /// Holds default(T) until Startup has run.
    /// </summary>
    public T StartValue => start;
    public T EndValue { get; }

    private protected override void Startup() => start = getter();
    /// <summary>
    /// Blends from the stored start, not the current value, so rounding errors don't build up
    /// between calls.
    /// </summary>
    private protected override void Evaluate(float t) => setter(lerp(start, EndValue, Eased(t)));
}
