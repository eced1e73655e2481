using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Fidgetorium.Engine.Physics2D;

/// <summary>How a 2D body moves: not at all, by forces and contacts, or only by the velocity it is given.</summary>
public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>How a force given to a 2D body acts.</summary>
public enum ForceMode2D { Force, Impulse }

/// <summary>
/// A 2D rigid body on the object's x/y plane. The physics world moves the object's x and y and its z
/// rotation after each step; moving the object yourself teleports the body before the next step.
/// </summary>
public sealed class Rigidbody2D : Component
{
    RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    float mass = 1f, gravityScale = 1f, linearDrag, angularDrag = 0.05f;
    bool freezeRotation, isBullet;
    Vector2 velocity;
    float angularVelocity;
    internal Body? body;
    internal Vector2 syncedPosition;
    internal float syncedAngle;

    /// <summary>How the body moves; a body made dynamic again keeps the <see cref="Mass"/> it was given.</summary>
    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            bodyType = value;
            if (body == null) return;
            body.BodyType = Convert(value);
            ApplyMass();
        }
    }

    /// <summary>Mass in kilograms (1 unless set), whatever the size of the shapes.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            mass = value;
            ApplyMass();
        }
    }

    /// <summary>How strongly the world's gravity pulls (0 floats, 1 is normal).</summary>
    public float GravityScale { get => gravityScale; set { gravityScale = value; if (body != null) body.IgnoreGravity = value != 1f; } }
    public float LinearDrag { get => linearDrag; set { linearDrag = value; if (body != null) body.LinearDamping = value; } }
    public float AngularDrag { get => angularDrag; set { angularDrag = value; if (body != null) body.AngularDamping = value; } }
    public bool FreezeRotation { get => freezeRotation; set { freezeRotation = value; if (body != null) body.FixedRotation = value; } }
    /// <summary>Continuous collision against other moving bodies, for fast projectiles.</summary>
    public bool IsBullet { get => isBullet; set { isBullet = value; if (body != null) body.IsBullet = value; } }

    public Vector2 Velocity
    {
        get => body == null ? velocity : ToNumerics(body.LinearVelocity);
        set { velocity = value; if (body != null) { body.LinearVelocity = ToAether(value); body.Awake = true; } }
    }

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularVelocity
    {
        get => body == null ? angularVelocity : body.AngularVelocity * Mathf.Rad2Deg;
        set { angularVelocity = value; if (body != null) body.AngularVelocity = value * Mathf.Deg2Rad; }
    }

    /// <summary>The body's position as the physics sees it.</summary>
    public Vector2 Position => body == null ? new Vector2(Transform.Position.X, Transform.Position.Y) : ToNumerics(body.Position);

    /// <summary>A force acts during the next step; an impulse changes the velocity at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        var b = Engine.Physics2D.BodyOf(this);
        if (b == null) return;
        if (mode == ForceMode2D.Impulse) b.ApplyLinearImpulse(ToAether(force));
        else b.ApplyForce(ToAether(force));
        b.Awake = true;
    }

    public void AddImpulse(Vector2 impulse) => AddForce(impulse, ForceMode2D.Impulse);

    public void AddTorque(float torque)
    {
        var b = Engine.Physics2D.BodyOf(this);
        if (b == null) return;
        b.ApplyTorque(torque);
        b.Awake = true;
    }

    protected internal override void OnEnable() => Engine.Physics2D.AddBody(this);
    protected internal override void OnDisable() => Engine.Physics2D.RemoveBody(this);

    internal void Configure(Body b)
    {
        b.BodyType = Convert(bodyType);
        b.IgnoreGravity = gravityScale != 1f;
        b.LinearDamping = linearDrag;
        b.AngularDamping = angularDrag;
        b.FixedRotation = freezeRotation;
        b.IsBullet = isBullet;
        b.LinearVelocity = ToAether(velocity);
        b.AngularVelocity = angularVelocity * Mathf.Deg2Rad;
        b.Tag = this;
    }

    internal void ApplyMass()
    {
        if (body != null && body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic && body.FixtureList.Count > 0)
            body.Mass = mass;
    }

    internal void Forget()
    {
        if (body == null) return;
        velocity = ToNumerics(body.LinearVelocity);
        angularVelocity = body.AngularVelocity * Mathf.Rad2Deg;
        body = null;
    }

    static BodyType Convert(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    internal static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);
}
