namespace Fidgetorium.Engine.Input;

/// <summary>
/// The second kind of touch events, fed by the same touches as <see cref="GestureService"/> and silenced by
/// its <see cref="GestureService.Enabled"/> switch: <see cref="FingerDown"/> at the press (after touch start),
/// <see cref="DragMove"/> on every frame a moving touch moves (right after swipe and drag, with the same
/// delta), <see cref="FingerUp"/> at release (after touch up) and <see cref="FingerDragEnd"/> after the
/// release of a touch that moved (after drag end). The same shared <see cref="Gesture"/> is passed.
/// </summary>
public sealed class FingerGestures
{
    readonly GestureService service;
    internal readonly GestureHandlers fingerDown = new(), fingerUp = new(), dragMove = new(), fingerDragEnd = new();

    internal FingerGestures(GestureService service) { this.service = service; }

    public event Action<Gesture> FingerDown { add => fingerDown.Add(value); remove => fingerDown.Remove(value); }
    public event Action<Gesture> FingerUp { add => fingerUp.Add(value); remove => fingerUp.Remove(value); }
    public event Action<Gesture> DragMove { add => dragMove.Add(value); remove => dragMove.Remove(value); }
    public event Action<Gesture> FingerDragEnd { add => fingerDragEnd.Add(value); remove => fingerDragEnd.Remove(value); }

    internal bool Raise(GestureHandlers handlers, GestureKind kind, System.Numerics.Vector2 position, System.Numerics.Vector2 delta) =>
        service.Raise(handlers, kind, position, delta);
}
