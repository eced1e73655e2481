/*
 * Rescales the object on drag events that picked it, subscribed from enable until disable or
 * destroy, with a flag preventing double subscription.
 */
using System.Numerics;

namespace Fidgetorium.Game.Components;

/// <summary>Grows or shrinks its object while a drag that picked it goes on.</summary>
public sealed class ScaleObj : Component
{
    public float force;
    Action<Gesture>? onDrag;
    bool listening;

    protected override void OnEnable()
    {
        onDrag ??= On_Drag;
        if (listening) return;
        Engine.Gestures.Drag += onDrag;
        listening = true;
    }

    protected override void OnDisable() => StopListening();
    protected override void OnDestroy() => StopListening();

    void StopListening()
    {
        if (!listening) return;
        Engine.Gestures.Drag -= onDrag!;
        listening = false;
    }

    public void On_Drag(Gesture gesture)
    {
        if (gesture.PickedObject != GameObject) return;
        // Compounds per event: with force 0.01, a swipe length of 150 multiplies the current scale
        // by 1.5.
        var scale = Transform.LocalScale * (gesture.SwipeLength * force);
        // Multiplying can't leave zero, so a zero result becomes force on each axis.
        Transform.LocalScale = scale == Vector3.Zero ? Vector3.One * force : scale;
    }
}
