using System.Numerics;

namespace Fidgetorium.Game.Games.NailHammering;

/// <summary>
/// The camera's jolt at every blow: a quick dip toward the board with a little sideways wobble, gone in under a tenth
/// of a second. It is the screen's shake, so it follows the vibration setting: with vibration off the camera keeps still.
/// </summary>
public sealed class BlowKick : Component
{
    public const float Seconds = 0.09f, Dip = 0.075f, Wobble = 0.025f;

    Vector3 rest;
    float age = -1f;

    /// <summary>The camera's offset from its place now.</summary>
    public Vector3 Offset => Transform.LocalPosition - rest;

    protected override void OnEnable() => rest = Transform.LocalPosition;

    public void Kick()
    {
        if (!Engine.Input.VibrationEnabled) return;
        age = 0f;
        Transform.LocalPosition = rest + new Vector3(0, -Dip, 0); // the jolt comes with the stop, in the same frame
    }

    protected override void Update()
    {
        if (age < 0f) return;
        age += Engine.Time.DeltaTime;
        float k = age / Seconds;
        if (k >= 1f || !Engine.Input.VibrationEnabled)
        {
            age = -1f;
            Transform.LocalPosition = rest;
            return;
        }
        float fade = (1f - k) * (1f - k);
        Transform.LocalPosition = rest + new Vector3(Wobble * MathF.Sin(k * 12f) * fade, -Dip * MathF.Cos(k * 5f) * fade, 0);
    }
}
