using System.Numerics;

namespace Fidgetorium.Game.Games.GlassSmashing;

/// <summary>
/// Flies a thrown ball along a <see cref="ParabolaPath"/> to <see cref="target"/>, facing along the arc, and hands it
/// to physics on arrival with a push of 20 times its arrival velocity.
/// </summary>
public sealed class Missile : Component
{
    public const int Idle = 0, Requested = 1, Flying = 2, Arrived = 3;
    public const float PushFactor = 20f;

    public Vector3 target;
    public float height = 16f;
    public float gravity = -9.8f;
    public ParabolaPath? path;
    /// <summary>0 idle, 1 launch requested, 2 flying, 3 arrived.</summary>
    public int open;

    Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (open == Requested)
        {
            open = Flying;
            path = new ParabolaPath(Transform.Position, target, height, gravity) { isClampStartEnd = true };
            Face(path.GetPosition(path.time + dt));
        }
        if (open != Flying || path == null) return;
        path.time += dt;
        Transform.Position = path.position;
        Face(path.GetPosition(path.time + dt));
        // The body keeps the arc's speed so that contacts on the way see the ball as moving.
        if (body != null) body.Velocity = path.velocity;
        if (path.totalTime - path.time < 0.001f)
        {
            body?.AddForce(path.velocity * PushFactor);
            Enabled = false;
            open = Arrived;
        }
    }

    void Face(Vector3 point)
    {
        var d = point - Transform.Position;
        if (d.LengthSquared() > 1e-12f) Transform.LookAt(point);
    }
}
