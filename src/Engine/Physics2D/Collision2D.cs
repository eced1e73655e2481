using System.Numerics;

namespace Fidgetorium.Engine.Physics2D;

/// <summary>One 2D contact, as seen by one of the two colliders.</summary>
public sealed class Collision2D
{
    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; init; } = null!;
    /// <summary>This side's own collider.</summary>
    public Collider2D OtherCollider { get; init; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>A world point of the contact (zero for contacts without points).</summary>
    public Vector2 Point { get; init; }
    /// <summary>The contact normal, pointing from the other collider towards this one.</summary>
    public Vector2 Normal { get; init; }
    public Vector2 RelativeVelocity { get; init; }
}
