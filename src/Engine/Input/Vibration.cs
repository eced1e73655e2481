using System.Numerics;

namespace Fidgetorium.Engine.Input;

/// <summary>
/// The desktop stand-in for the phone's vibrator: a short screen shake that decays to nothing, plus a
/// gamepad rumble. The offset is worked out at the end of each frame, after the game's updates, so a
/// vibration asked for during a frame shows in that frame's picture.
/// </summary>
sealed class Vibration
{
    /// <summary>Largest screen-shake offset in pixels, at the start of a vibration.</summary>
    public const float Amplitude = 8f;
    public const float RumbleStrength = 0.6f;

    readonly InputSystem input;
    bool enabled = true;
    float duration, elapsed;

    public Vibration(InputSystem input) { this.input = input; }

    public int Count { get; private set; }
    public Vector2 Offset { get; private set; }
    bool Active => elapsed < duration;

    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (!value) { duration = elapsed = 0f; Offset = Vector2.Zero; }
        }
    }

    public void Start(float seconds, IInputDevice? device)
    {
        if (!enabled || !(seconds > 0f)) return;
        Count++;
        // A new vibration restarts the shake; a longer one still under way is not cut short.
        float remaining = Active ? duration - elapsed : 0f;
        duration = MathF.Max(seconds, remaining);
        elapsed = 0f;
        device?.Rumble(RumbleStrength, seconds);
    }

    public void Update(float dt)
    {
        if (!Active) { Offset = Vector2.Zero; return; }
        float strength = Amplitude * (1f - elapsed / duration);
        // Two incommensurate wobbles read as a shake rather than a circle.
        float t = (float)input.RealTime;
        Offset = new Vector2(MathF.Sin(t * 97f), MathF.Sin(t * 71f + 1.3f)) * strength;
        elapsed += dt;
    }
}
