using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fidgetorium.Engine.Physics3D;

/// <summary>
/// The narrow-phase filter, installed only while the world has a trigger: pairs with a trigger get no contact
/// response but are recorded as overlaps; every other pair passes untouched (their contacts are recorded
/// from the library's contact pairs). Bodies without a trigger shape are told apart by a count on the
/// body, so most pairs cost one field read. Runs on worker threads during a multithreaded step.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    readonly PhysicsWorld3D world;
    readonly ContactBook book;

    public ContactFilter(PhysicsWorld3D world, ContactBook book)
    {
        this.world = world;
        this.book = book;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!HasTrigger(shapeA.RigidBody) && !HasTrigger(shapeB.RigidBody)) return true;
        var a = world.ColliderOf(shapeA);
        var b = world.ColliderOf(shapeB);
        if (a == null || b == null || !a.IsTrigger && !b.IsTrigger) return true;
        book.Touch(a, b, pointA, pointB, normal);
        return false;
    }

    static bool HasTrigger(RigidBody body) => body.Tag is BodyTag { Triggers: > 0 };
}

/// <summary>What the world keeps on each library body (its <see cref="RigidBody.Tag"/>).</summary>
internal sealed class BodyTag
{
    /// <summary>Trigger colliders among the body's shapes.</summary>
    public int Triggers;
}
