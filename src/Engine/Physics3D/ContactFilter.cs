using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fidgetorium.Engine.Physics3D;

/// <summary>
/// Wraps the library's narrow-phase filter: pairs with a trigger get no contact response but are recorded
/// as overlaps; every other pair goes through the library's own filter, and the contacts it keeps are
/// recorded for the collision callbacks.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    readonly INarrowPhaseFilter? inner;
    readonly PhysicsWorld3D world;
    readonly ContactBook book;

    public ContactFilter(INarrowPhaseFilter? inner, PhysicsWorld3D world, ContactBook book)
    {
        this.inner = inner;
        this.world = world;
        this.book = book;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = world.ColliderOf(shapeA);
        var b = world.ColliderOf(shapeB);
        if (a != null && b != null && (a.IsTrigger || b.IsTrigger))
        {
            book.Touch(a, b, true, pointA, pointB, normal);
            return false;
        }
        bool keep = inner == null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        if (keep && a != null && b != null) book.Touch(a, b, false, pointA, pointB, normal);
        return keep;
    }
}
