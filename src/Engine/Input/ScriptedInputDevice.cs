using System.Numerics;

namespace Fidgetorium.Engine.Input;

/// <summary>
/// An input device driven by code (tests, bots, demos): whatever is set here is what the engine reads at the
/// start of its next frame. Scroll and typed characters last one poll; everything else stays until changed.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    readonly bool[] mouseButtons = new bool[3];
    readonly bool[] keys = new bool[(int)Key.Count];
    readonly float[] axes = new float[6];
    readonly bool[] gamepadButtons = new bool[(int)GamepadButton.Count];
    readonly List<char> typed = new();
    float scroll;

    /// <summary>Pointer position in game-screen pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerInside { get; set; } = true;
    public bool GamepadAvailable { get; set; }

    /// <summary>Rumbles asked for so far, and the last one's strength and length.</summary>
    public int RumbleCount { get; private set; }
    public float LastRumbleStrength { get; private set; }
    public float LastRumbleSeconds { get; private set; }

    public void SetButton(MouseButton button, bool held) => mouseButtons[(int)button] = held;
    public bool IsButtonHeld(MouseButton button) => mouseButtons[(int)button];
    public void SetKey(Key key, bool held) => keys[(int)key] = held;
    public bool IsKeyHeld(Key key) => keys[(int)key];
    /// <summary>A raw axis reading, -1..1 (the engine applies the dead zone).</summary>
    public void SetAxis(GamepadAxis axis, float value) => axes[(int)axis] = value;
    public void SetGamepadButton(GamepadButton button, bool held) => gamepadButtons[(int)button] = held;
    /// <summary>Wheel movement delivered with the next poll.</summary>
    public void Scroll(float delta) => scroll += delta;
    /// <summary>Characters delivered with the next poll.</summary>
    public void Type(string text) => typed.AddRange(text);

    /// <summary>Lets go of every button, key and axis.</summary>
    public void ReleaseAll()
    {
        Array.Clear(mouseButtons);
        Array.Clear(keys);
        Array.Clear(axes);
        Array.Clear(gamepadButtons);
    }

    public void Poll(DeviceSnapshot into)
    {
        into.PointerPosition = PointerPosition;
        into.PointerInside = PointerInside;
        Array.Copy(mouseButtons, into.MouseButtons, mouseButtons.Length);
        Array.Copy(keys, into.Keys, keys.Length);
        into.GamepadAvailable = GamepadAvailable;
        if (GamepadAvailable)
        {
            Array.Copy(axes, into.GamepadAxes, axes.Length);
            Array.Copy(gamepadButtons, into.GamepadButtons, gamepadButtons.Length);
        }
        into.ScrollDelta = scroll;
        scroll = 0;
        into.TypedChars.AddRange(typed);
        typed.Clear();
    }

    public void Rumble(float strength, float seconds)
    {
        RumbleCount++;
        LastRumbleStrength = strength;
        LastRumbleSeconds = seconds;
    }
}
