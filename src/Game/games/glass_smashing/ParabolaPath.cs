using System.Numerics;

namespace Fidgetorium.Game.Games.GlassSmashing;

/// <summary>
/// A ballistic arc from <see cref="start"/> to <see cref="end"/> that rises <see cref="height"/> above the higher of
/// the two under a constant, negative <see cref="gravity"/>. Gravity below zero and a height of at least zero keep
/// the times real.
/// </summary>
public sealed class ParabolaPath
{
    /// <summary>When set, <see cref="time"/> is clamped to 0 … <see cref="totalTime"/>.</summary>
    public bool isClampStartEnd;

    Vector3 m_start, m_end;
    float m_height, m_gravity;
    float m_upTime, m_downTime, m_totalTime;
    Vector3 m_velocityStart, m_position;
    float m_time;

    public ParabolaPath(Vector3 start, Vector3 end, float height = 10f, float gravity = -9.8f) => Init(start, end, height, gravity);

    public void Init(Vector3 start, Vector3 end, float height = 10f, float gravity = -9.8f)
    {
        float top = MathF.Max(start.Y, end.Y) + height;
        float k = -2f / gravity;
        m_upTime = MathF.Sqrt(k * (top - start.Y));
        m_downTime = MathF.Sqrt(k * (top - end.Y));
        m_totalTime = m_upTime + m_downTime;
        m_velocityStart = new Vector3((end.X - start.X) / m_totalTime, -gravity * m_upTime, (end.Z - start.Z) / m_totalTime);
        m_start = start;
        m_end = end;
        m_height = height;
        m_gravity = gravity;
        m_position = start;
        m_time = 0f;
    }

    public Vector3 start => m_start;
    public Vector3 end => m_end;
    public float height => m_height;
    public float gravity => m_gravity;
    public float upTime => m_upTime;
    public float downTime => m_downTime;
    public float totalTime => m_totalTime;
    public Vector3 velocityStart => m_velocityStart;
    public Vector3 position => m_position;
    public Vector3 velocity => GetVelocity(m_time);
    /// <summary>The apex of the arc.</summary>
    public Vector3 top => GetPosition(m_upTime);

    /// <summary>The time along the arc; setting it moves <see cref="position"/>.</summary>
    public float time
    {
        get => m_time;
        set
        {
            if (isClampStartEnd) value = Math.Clamp(value, 0f, m_totalTime);
            m_time = value;
            m_position = GetPosition(value);
        }
    }

    public Vector3 GetPosition(float t)
    {
        if (t == 0f) return m_start;
        if (t == m_totalTime) return m_end;
        return m_start + m_velocityStart * t + new Vector3(0, 0.5f * m_gravity * t * t, 0);
    }

    public Vector3 GetVelocity(float t)
    {
        if (t == 0f) return m_velocityStart;
        return m_velocityStart + new Vector3(0, m_gravity * t, 0);
    }
}
