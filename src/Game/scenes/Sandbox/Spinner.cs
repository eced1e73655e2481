using System.Numerics;

namespace Fidgetorium.Game.Scenes.Sandbox;

/// <summary>Turns its object about the world's up axis.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 45f;
    protected override void Update() =>
        Transform.Rotate(new Vector3(0, DegreesPerSecond * Engine.Time.DeltaTime, 0), worldSpace: true);
}
