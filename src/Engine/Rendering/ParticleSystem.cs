using System.Numerics;

namespace Fidgetorium.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public float Rotation;
    public Color Color;
    public float Age;
    public float Lifetime;
}

/// <summary>A CPU particle burst (stub until the particle layer lands). The renderer draws <see cref="Live"/>.</summary>
public sealed class ParticleSystem : Component
{
    readonly List<Particle> live = new();
    public IReadOnlyList<Particle> Live => live;
    public Texture2D? Texture { get; set; }
    public bool IsPlaying { get; private set; }
    public void Play() { IsPlaying = true; }
    public void Stop() { IsPlaying = false; }
}
