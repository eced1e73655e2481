using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Fidgetorium.Engine.Physics3D;

/// <summary>
/// Base of the 3D collider shapes. A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its
/// own object or a parent (several colliders of one body form a compound; a child's offset and turn
/// relative to the body are taken when it is attached). Without such a body it is a static collider: it
/// blocks and can be ray cast, and when code moves its transform the collider follows at the next step.
/// Sizes are multiplied by the object's lossy scale when the shape is made; call <see cref="Refresh"/>
/// after changing the scale, the size or the local pose of a child collider.
/// </summary>
public abstract class Collider : Component, ICopyHook
{
    bool isTrigger;
    Vector3 center;
    PhysicMaterial? material;

    // Runtime state, owned by PhysicsWorld3D.
    internal bool registered;
    internal bool needsShape;
    internal RigidBodyShape? shape;
    internal RigidBody? body;
    internal Rigidbody? owner;
    internal int shapeId;
    internal Vector3 syncedPos;
    internal Quaternion syncedRot;
    internal long syncedStamp;
    internal bool countedTrigger;

    /// <summary>A trigger reports overlaps but does not collide.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; if (shape != null) Engine.Physics.CountTrigger(this, value); }
    }

    /// <summary>Centre of the shape in the object's local space (before scale).</summary>
    public Vector3 Center { get => center; set { center = value; MarkShapeDirty(); } }

    /// <summary>Friction and bounciness; null means <see cref="PhysicMaterial.Default"/>.</summary>
    public PhysicMaterial? Material
    {
        get => material;
        set { material = value; if (body != null) PhysicsWorld3D.ApplyMaterial(body, value ?? PhysicMaterial.Default); }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => owner;

    /// <summary>Re-creates the shape from the current size, scale and pose relative to its body.</summary>
    public void Refresh() => MarkShapeDirty();

    /// <summary>
    /// Makes the library shape for the given world scale, centred on the object's origin; <paramref name="turn"/>
    /// is an extra local rotation the shape needs.
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Quaternion turn);

    /// <summary>
    /// The shape's thinnest extent and the radius of a sphere around its centre that holds it, at the given
    /// world scale (they tell how far a step may move a body before it could pass through something).
    /// </summary>
    internal abstract (float Thickness, float Radius) Extent(Vector3 scale);

    protected void MarkShapeDirty()
    {
        if (!registered) return;
        needsShape = true;
        Engine.Physics.MarkDirty();
    }

    protected internal sealed override void OnEnable() => Engine.Physics.AddCollider(this);
    protected internal sealed override void OnDisable() => Engine.Physics.RemoveCollider(this);

    void ICopyHook.AfterCopy(IReadOnlyDictionary<object, object> map)
    {
        registered = needsShape = countedTrigger = false;
        shape = null; body = null; owner = null; shapeId = 0;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
