using System.Numerics;

namespace Fidgetorium.Game.Kit;

/// <summary>
/// Breathes its object's scale gently up and down. Runs on real time, because the menu sits over a level that is
/// paused at time scale 0. Put it on a holder of a button, not on the button, which squashes its own scale.
/// </summary>
public sealed class Pulse : Component
{
    public float Amount = 0.05f;
    public float Speed = 3.2f;
    Vector3 rest = Vector3.One;

    protected override void Start() => rest = Transform.LocalScale;

    protected override void Update()
    {
        float k = 1f + Amount * (float)Math.Sin(Engine.Time.RealTime * Speed);
        Transform.LocalScale = rest * k;
    }
}
