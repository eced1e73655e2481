/*
 * Describes a circle whose radius changes only mark it dirty, leaving the physics world to rebuild
 * the fixture at its next sync.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Fidgetorium.Engine.Physics2D;

/// <summary>A circle collider; the larger of the object's x/y scale applies to the radius.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), "a circle needs a positive radius");
            radius = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// A circle cannot become an ellipse, so one scale must serve both axes; the 1e-4 floor covers
    /// a zero scale.
    /// </summary>
    internal override Fixture CreateFixture(Body body, Vector2 scale, AVector2 localOffset) =>
        body.CreateCircle(MathF.Max(1e-4f, radius * MathF.Max(scale.X, scale.Y)), 1f, localOffset);
}
