/*
 * Describes a rectangle whose size changes only mark it dirty, leaving the physics world to
 * rebuild the fixture at its next sync.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Fidgetorium.Engine.Physics2D;

/// <summary>A rectangle collider of <see cref="Size"/> (before the object's scale).</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value), "a box needs a positive size");
            size = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Size is positive but scale can be zero, so each side is held to at least 1e-4. The 1f is the
    /// density.
    /// </summary>
    internal override Fixture CreateFixture(Body body, Vector2 scale, AVector2 localOffset) =>
        body.CreateRectangle(MathF.Max(1e-4f, size.X * scale.X), MathF.Max(1e-4f, size.Y * scale.Y), 1f, localOffset);
}
