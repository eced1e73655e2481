using System.Numerics;

namespace Fidgetorium.Game.Games.Balloons;

/// <summary>
/// The balloon's rubber: its picture (child 0, the look) stretches up and squashes in as a spring while air rushes
/// in, overshoots and wobbles back when the stroke ends, and sways gently on its neck. Only the look moves: the
/// balloon's own scale is the game's. Game time, so it freezes with the pause.
/// </summary>
public sealed class BalloonLook : Component
{
    /// <summary>Spring stiffness and damping of the stretch (per second squared, per second).</summary>
    public float stiffness = 260f, damping = 9f;
    /// <summary>Stretch per unit of growth rate (share of the size per second).</summary>
    public float stretchPerRate = 0.2f;
    public float swayDegrees = 2.5f, swayPeriod = 2.6f;

    Transform? look;
    float lastRatio, stretch, stretchSpeed, clock;

    protected override void Awake() => look = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    protected override void OnEnable()
    {
        lastRatio = Transform.LocalScale.Y;
        stretch = stretchSpeed = 0f;
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (look == null || dt <= 0f) return;
        float ratio = Transform.LocalScale.Y;
        float rate = (ratio - lastRatio) / dt / MathF.Max(ratio, 0.3f);
        lastRatio = ratio;
        float target = Math.Clamp(rate * stretchPerRate, -0.12f, 0.12f);
        stretchSpeed += ((target - stretch) * stiffness - stretchSpeed * damping) * dt;
        stretch = Math.Clamp(stretch + stretchSpeed * dt, -0.18f, 0.18f);
        clock += dt;
        look.LocalScale = new Vector3(1f - stretch * 0.6f, 1f + stretch, 1f);
        look.LocalRotation = Rotation.Euler(0, 0, swayDegrees * MathF.Sin(clock / swayPeriod * MathF.Tau));
    }

    /// <summary>The middle of a balloon's picture in the world.</summary>
    public static Vector3 CentreOf(GameObject balloon)
    {
        var t = balloon.Transform;
        var up = new Vector3(0, BalloonArt.BalloonSize.Y * (0.5f - BalloonArt.NeckPivot.Y), 0) * t.LocalScale.Y;
        return t.Position + Vector3.Transform(up, t.Rotation);
    }
}
