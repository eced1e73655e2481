using System.Numerics;

namespace Fidgetorium.Engine.Input;

/// <summary>
/// Turns the primary pointer (the mouse's left button is the finger) into touch events, once per frame
/// before the physics steps and updates.
/// <para>
/// A touch begins with a press over the game screen: <see cref="TouchStart"/>. On every later frame it is
/// held: <see cref="TouchDown"/>. Once the pointer has gone more than <see cref="SwipeThreshold"/> pixels
/// from the press the touch is also a swipe and a drag: <see cref="SwipeStart"/> then <see cref="DragStart"/>,
/// and from that frame on, on every frame the pointer moves, <see cref="Swipe"/> then <see cref="Drag"/>.
/// At release: a last <see cref="Swipe"/> and <see cref="Drag"/> if the pointer moved in that frame, then
/// <see cref="TouchUp"/>, then <see cref="SwipeEnd"/> and <see cref="DragEnd"/> for a touch that moved.
/// </para>
/// <para>
/// <see cref="Gesture.DeltaPosition"/>: touch down, swipe and drag report the movement since the previous
/// frame, except on the frame the swipe starts, where the start events and the first swipe and drag report
/// the movement since the press (so the swipe deltas add up to the whole movement); touch up reports its
/// frame's movement; swipe end and drag end report the whole movement from the press. The swipe direction
/// is always that of the event's own delta.
/// </para>
/// <para>
/// The object under the press (a ray from the main camera into the 3D physics) is picked once, at touch
/// start, and reported by every event of that touch. One <see cref="Gesture"/> is refilled for every event:
/// handlers must not keep it. Handlers may subscribe and unsubscribe during dispatch; one that throws is
/// logged and the rest still run. While <see cref="Enabled"/> is false nothing is raised, and a touch under
/// way is dropped without end events; after switching back on, the next press starts a new touch.
/// </para>
/// </summary>
public sealed class GestureService
{
    readonly GameEngine engine;
    readonly Gesture gesture;
    readonly GestureHandlers touchStart = new(), touchDown = new(), touchUp = new();
    readonly GestureHandlers swipeStart = new(), swipe = new(), swipeEnd = new();
    readonly GestureHandlers dragStart = new(), drag = new(), dragEnd = new();
    bool enabled = true, touching, moving;
    Vector2 startPosition, lastPosition;
    double startTime;
    GameObject? picked;

    internal GestureService(GameEngine engine)
    {
        this.engine = engine;
        gesture = new Gesture(engine);
        Fingers = new FingerGestures(this);
    }

    /// <summary>The second kind of events (finger down/up, drag move, finger drag end), fed by the same touches.</summary>
    public FingerGestures Fingers { get; }

    /// <summary>Pixels the pointer must leave the press point by before a touch becomes a swipe and a drag.</summary>
    public float SwipeThreshold { get; set; } = 6f;

    /// <summary>
    /// Replaces the 3D physics ray cast used to pick the touched object (for scenes or tests that pick another
    /// way). It receives the main camera's ray through the press point; null means the physics ray cast.
    /// </summary>
    public Func<Ray, GameObject?>? Picker { get; set; }

    /// <summary>The global switch: off raises nothing and drops a touch under way.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (!value) { touching = false; moving = false; picked = null; }
        }
    }

    /// <summary>A touch is under way.</summary>
    public bool IsTouching => touching;

    public event Action<Gesture> TouchStart { add => touchStart.Add(value); remove => touchStart.Remove(value); }
    public event Action<Gesture> TouchDown { add => touchDown.Add(value); remove => touchDown.Remove(value); }
    public event Action<Gesture> TouchUp { add => touchUp.Add(value); remove => touchUp.Remove(value); }
    public event Action<Gesture> SwipeStart { add => swipeStart.Add(value); remove => swipeStart.Remove(value); }
    public event Action<Gesture> Swipe { add => swipe.Add(value); remove => swipe.Remove(value); }
    public event Action<Gesture> SwipeEnd { add => swipeEnd.Add(value); remove => swipeEnd.Remove(value); }
    public event Action<Gesture> DragStart { add => dragStart.Add(value); remove => dragStart.Remove(value); }
    public event Action<Gesture> Drag { add => drag.Add(value); remove => drag.Remove(value); }
    public event Action<Gesture> DragEnd { add => dragEnd.Add(value); remove => dragEnd.Remove(value); }

    internal void Process()
    {
        if (!enabled) return;
        var input = engine.Input;
        var position = input.PointerPosition;

        if (!touching)
        {
            if (input.PointerPressed && input.PointerInside) Begin(position);
            return;
        }
        if (input.PointerHeld) Hold(position);
        else End(position);
    }

    void Begin(Vector2 position)
    {
        touching = true;
        moving = false;
        startPosition = lastPosition = position;
        startTime = engine.Time.RealTime;
        picked = Pick(position);
        if (!Raise(touchStart, GestureKind.TouchStart, position, Vector2.Zero)) return;
        Fingers.Raise(Fingers.fingerDown, GestureKind.FingerDown, position, Vector2.Zero);
    }

    void Hold(Vector2 position)
    {
        var step = position - lastPosition;
        lastPosition = position;
        if (!Raise(touchDown, GestureKind.TouchDown, position, step)) return;

        if (!moving)
        {
            var fromStart = position - startPosition;
            if (fromStart.Length() <= SwipeThreshold) return;
            moving = true;
            if (!Raise(swipeStart, GestureKind.SwipeStart, position, fromStart)) return;
            if (!Raise(dragStart, GestureKind.DragStart, position, fromStart)) return;
            RaiseMove(position, fromStart);
        }
        else if (step != Vector2.Zero) RaiseMove(position, step);
    }

    void End(Vector2 position)
    {
        var step = position - lastPosition;
        bool wasMoving = moving;
        if (wasMoving && step != Vector2.Zero && !RaiseMove(position, step)) return;

        touching = false;
        moving = false;
        if (!Raise(touchUp, GestureKind.TouchUp, position, step)) return;
        if (!Fingers.Raise(Fingers.fingerUp, GestureKind.FingerUp, position, step)) return;
        if (wasMoving)
        {
            var whole = position - startPosition;
            if (!Raise(swipeEnd, GestureKind.SwipeEnd, position, whole)) return;
            if (!Raise(dragEnd, GestureKind.DragEnd, position, whole)) return;
            Fingers.Raise(Fingers.fingerDragEnd, GestureKind.FingerDragEnd, position, whole);
        }
        picked = null;
    }

    bool RaiseMove(Vector2 position, Vector2 delta) =>
        Raise(swipe, GestureKind.Swipe, position, delta)
        && Raise(drag, GestureKind.Drag, position, delta)
        && Fingers.Raise(Fingers.dragMove, GestureKind.DragMove, position, delta);

    /// <summary>Fills the shared gesture and raises one event; false when a handler switched the service off.</summary>
    internal bool Raise(GestureHandlers handlers, GestureKind kind, Vector2 position, Vector2 delta)
    {
        if (!enabled) return false;
        if (handlers.Count == 0) return true;
        var g = gesture;
        g.Kind = kind;
        g.Position = position;
        g.StartPosition = startPosition;
        g.DeltaPosition = delta;
        g.SwipeDirection = Gesture.DirectionOf(delta);
        g.SwipeLength = Vector2.Distance(startPosition, position);
        g.ActionTime = (float)(engine.Time.RealTime - startTime);
        g.PickedObject = picked != null && picked.IsAlive ? picked : null;
        g.IsOverUI = engine.UI.IsPointOverUI(position);
        handlers.Raise(g, engine.Log);
        return enabled;
    }

    GameObject? Pick(Vector2 screen)
    {
        var camera = Camera.MainOf(engine);
        if (camera == null) return null;
        var ray = camera.ScreenPointToRay(screen);
        if (Picker != null) return Picker(ray);
        return engine.Physics.Raycast(ray, out var hit) && hit.Collider != null ? hit.GameObject : null;
    }
}
