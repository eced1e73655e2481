using System.Numerics;

namespace Fidgetorium.Engine;

/// <summary>2D physics of one engine (stub until the physics layer lands).</summary>
public sealed class PhysicsWorld2D
{
    readonly GameEngine engine;
    internal PhysicsWorld2D(GameEngine engine) { this.engine = engine; }
    public Vector2 Gravity { get; set; } = new(0, -9.81f);
    internal void Step(float dt) { }
}

/// <summary>Base of the 2D collider shapes.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>One 2D contact, as seen by one of the two colliders.</summary>
public sealed class Collision2D
{
    public Collider2D Collider { get; init; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Vector2 Point { get; init; }
    public Vector2 Normal { get; init; }
}
