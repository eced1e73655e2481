using System.Numerics;

namespace Fidgetorium.Engine.Physics3D;

/// <summary>
/// One contact between two colliders, as seen by one of them. A value, so that a contact in play allocates
/// nothing; a copy kept by a callback stays as it was.
/// </summary>
public readonly struct Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; init; }
    /// <summary>The rigid body of the other collider, null for a static one.</summary>
    public Rigidbody? Rigidbody { get; init; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>A world point of the contact (midway between the two surfaces).</summary>
    public Vector3 Point { get; init; }
    /// <summary>Contact normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; init; }
    /// <summary>
    /// Velocity of the other collider relative to this one at the contact point, taken when the contact
    /// began (before the bodies bounced). Its length is the impact speed.
    /// </summary>
    public Vector3 RelativeVelocity { get; init; }
}
