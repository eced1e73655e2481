using System.Numerics;

namespace Fidgetorium.Engine.Input;

/// <summary>Keys the game and the desktop shell use.</summary>
public enum Key
{
    None, Space, Enter, Escape, Backspace, Tab,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Count,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

public enum GamepadAxis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5 }

public enum GamepadButton { South = 0, East, West, North, LeftShoulder, RightShoulder, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight, Count }

/// <summary>
/// The raw state a device reports once per frame. Pointer positions are game-screen pixels with the
/// origin at the bottom-left (the window host undoes its letterbox before filling this in).
/// </summary>
public sealed class DeviceSnapshot
{
    public Vector2 PointerPosition;
    /// <summary>The pointer is over the game screen (not the letterbox bars or outside the window).</summary>
    public bool PointerInside = true;
    public readonly bool[] MouseButtons = new bool[3];
    public float ScrollDelta;
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public bool GamepadAvailable;
    /// <summary>Raw stick and trigger values, -1..1 (y of a stick: up is positive).</summary>
    public readonly float[] GamepadAxes = new float[6];
    public readonly bool[] GamepadButtons = new bool[(int)GamepadButton.Count];
    /// <summary>Characters typed this frame.</summary>
    public readonly List<char> TypedChars = new();

    public void Clear()
    {
        Array.Clear(MouseButtons);
        Array.Clear(Keys);
        Array.Clear(GamepadAxes);
        Array.Clear(GamepadButtons);
        TypedChars.Clear();
        ScrollDelta = 0;
        GamepadAvailable = false;
    }
}

/// <summary>A source of pointer, keyboard and gamepad state: the window's devices, or a script in tests.</summary>
public interface IInputDevice
{
    /// <summary>Fills <paramref name="into"/> with the state at the start of this frame.</summary>
    void Poll(DeviceSnapshot into);
    /// <summary>Rumbles a gamepad if there is one (strength 0..1).</summary>
    void Rumble(float strength, float seconds);
}
