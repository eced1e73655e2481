using System.Numerics;

namespace Fidgetorium.Game.Components;

/// <summary>Keeps its object's rotation as it was when it first ran, whatever physics does to it.</summary>
public sealed class FixedRotation : Component
{
    public Quaternion originalRotation;

    protected override void Start() => originalRotation = Transform.Rotation;

    protected override void FixedUpdate() => Transform.Rotation = originalRotation;
}
