using System.Numerics;

namespace Fidgetorium.Engine.Input;

/// <summary>Direction of a gesture's movement; <see cref="Other"/> is a diagonal near 45°.</summary>
public enum SwipeDirection { None, Left, Right, Up, Down, Other }

/// <summary>Which event a <see cref="Gesture"/> is being delivered to.</summary>
public enum GestureKind
{
    TouchStart, TouchDown, TouchUp,
    SwipeStart, Swipe, SwipeEnd,
    DragStart, Drag, DragEnd,
    FingerDown, FingerUp, DragMove, FingerDragEnd,
}

/// <summary>
/// What a touch event reports. The service refills one instance before every event, so a handler must
/// copy what it needs and never keep the object itself.
/// </summary>
public sealed class Gesture
{
    /// <summary>Below this length a movement has no direction.</summary>
    public const float MinimumDirectionLength = 0.01f;
    /// <summary>Half-width in degrees of the diagonal bands around 45° that read as <see cref="SwipeDirection.Other"/>.</summary>
    public const float DiagonalBand = 10f;

    internal Gesture(GameEngine engine) { Engine = engine; }

    public GameEngine Engine { get; }
    public GestureKind Kind { get; internal set; }
    /// <summary>The pointer now, in screen pixels (origin bottom-left).</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Where the touch began.</summary>
    public Vector2 StartPosition { get; internal set; }
    /// <summary>This event's own movement (see <see cref="GestureService"/> for what each event counts).</summary>
    public Vector2 DeltaPosition { get; internal set; }
    /// <summary>Direction of <see cref="DeltaPosition"/>.</summary>
    public SwipeDirection SwipeDirection { get; internal set; }
    /// <summary>Distance from <see cref="StartPosition"/> to <see cref="Position"/>.</summary>
    public float SwipeLength { get; internal set; }
    /// <summary>Real seconds since the touch began.</summary>
    public float ActionTime { get; internal set; }
    /// <summary>The object under the touch when it began (a ray from the main camera); null when nothing was hit.</summary>
    public GameObject? PickedObject { get; internal set; }
    /// <summary>The touch is over an interface widget (not tracked yet: always false).</summary>
    public bool IsOverUI { get; internal set; }

    /// <summary>The world point under <see cref="Position"/> at <paramref name="depth"/> in front of the main camera (zero without a camera).</summary>
    public Vector3 GetTouchToWorldPoint(float depth)
    {
        var cam = Camera.MainOf(Engine);
        return cam == null ? Vector3.Zero : cam.ScreenToWorldPoint(new Vector3(Position, depth));
    }

    /// <summary>The direction of a movement: the nearest axis, or <see cref="SwipeDirection.Other"/> near a diagonal.</summary>
    public static SwipeDirection DirectionOf(Vector2 movement)
    {
        if (movement.Length() < MinimumDirectionLength) return SwipeDirection.None;
        float angle = MathF.Atan2(MathF.Abs(movement.Y), MathF.Abs(movement.X)) * Mathf.Rad2Deg; // 0..90
        if (MathF.Abs(angle - 45f) < DiagonalBand) return SwipeDirection.Other;
        if (angle < 45f) return movement.X > 0 ? SwipeDirection.Right : SwipeDirection.Left;
        return movement.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down;
    }

    public override string ToString() => $"{Kind} at {Position} (delta {DeltaPosition}, {SwipeDirection})";
}
