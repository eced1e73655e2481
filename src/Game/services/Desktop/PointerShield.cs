
namespace Fidgetorium.Game.Services.Desktop;

/// <summary>
/// Keeps a press on an overlay away from the level. The interface event system hands a press to the topmost
/// widget before the gesture service looks at the pointer, and the gesture service does not care what interface
/// lies under the finger; so a press that lands here switches the gesture service off until the finger lifts
/// (or the overlay goes away). Put one on the overlay's root graphic and on every button of the overlay: a press
/// is delivered to the nearest object that handles it.
/// </summary>
public sealed class PointerShield : Component, IPointerDownHandler, IPointerUpHandler
{
    bool holding, wasEnabled;

    /// <summary>Shields an overlay's button (and gives it the overlays' firmer squash); returns the button.</summary>
    public static Button On(Button button)
    {
        button.PressScale = 0.9f;
        button.GameObject.AddComponent<PointerShield>();
        return button;
    }

    /// <summary>True while a press that started on this overlay is held.</summary>
    public bool IsHolding => holding;

    public void OnPointerDown(PointerEventData e)
    {
        if (holding) return;
        var gestures = Engine.Gestures;
        wasEnabled = gestures.Enabled;
        holding = true;
        if (wasEnabled) gestures.Enabled = false;
    }

    public void OnPointerUp(PointerEventData e) => Let();

    protected override void OnDisable() => Let();
    protected override void OnDestroy() => Let();

    void Let()
    {
        if (!holding) return;
        holding = false;
        // Only undo our own switch: someone who turned the gestures on again meanwhile keeps them on.
        var gestures = Engine.Gestures;
        if (wasEnabled && !gestures.Enabled) gestures.Enabled = true;
    }
}
