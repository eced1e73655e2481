using System.Numerics;

namespace Fidgetorium.Engine;

/// <summary>3D physics of one engine (stub until the physics layer lands).</summary>
public sealed class PhysicsWorld3D
{
    readonly GameEngine engine;
    internal PhysicsWorld3D(GameEngine engine) { this.engine = engine; }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void Step(float dt) { }

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/>; triggers are skipped unless asked for.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        hit = default;
        return false;
    }
}

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public readonly GameObject GameObject => Collider.GameObject;
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>Base of the 3D collider shapes.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps but does not collide.</summary>
    public bool IsTrigger { get; set; }
}

/// <summary>One contact between two colliders, as seen by one of them.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; init; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public Vector3 RelativeVelocity { get; init; }
}
