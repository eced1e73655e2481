using System.Numerics;

namespace Fidgetorium.Game.Games.GlassSmashing;

/// <summary>
/// A stand-alone flight toward <see cref="m_TargPos"/>. Its gravity <see cref="g"/> is zero, so it flies a straight
/// line at a speed that makes any flight of half a unit or more last 1.1 s; it stops once it is above the target.
/// </summary>
public sealed class ParabolaBullet : Component
{
    public const float g = 0f;

    public Vector3 m_TargPos;
    public float m_Speed = 10f;
    public float m_verticalSpeed;
    public Vector3 m_moveDirection;
    public float angleSpeed;
    public float angle;
    public float m_FlyTime;
    public bool m_IsArrived;
    public float m_distance;

    public bool IsArrived() => m_IsArrived;

    protected override void Start()
    {
        float d = Vector3.Distance(Transform.Position, m_TargPos);
        m_distance = d;
        m_Speed = MathF.Max(d, 0.5f) / 1.1f;
        m_verticalSpeed = d / m_Speed * 0.5f * g;
        if (d > 0f) Transform.LookAt(m_TargPos);
        angle = MathF.Atan(m_verticalSpeed / m_Speed) * 57.29578f;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(-angle, e.Y, e.Z);
        angleSpeed = angle / (d / m_Speed * 0.5f);
        m_moveDirection = m_TargPos - Transform.Position;
    }

    protected override void Update()
    {
        try
        {
            if (Transform.Position.Y > m_TargPos.Y)
            {
                m_IsArrived = true;
                return;
            }
            float dt = Engine.Time.DeltaTime;
            m_FlyTime += dt;
            var dir = m_moveDirection.LengthSquared() > 0f ? Vector3.Normalize(m_moveDirection) : Vector3.Zero;
            Transform.Translate(dir * m_Speed * dt, worldSpace: true);
            Transform.Translate(Vector3.UnitY * (m_verticalSpeed - g * m_FlyTime) * dt, worldSpace: true);
            var e = Transform.EulerAngles;
            float pitch = angleSpeed * m_FlyTime - angle;
            if (float.IsNaN(pitch)) throw new ArithmeticException("the pitch of the flight is not a number");
            Transform.EulerAngles = new Vector3(pitch, e.Y, e.Z);
        }
        catch (Exception ex)
        {
            Engine.Log.Error("ParabolaBullet::Update()  err:" + ex.Message);
        }
    }
}
