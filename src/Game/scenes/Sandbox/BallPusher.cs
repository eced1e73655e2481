using System.Numerics;

namespace Fidgetorium.Game.Scenes.Sandbox;

/// <summary>
/// A touch on the ball pushes it away from the camera and bursts confetti where it sits; a ball that falls
/// off the table comes back to drop onto the pedestal again.
/// </summary>
public sealed class BallPusher : Component
{
    public GameObject? Ball;
    public ParticleSystem? Burst;
    public float PushStrength = 6f;
    public int Pushes;
    static readonly Vector3 Home = new(0.35f, 5.5f, 0.2f);

    protected override void OnEnable() => Engine.Gestures.TouchStart += OnTouch;
    protected override void OnDisable() => Engine.Gestures.TouchStart -= OnTouch;

    void OnTouch(Gesture g)
    {
        if (Ball == null || !Ball.IsAlive || g.PickedObject != Ball) return;
        var body = Ball.GetComponent<Rigidbody>();
        if (body == null) return;
        var cam = Camera.MainOf(Engine);
        var away = cam == null ? Vector3.UnitZ : Vector3.Normalize(Ball.Transform.Position - cam.Transform.Position);
        away.Y = 0;
        if (away.LengthSquared() > 1e-6f) away = Vector3.Normalize(away);
        body.AddForce(away * PushStrength + new Vector3(0, 4.5f, 0), ForceMode.Impulse);
        Pushes++;
        if (Burst != null)
        {
            Burst.Transform.Position = Ball.Transform.Position;
            Burst.Play();
        }
    }

    protected override void Update()
    {
        if (Ball == null || !Ball.IsAlive || Ball.Transform.Position.Y > -3f) return;
        var body = Ball.GetComponent<Rigidbody>();
        Ball.Transform.Position = Home;
        if (body != null) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
    }
}
