namespace Fidgetorium.Engine.Physics3D;

/// <summary>
/// Surface settings of a collider. Two touching bodies use the larger friction and the larger bounciness of
/// the two. All colliders of one rigid body share one surface: the material of the body's last attached
/// collider that has one.
/// </summary>
public sealed class PhysicMaterial
{
    /// <summary>Friction used by colliders without a material.</summary>
    public static readonly PhysicMaterial Default = new();

    /// <summary>Coulomb friction coefficient (0 = ice).</summary>
    public float Friction { get; init; } = 0.5f;
    /// <summary>Restitution from 0 (no bounce) to 1 (keeps all its speed).</summary>
    public float Bounciness { get; init; }
}
