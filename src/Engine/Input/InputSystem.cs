using System.Numerics;

namespace Fidgetorium.Engine;

/// <summary>
/// Pointer, keyboard, gamepad, virtual accelerometer and vibration (the input layer fills this in).
/// The pointer members below are the contract the interface and gesture layers read.
/// </summary>
public sealed class InputSystem
{
    readonly GameEngine engine;
    readonly DeviceSnapshot now = new(), before = new();
    internal InputSystem(GameEngine engine) { this.engine = engine; }

    /// <summary>Where input comes from; null reads as no input at all.</summary>
    public IInputDevice? Device { get; set; }

    /// <summary>Primary pointer position in game-screen pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition => now.PointerPosition;
    /// <summary>The primary button (the finger) is held.</summary>
    public bool PointerHeld => now.MouseButtons[0];
    /// <summary>The primary button went down this frame.</summary>
    public bool PointerPressed => now.MouseButtons[0] && !before.MouseButtons[0];
    /// <summary>The primary button went up this frame.</summary>
    public bool PointerReleased => !now.MouseButtons[0] && before.MouseButtons[0];

    internal void BeginFrame(float realDt)
    {
        CopySnapshot(now, before);
        now.Clear();
        Device?.Poll(now);
    }

    internal void EndFrame() { }

    static void CopySnapshot(DeviceSnapshot from, DeviceSnapshot to)
    {
        to.PointerPosition = from.PointerPosition;
        to.PointerInside = from.PointerInside;
        Array.Copy(from.MouseButtons, to.MouseButtons, 3);
        Array.Copy(from.Keys, to.Keys, from.Keys.Length);
        Array.Copy(from.GamepadAxes, to.GamepadAxes, 6);
        Array.Copy(from.GamepadButtons, to.GamepadButtons, from.GamepadButtons.Length);
        to.GamepadAvailable = from.GamepadAvailable;
        to.ScrollDelta = from.ScrollDelta;
    }
}
