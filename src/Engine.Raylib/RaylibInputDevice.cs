/*
 * Copies raylib's current input state into a snapshot the caller supplies, and sends vibration the
 * other way. Poll asks the window host for the viewport rectangle on each call, so pointer mapping
 * follows a resized window. Two static tables translate between the engine's key and button
 * indices and raylib's codes. Typed text is taken from raylib's queue and appended to the
 * snapshot, so a character is delivered to one Poll only.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Fidgetorium.Engine.Mathematics.Color;
using RGamepadAxis = Raylib_cs.GamepadAxis;
using RGamepadButton = Raylib_cs.GamepadButton;
using RMouseButton = Raylib_cs.MouseButton;

namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// Mouse, keyboard and gamepad 0 through raylib. The mouse is mapped through the letterbox into game-screen
/// pixels with the origin at the bottom-left. Gamepad sticks report up as positive; triggers 0..1.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    const int Pad = 0;
    /// <summary>
    /// Indexed by the engine's Key value; entries left unset stay KeyboardKey.Null, which Poll
    /// reports as not pressed.
    /// </summary>
    static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    /// <summary>
    /// The position here is the index written in GamepadButtons, so reordering entries changes
    /// which button the engine sees.
    /// </summary>
    static readonly RGamepadButton[] ButtonMap =
    {
        RGamepadButton.RightFaceDown, RGamepadButton.RightFaceRight, RGamepadButton.RightFaceLeft, RGamepadButton.RightFaceUp,
        RGamepadButton.LeftTrigger1, RGamepadButton.RightTrigger1, RGamepadButton.MiddleRight, RGamepadButton.MiddleLeft,
        RGamepadButton.LeftFaceUp, RGamepadButton.LeftFaceDown, RGamepadButton.LeftFaceLeft, RGamepadButton.LeftFaceRight,
    };

    readonly WindowHost host;

    internal RaylibInputDevice(WindowHost host) { this.host = host; }

    public void Poll(DeviceSnapshot into)
    {
        var mouse = GetMousePosition();
        float x = mouse.X - host.ViewportX;
        float yDown = mouse.Y - host.ViewportTop;
        // Flips y within the viewport without clamping: at height 720, a yDown of 20 gives 700,
        // and positions in the letterbox bars fall outside 0..720.
        into.PointerPosition = new Vector2(x, host.ViewportHeight - yDown);
        into.PointerInside = IsCursorOnScreen() && x >= 0 && yDown >= 0 && x < host.ViewportWidth && yDown < host.ViewportHeight;
        into.MouseButtons[0] = IsMouseButtonDown(RMouseButton.Left);
        into.MouseButtons[1] = IsMouseButtonDown(RMouseButton.Right);
        into.MouseButtons[2] = IsMouseButtonDown(RMouseButton.Middle);
        into.ScrollDelta = GetMouseWheelMove();

        // Index 0 is skipped, so its entry in the snapshot is not written.
        for (int k = 1; k < KeyMap.Length; k++)
            into.Keys[k] = KeyMap[k] != KeyboardKey.Null && IsKeyDown(KeyMap[k]);

        into.GamepadAvailable = IsGamepadAvailable(Pad);
        // Without a pad, axes and buttons keep the values the snapshot already had.
        if (into.GamepadAvailable)
        {
            into.GamepadAxes[(int)Input.GamepadAxis.LeftX] = GetGamepadAxisMovement(Pad, RGamepadAxis.LeftX);
            into.GamepadAxes[(int)Input.GamepadAxis.LeftY] = -GetGamepadAxisMovement(Pad, RGamepadAxis.LeftY);
            into.GamepadAxes[(int)Input.GamepadAxis.RightX] = GetGamepadAxisMovement(Pad, RGamepadAxis.RightX);
            into.GamepadAxes[(int)Input.GamepadAxis.RightY] = -GetGamepadAxisMovement(Pad, RGamepadAxis.RightY);
            // Raylib's trigger range of -1..1 becomes 0..1: released -1 gives 0, halfway 0 gives
            // 0.5.
            into.GamepadAxes[(int)Input.GamepadAxis.LeftTrigger] = (GetGamepadAxisMovement(Pad, RGamepadAxis.LeftTrigger) + 1f) * 0.5f;
            into.GamepadAxes[(int)Input.GamepadAxis.RightTrigger] = (GetGamepadAxisMovement(Pad, RGamepadAxis.RightTrigger) + 1f) * 0.5f;
            for (int b = 0; b < ButtonMap.Length; b++) into.GamepadButtons[b] = IsGamepadButtonDown(Pad, ButtonMap[b]);
        }

        // A result of 0 means the queue is empty.
        for (int ch = GetCharPressed(); ch != 0; ch = GetCharPressed())
        {
            if (ch < 0x10000) into.TypedChars.Add((char)ch);
            else
            {
                // Code points above 0xFFFF need a surrogate pair in UTF-16: 0x1F600 leaves v =
                // 0xF600, giving 0xD83D then 0xDE00.
                int v = ch - 0x10000;
                into.TypedChars.Add((char)(0xD800 + (v >> 10)));
                into.TypedChars.Add((char)(0xDC00 + (v & 0x3FF)));
            }
        }
    }

    public void Rumble(float strength, float seconds)
    {
        if (!IsGamepadAvailable(Pad)) return;
        float s = Math.Clamp(strength, 0f, 1f);
        // Both motors get the same strength, and a negative duration becomes zero.
        SetGamepadVibration(Pad, s, s, MathF.Max(0f, seconds));
    }

    static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        // These loops need letters, digits and function keys to be consecutive in both enums.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }
}
