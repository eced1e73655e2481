/*
 * Moves one transform property from the value it holds when the delay ends to a fixed end value.
 * Startup runs once to capture both ends through Read; Evaluate then blends them and writes to the
 * same property. Rewinding keeps the captured ends, so later passes of an enclosing sequence
 * replay the same path.
 */
using System.Numerics;

namespace Fidgetorium.Engine.Tweening;

/// <summary>What a <see cref="TransformTween"/> changes.</summary>
public enum TransformTweenKind { Position, LocalPosition, EulerAngles, LocalEulerAngles, LocalScale }

/// <summary>
/// A tween of a transform's position, rotation or scale; its target is the transform. Rotations move each
/// Euler angle the short way round from the start angles to the end angles.
/// </summary>
public sealed class TransformTween : Tween
{
    readonly Transform transform;
    Vector3 start, end;

    internal TransformTween(Transform transform, TransformTweenKind kind, Vector3 end, float duration)
        : base(transform.GameObject.Engine.Tweens, duration)
    {
        this.transform = transform;
        Kind = kind;
        EndValue = end;
        // TargetGone checks this transform's GameObject, which is how the tween stops once that
        // object is destroyed.
        target = transform;
    }

    public TransformTweenKind Kind { get; }
    public Vector3 EndValue { get; }

    private protected override void Startup()
    {
        start = Read();
        end = EndValue;
        // The end is stored relative to the start: from 350 to 10 it becomes 370, a turn of +20
        // instead of -340.
        if (Kind is TransformTweenKind.EulerAngles or TransformTweenKind.LocalEulerAngles)
            end = new Vector3(
                start.X + Mathf.DeltaAngle(start.X, EndValue.X),
                start.Y + Mathf.DeltaAngle(start.Y, EndValue.Y),
                start.Z + Mathf.DeltaAngle(start.Z, EndValue.Z));
    }

    private protected override void Evaluate(float t)
    {
        // Back and elastic eases leave 0..1, so the value can pass either end.
        float k = Eased(t);
        var v = start + (end - start) * k;
        switch (Kind)
        {
            case TransformTweenKind.Position: transform.Position = v; break;
            case TransformTweenKind.LocalPosition: transform.LocalPosition = v; break;
            case TransformTweenKind.EulerAngles: transform.EulerAngles = v; break;
            case TransformTweenKind.LocalEulerAngles: transform.LocalEulerAngles = v; break;
            case TransformTweenKind.LocalScale: transform.LocalScale = v; break;
        }
    }

    /// <summary>
    /// The fallback arm serves LocalScale; a new kind needs an arm here and a case in Evaluate.
    /// </summary>
    Vector3 Read() => Kind switch
    {
        TransformTweenKind.Position => transform.Position,
        TransformTweenKind.LocalPosition => transform.LocalPosition,
        TransformTweenKind.EulerAngles => transform.EulerAngles,
        TransformTweenKind.LocalEulerAngles => transform.LocalEulerAngles,
        _ => transform.LocalScale,
    };
}
