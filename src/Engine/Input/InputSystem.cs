using System.Numerics;

namespace Fidgetorium.Engine.Input;

/// <summary>
/// Pointer, keyboard, mouse buttons, gamepad, the virtual accelerometer and vibration of one engine.
/// The device is polled once at the start of every frame; everything read here is that frame's state.
/// Pointer positions are game-screen pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class InputSystem
{
    /// <summary>Stick and trigger readings below this are treated as rest; above it they are rescaled to 0..1.</summary>
    public const float GamepadDeadZone = 0.2f;

    readonly GameEngine engine;
    readonly DeviceSnapshot now = new(), before = new();
    readonly VirtualAccelerometer accelerometer;
    readonly Vibration vibration;
    bool polledBefore, captured;
    Vector2 pointerDelta;

    internal InputSystem(GameEngine engine)
    {
        this.engine = engine;
        accelerometer = new VirtualAccelerometer(this);
        vibration = new Vibration(this);
    }

    /// <summary>Where input comes from; null reads as no input at all.</summary>
    public IInputDevice? Device { get; set; }

    // ---- pointer -------------------------------------------------------------------------------

    /// <summary>Primary pointer position in game-screen pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition => now.PointerPosition;
    /// <summary>The primary button (the finger) is held (and the press is not an overlay's, see <see cref="PointerCaptured"/>).</summary>
    public bool PointerHeld => RawPointerHeld && !captured;
    /// <summary>The primary button went down this frame (on the game, not on an overlay).</summary>
    public bool PointerPressed => RawPointerPressed && !captured;
    /// <summary>The primary button went up this frame, ending a press that was the game's.</summary>
    public bool PointerReleased => RawPointerReleased && !captured;

    /// <summary>
    /// The press under way started on an overlay that owns it (<see cref="UI.CanvasGroup.CapturesPointer"/>): from
    /// that press to the frame of its release the left button reads as up everywhere on this class, so neither the
    /// gestures nor a game polling the pointer see the press, its drag or its release. The interface itself still
    /// gets the finger. The position, its delta and the other buttons are not affected.
    /// </summary>
    public bool PointerCaptured => captured;

    internal bool RawPointerHeld => now.MouseButtons[0];
    internal bool RawPointerPressed => now.MouseButtons[0] && !before.MouseButtons[0];
    internal bool RawPointerReleased => !now.MouseButtons[0] && before.MouseButtons[0];

    /// <summary>Called by the interface on the frame of a press that landed on an overlay; lasts until that press ends.</summary>
    internal void CapturePress()
    {
        if (RawPointerPressed) captured = true;
    }
    /// <summary>How far the pointer moved since the previous frame, in pixels (zero on the first frame).</summary>
    public Vector2 PointerDelta => pointerDelta;
    /// <summary>The pointer is over the game screen (not over the letterbox bars or outside the window).</summary>
    public bool PointerInside => now.PointerInside;
    /// <summary>Mouse wheel movement this frame (positive: away from the user).</summary>
    public float ScrollDelta => now.ScrollDelta;

    public bool GetMouseButton(MouseButton button) => Owned(button) && now.MouseButtons[(int)button];
    public bool GetMouseButtonDown(MouseButton button) => Owned(button) && now.MouseButtons[(int)button] && !before.MouseButtons[(int)button];
    public bool GetMouseButtonUp(MouseButton button) => Owned(button) && !now.MouseButtons[(int)button] && before.MouseButtons[(int)button];

    /// <summary>False for the left button while an overlay owns its press.</summary>
    bool Owned(MouseButton button) => !(captured && button == MouseButton.Left);

    // ---- keyboard ------------------------------------------------------------------------------

    /// <summary>The key is held this frame.</summary>
    public bool GetKey(Key key) => InRange(key) && now.Keys[(int)key];
    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => InRange(key) && now.Keys[(int)key] && !before.Keys[(int)key];
    /// <summary>The key went up this frame.</summary>
    public bool GetKeyUp(Key key) => InRange(key) && !now.Keys[(int)key] && before.Keys[(int)key];

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> TypedCharacters => now.TypedChars;

    /// <summary>Some key, mouse button or gamepad button is held.</summary>
    public bool AnyKey => AnySet(now.Keys) || AnySet(now.GamepadButtons)
                          || GetMouseButton(MouseButton.Left) || GetMouseButton(MouseButton.Right) || GetMouseButton(MouseButton.Middle);

    /// <summary>Some key, mouse button or gamepad button went down this frame.</summary>
    public bool AnyKeyDown => AnyRose(now.Keys, before.Keys) || AnyRose(now.GamepadButtons, before.GamepadButtons)
                              || GetMouseButtonDown(MouseButton.Left) || GetMouseButtonDown(MouseButton.Right) || GetMouseButtonDown(MouseButton.Middle);

    // ---- gamepad -------------------------------------------------------------------------------

    public bool GamepadAvailable => now.GamepadAvailable;

    /// <summary>
    /// A stick or trigger axis after the dead zone: readings within <see cref="GamepadDeadZone"/> read 0, the
    /// rest is rescaled so the edge of the dead zone reads 0 and full deflection reads ±1. A stick axis uses
    /// the dead zone of the whole stick (see <see cref="GetStick"/>).
    /// </summary>
    public float GetAxis(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftX => GetStick(false).X,
        GamepadAxis.LeftY => GetStick(false).Y,
        GamepadAxis.RightX => GetStick(true).X,
        GamepadAxis.RightY => GetStick(true).Y,
        _ => MathF.Sign(now.GamepadAxes[(int)axis]) * ApplyDeadZone(MathF.Abs(now.GamepadAxes[(int)axis])),
    };

    /// <summary>A stick with a round dead zone (its direction is kept, its length rescaled); y up is positive.</summary>
    public Vector2 GetStick(bool right = false)
    {
        if (!now.GamepadAvailable) return Vector2.Zero;
        int i = right ? (int)GamepadAxis.RightX : (int)GamepadAxis.LeftX;
        var raw = new Vector2(now.GamepadAxes[i], now.GamepadAxes[i + 1]);
        float length = raw.Length();
        if (length <= GamepadDeadZone) return Vector2.Zero;
        return raw / length * ApplyDeadZone(length);
    }

    public bool GetGamepadButton(GamepadButton button) => now.GamepadButtons[(int)button];
    public bool GetGamepadButtonDown(GamepadButton button) => now.GamepadButtons[(int)button] && !before.GamepadButtons[(int)button];
    public bool GetGamepadButtonUp(GamepadButton button) => !now.GamepadButtons[(int)button] && before.GamepadButtons[(int)button];

    // ---- accelerometer -------------------------------------------------------------------------

    /// <summary>
    /// The virtual accelerometer in units of g, read the way a phone reports it: lying flat face up it reads
    /// (0, 0, -1); x grows as the right edge goes down (tilt right), y grows as the top edge goes down (tilt
    /// away); a phone held upright reads y = -1. Arrow keys / WASD, the right mouse button held and moved,
    /// and the gamepad's left stick tilt it; Space or a quick mouse wiggle shakes it.
    /// </summary>
    public Vector3 Acceleration => accelerometer.Value;

    /// <summary>Replaces the tilt with a fixed reading (tests, demos); null gives the devices back. A shake still adds on top.</summary>
    public void SetAccelerationOverride(Vector3? g) => accelerometer.Override = g;
    public Vector3? AccelerationOverride => accelerometer.Override;

    /// <summary>A shake burst is under way.</summary>
    public bool IsShaking => accelerometer.IsShaking;
    /// <summary>What tilts the accelerometer now, for an on-screen indicator.</summary>
    public TiltSource TiltSource => accelerometer.Source;
    /// <summary>Starts a shake burst on the next frame, as if Space were pressed.</summary>
    public void Shake() => accelerometer.RequestShake();

    // ---- vibration -----------------------------------------------------------------------------

    /// <summary>Off: <see cref="Vibrate"/> does nothing at all.</summary>
    public bool VibrationEnabled { get => vibration.Enabled; set => vibration.Enabled = value; }
    /// <summary>Vibrations that actually happened (calls while switched off do not count).</summary>
    public int VibrationCount => vibration.Count;
    /// <summary>The screen-shake offset in pixels that the renderer adds to the picture; decays to zero.</summary>
    public Vector2 ScreenShakeOffset => vibration.Offset;

    /// <summary>The phone's vibration: a short decaying screen shake and a gamepad rumble where there is one.</summary>
    public void Vibrate(float seconds = 0.25f) => vibration.Start(seconds, Device);

    // ---- frame ---------------------------------------------------------------------------------

    internal DeviceSnapshot Now => now;
    internal double RealTime => engine.Time.RealTime;

    internal void BeginFrame(float realDt)
    {
        CopySnapshot(now, before);
        now.Clear();
        Device?.Poll(now);
        // A captured press ends with the frame of its release: from the next frame the finger is the game's again.
        if (captured && !before.MouseButtons[0]) captured = false;
        pointerDelta = polledBefore ? now.PointerPosition - before.PointerPosition : Vector2.Zero;
        polledBefore = true;
        accelerometer.Update(realDt);
    }

    internal void EndFrame() => vibration.Update(engine.Time.UnscaledDeltaTime);

    static float ApplyDeadZone(float magnitude) =>
        magnitude <= GamepadDeadZone ? 0f : MathF.Min(1f, (magnitude - GamepadDeadZone) / (1f - GamepadDeadZone));

    static bool InRange(Key key) => key > Key.None && key < Key.Count;

    static bool AnySet(bool[] values)
    {
        for (int i = 0; i < values.Length; i++) if (values[i]) return true;
        return false;
    }

    static bool AnyRose(bool[] now, bool[] before)
    {
        for (int i = 0; i < now.Length; i++) if (now[i] && !before[i]) return true;
        return false;
    }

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
