using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Fidgetorium.Engine.Physics3D;

/// <summary>A sphere collider; the radius is scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; MarkShapeDirty(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion turn)
    {
        turn = Quaternion.Identity;
        return new SphereShape(MathF.Max(MathF.Abs(radius) * MaxAbs(scale), 1e-4f));
    }

    internal override (float Thickness, float Radius) Extent(Vector3 scale)
    {
        float r = MathF.Abs(radius) * MaxAbs(scale);
        return (2f * r, r);
    }
}
