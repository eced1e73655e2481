using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fidgetorium.Engine.Physics3D;

/// <summary>
/// Puts its object under physics. The colliders on this object and its children (down to the next rigid
/// body) are its shapes. A dynamic body is moved by the world and its pose is written to the transform
/// after every step; setting the transform from code teleports it (velocity kept). A kinematic body
/// follows its transform (a teleport that pushes nothing) or <see cref="MovePosition"/> /
/// <see cref="MoveRotation"/> (a move over one step that pushes dynamic bodies out of the way).
/// </summary>
public sealed class Rigidbody : Component, ICopyHook
{
    float mass = 1f, drag, angularDrag = 0.05f;
    bool useGravity = true, isKinematic, continuous;
    RigidbodyConstraints constraints;
    Vector3 velocity, angularVelocity;

    // Runtime state, owned by PhysicsWorld3D.
    internal RigidBody? body;
    internal bool massDirty;
    internal Vector3 pendingForce, pendingTorque;
    internal bool hasMoveTarget, hasRotateTarget, movedThisStep;
    internal Vector3 moveTarget;
    internal Quaternion rotateTarget = Quaternion.Identity;
    internal Vector3 syncedPos;
    internal Quaternion syncedRot;
    internal long syncedStamp;
    /// <summary>The thinnest of the body's shapes and the reach of its farthest point from the body's origin.</summary>
    internal float thickness = float.PositiveInfinity, reach;
    /// <summary>Mean moment of inertia per kilogram (for rolling resistance); 0 until the mass is set.</summary>
    internal float perKgInertia;
    internal bool extentDirty;

    /// <summary>Mass in kilograms (inertia follows the shapes).</summary>
    public float Mass
    {
        get => mass;
        set { mass = MathF.Max(value, 1e-4f); if (body != null) { massDirty = true; Engine.Physics.MarkDirty(); } }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body != null) { body.AffectedByGravity = value; body.SetActivationState(true); } }
    }

    /// <summary>A kinematic body is moved only by code and pushes dynamic bodies; forces do not act on it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic == value) return; isKinematic = value; ApplyMotionType(); }
    }

    /// <summary>Linear drag per second: every step the velocity is divided by (1 + drag × step).</summary>
    public float Drag { get => drag; set { drag = MathF.Max(0f, value); ApplyDamping(); } }

    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0f, value); ApplyDamping(); } }

    /// <summary>Sweeps fast bodies so they do not pass through thin walls.</summary>
    /// <remarks>
    /// Sweeping costs far more than a plain step, so the world sweeps such a body only in the steps that
    /// move it by a good part of its own thickness: slower, it cannot pass through anything unseen.
    /// </remarks>
    public bool ContinuousCollision { get => continuous; set { continuous = value; if (body != null && !value) body.EnableCcd = false; } }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { if (constraints == value) return; constraints = value; ApplyMotionType(); }
    }

    public Vector3 Velocity
    {
        get => body != null ? (Vector3)body.Velocity : velocity;
        set { velocity = value; if (body != null) { body.Velocity = Mask(value, true); if (value != Vector3.Zero) body.SetActivationState(true); } }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? (Vector3)body.AngularVelocity : angularVelocity;
        set { angularVelocity = value; if (body != null) { body.AngularVelocity = Mask(value, false); if (value != Vector3.Zero) body.SetActivationState(true); } }
    }

    /// <summary>The body's world position (the transform's while the object is not in the world).</summary>
    public Vector3 Position
    {
        get => body != null ? (Vector3)body.Position : Transform.Position;
        set { Transform.Position = value; Engine.Physics.PushPose(this); }
    }

    public Quaternion Rotation
    {
        get => body != null ? (Quaternion)body.Orientation : Transform.Rotation;
        set { Transform.Rotation = value; Engine.Physics.PushPose(this); }
    }

    /// <summary>True while the world has put the body to sleep (it rests and costs nothing).</summary>
    public bool IsSleeping => body != null && !body.IsActive && !isKinematic;

    public void Sleep() { if (body != null && body.MotionType == MotionType.Dynamic) body.SetActivationState(false); }
    public void WakeUp() { body?.SetActivationState(true); }

    /// <summary>Adds a force; continuous modes act during the next physics step, instant ones at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body == null || !IsDynamicNow) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * mass; break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        body.SetActivationState(true);
    }

    /// <summary>Adds a torque (world axes); modes as in <see cref="AddForce"/>.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body == null || !IsDynamicNow) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingTorque += torque * mass; break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        body.SetActivationState(true);
    }

    /// <summary>Adds a force acting at a world point: the force plus the torque it makes about the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (body == null || !IsDynamicNow) return;
        var torque = Vector3.Cross(position - (Vector3)body.Position, force);
        AddForce(force, mode);
        AddTorque(torque, mode);
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    /// <summary>Kinematic: moves to <paramref name="position"/> over the next step, pushing what is in the way. Dynamic: teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        if (isKinematic && body != null) { hasMoveTarget = true; moveTarget = position; return; }
        Position = position;
    }

    /// <summary>Kinematic: turns to <paramref name="rotation"/> over the next step. Dynamic: sets the rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (isKinematic && body != null) { hasRotateTarget = true; rotateTarget = Quaternion.Normalize(rotation); return; }
        Rotation = rotation;
    }

    // ---------------------------------------------------------------- plumbing

    /// <summary>Dynamic and not frozen: forces act on it and the world moves it.</summary>
    internal bool IsDynamicNow => !isKinematic && constraints != RigidbodyConstraints.FreezeAll;

    protected internal override void OnEnable() => Engine.Physics.AddRigidbody(this);
    protected internal override void OnDisable() => Engine.Physics.RemoveRigidbody(this);

    /// <summary>Copies the settings into a freshly made library body.</summary>
    internal void Configure(RigidBody b)
    {
        b.AffectedByGravity = useGravity;
        b.EnableCcd = false;
        body = b;
        ApplyDamping();
        ApplyMotionType();
        if (IsDynamicNow)
        {
            b.Velocity = Mask(velocity, true);
            b.AngularVelocity = Mask(angularVelocity, false);
        }
    }

    /// <summary>Keeps the last velocities when the body leaves the world, so re-enabling resumes them.</summary>
    internal void Release()
    {
        if (body != null) { velocity = body.Velocity; angularVelocity = body.AngularVelocity; }
        body = null;
        pendingForce = pendingTorque = Vector3.Zero;
        hasMoveTarget = hasRotateTarget = false;
    }

    void ApplyDamping()
    {
        if (body == null) return;
        float dt = PhysicsWorld3D.StepSeconds;
        body.Damping = (drag * dt / (1f + drag * dt), angularDrag * dt / (1f + angularDrag * dt));
    }

    void ApplyMotionType()
    {
        if (body == null) return;
        bool dynamic = IsDynamicNow;
        body.MotionType = dynamic ? MotionType.Dynamic : MotionType.Kinematic;
        if (!dynamic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            pendingForce = pendingTorque = Vector3.Zero;
        }
        var axes = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        body.AllowedMotion = dynamic ? axes : MotionAxes.All;
        massDirty = true;
        Engine.Physics.MarkDirty();
        body.SetActivationState(true);
    }

    /// <summary>Zeroes the components of a world vector along frozen axes.</summary>
    internal Vector3 Mask(Vector3 v, bool linear)
    {
        if (constraints == RigidbodyConstraints.None) return v;
        int shift = linear ? 1 : 4;
        if (((int)constraints & (1 << shift)) != 0) v.X = 0;
        if (((int)constraints & (2 << shift)) != 0) v.Y = 0;
        if (((int)constraints & (4 << shift)) != 0) v.Z = 0;
        return v;
    }

    /// <summary>World inverse inertia times a vector (angular velocity change of a unit-time torque).</summary>
    internal Vector3 ApplyInverseInertia(Vector3 t)
    {
        if (body == null) return Vector3.Zero;
        ref readonly var m = ref body.Data.InverseInertiaWorld;
        return new Vector3(
            m.M11 * t.X + m.M12 * t.Y + m.M13 * t.Z,
            m.M12 * t.X + m.M22 * t.Y + m.M23 * t.Z,
            m.M13 * t.X + m.M23 * t.Y + m.M33 * t.Z);
    }

    void ICopyHook.AfterCopy(IReadOnlyDictionary<object, object> map)
    {
        body = null;
        pendingForce = pendingTorque = Vector3.Zero;
        hasMoveTarget = hasRotateTarget = movedThisStep = false;
    }
}
