/*
 * Turns the size times the world scale into a box shape and its sweep bounds, remade after a size
 * change once registered.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Fidgetorium.Engine.Physics3D;

/// <summary>A box collider; <see cref="Size"/> is the full extent in local units.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set { size = value; MarkShapeDirty(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion turn)
    {
        turn = Quaternion.Identity;
        var s = Vector3.Abs(size * scale);
        // Flat or zero-scaled boxes keep edges of at least 1e-4.
        return new BoxShape(MathF.Max(s.X, 1e-4f), MathF.Max(s.Y, 1e-4f), MathF.Max(s.Z, 1e-4f));
    }

    internal override (float Thickness, float Radius) Extent(Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        // Half the diagonal reaches the corners: 2 × 2 × 1 gives thickness 1, radius 1.5.
        return (MathF.Min(s.X, MathF.Min(s.Y, s.Z)), s.Length() / 2f);
    }
}
