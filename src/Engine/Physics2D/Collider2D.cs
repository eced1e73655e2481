using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Fidgetorium.Engine.Physics2D;

/// <summary>
/// Base of the 2D collider shapes. A collider joins the rigid body on its own object, or else becomes a
/// static body of its own. Its shape is (re)built before the next physics step or query, so sizes may be
/// set after the component is added. The object's x/y scale applies to the shape.
/// </summary>
public abstract class Collider2D : Component
{
    bool isTrigger;
    Vector2 offset;
    float friction = 0.4f, bounciness;
    internal Fixture? fixture;
    internal Body? ownBody;
    internal bool dirty = true;
    internal Vector2 builtScale, syncedPosition;

    /// <summary>A trigger (sensor) reports overlaps but does not collide.</summary>
    public bool IsTrigger { get => isTrigger; set { isTrigger = value; if (fixture != null) fixture.IsSensor = value; } }
    /// <summary>Centre of the shape in the object's local x/y.</summary>
    public Vector2 Offset { get => offset; set { offset = value; dirty = true; } }
    public float Friction { get => friction; set { friction = value; if (fixture != null) fixture.Friction = value; } }
    public float Bounciness { get => bounciness; set { bounciness = value; if (fixture != null) fixture.Restitution = value; } }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody2D? AttachedRigidbody { get; internal set; }

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Engine.Physics2D.Sync();
        if (fixture == null) return false;
        var p = new AVector2(point.X, point.Y);
        return fixture.TestPoint(ref p);
    }

    internal abstract Fixture CreateFixture(Body body, Vector2 scale, AVector2 localOffset);

    protected void MarkDirty() => dirty = true;

    protected internal override void OnEnable() => Engine.Physics2D.AddCollider(this);
    protected internal override void OnDisable() => Engine.Physics2D.RemoveCollider(this);
}
