using System.Numerics;

namespace Fidgetorium.Engine.Physics2D;

/// <summary>
/// One 2D contact, as seen by one of the two colliders. A value, so that a contact in play allocates nothing;
/// a copy kept by a callback stays as it was.
/// </summary>
public readonly struct Collision2D
{
    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; init; }
    /// <summary>This side's own collider.</summary>
    public Collider2D OtherCollider { get; init; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>A world point of the contact (zero for contacts without points).</summary>
    public Vector2 Point { get; init; }
    /// <summary>The contact normal, pointing from the other collider towards this one.</summary>
    public Vector2 Normal { get; init; }
    public Vector2 RelativeVelocity { get; init; }
}
