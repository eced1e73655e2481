using System.Collections;
using System.Numerics;

namespace Fidgetorium.Engine.Rendering;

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

/// <summary>A value picked uniformly between <see cref="Min"/> and <see cref="Max"/>.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float value) => new(value, value);
    internal float Pick(Random rng) => Min == Max ? Min : Min + (Max - Min) * (float)rng.NextDouble();
}

/// <summary>Where new particles appear and which way they fly (the object's local +z for cone and box).</summary>
public enum ParticleShape { Sphere, Cone, Box }

/// <summary>What a system does once it has stopped and its last particle died.</summary>
public enum ParticleStopAction { None, Disable, Destroy, Callback }

/// <summary>
/// A CPU particle system: a burst at the start of every cycle plus a steady emission rate, particles that
/// fly, fall with a share of the 3D gravity and change colour over their life, in game time. Particles live
/// in a fixed-capacity buffer; nothing is allocated per frame. The renderer draws <see cref="Live"/> as
/// camera-facing quads. Each system has its own seeded random numbers, so runs repeat exactly.
/// A system that does not loop stops by itself when its cycle is over and its particles have died; it then
/// runs its <see cref="StopAction"/> (with <see cref="ParticleStopAction.Callback"/> it raises
/// <see cref="Stopped"/>).
/// </summary>
public sealed class ParticleSystem : Component, ICopyHook
{
    Particle[] particles = new Particle[256];
    Color[] startColors = new Color[256];
    float[] startSizes = new float[256];
    ParticleBuffer view;
    int count;
    Random rng;
    int seed = 1;
    float cycleTime, emitDebt;
    bool emitting, burstPending;

    public ParticleSystem()
    {
        view = new ParticleBuffer(this);
        rng = new Random(seed);
    }

    // ---------------------------------------------------------------- settings

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; } = true;
    /// <summary>Plays when the component is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;
    public ParticleRange StartLifetime { get; set; } = 1f;
    public ParticleRange StartSpeed { get; set; } = 5f;
    public ParticleRange StartSize { get; set; } = 0.2f;
    /// <summary>Start angle of each quad, in degrees.</summary>
    public ParticleRange StartRotation { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiplies the start colour over each particle's life (0 to 1); null keeps it.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }
    /// <summary>Size factor at the end of each particle's life (1 keeps the size).</summary>
    public float EndSizeFactor { get; set; } = 1f;
    /// <summary>Share of the 3D world's gravity that pulls the particles.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Particles emitted at once when each cycle starts.</summary>
    public int BurstCount { get; set; }
    /// <summary>Particles per second while the system emits.</summary>
    public float EmissionRate { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Radius of the sphere or of the cone's base.</summary>
    public float ShapeRadius { get; set; } = 0.5f;
    /// <summary>Half opening of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;
    public ParticleStopAction StopAction { get; set; }
    public Texture2D? Texture { get; set; }

    /// <summary>Most particles alive at once; changing it clears the system.</summary>
    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value));
            if (value == particles.Length) return;
            particles = new Particle[value];
            startColors = new Color[value];
            startSizes = new float[value];
            count = 0;
        }
    }

    /// <summary>Seed of this system's random numbers; setting it restarts the sequence.</summary>
    public int Seed { get => seed; set { seed = value; rng = new Random(value); } }

    // ---------------------------------------------------------------- state

    /// <summary>The live particles (index 0 .. Count - 1).</summary>
    public IReadOnlyList<Particle> Live => view;
    public ReadOnlySpan<Particle> LiveSpan => particles.AsSpan(0, count);
    public int ParticleCount => count;
    /// <summary>True from <see cref="Play"/> until the system has stopped emitting.</summary>
    public bool IsPlaying => emitting;
    /// <summary>True while the system emits or still has live particles.</summary>
    public bool IsRunning => emitting || count > 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;

    /// <summary>Raised once the system has stopped and its last particle died, when the stop action is <see cref="ParticleStopAction.Callback"/>.</summary>
    public event Action? Stopped;

    // ---------------------------------------------------------------- control

    /// <summary>Starts a new cycle; its burst is emitted in the next update, where the object then is.</summary>
    public void Play()
    {
        emitting = true;
        burstPending = true;
        cycleTime = 0f;
        emitDebt = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        bool was = IsRunning;
        emitting = false;
        burstPending = false;
        if (clear) count = 0;
        if (was && count == 0) Finish();
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles at once.</summary>
    public void Emit(int n)
    {
        var t = Transform;
        var origin = t.Position;
        var rot = t.Rotation;
        for (int i = 0; i < n && count < particles.Length; i++) Spawn(origin, rot);
    }

    void ICopyHook.AfterCopy(IReadOnlyDictionary<object, object> map)
    {
        // A copy gets its own view and random numbers, and none of the original's listeners.
        view = new ParticleBuffer(this);
        rng = new Random(seed);
        Stopped = null;
    }

    // ---------------------------------------------------------------- simulation

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        emitting = false;
        burstPending = false;
        count = 0;
    }

    protected internal override void Update() => Simulate(Engine.Time.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the engine calls this every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f && !burstPending) return;
        bool wasRunning = IsRunning;
        Age(dt);
        if (emitting) Emitting(dt);
        if (wasRunning && !IsRunning) Finish();
    }

    void Age(float dt)
    {
        var g = Engine.Physics.Gravity * GravityModifier;
        var gradient = ColorOverLifetime;
        float endSize = EndSizeFactor;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                count--;
                particles[i] = particles[count];
                startColors[i] = startColors[count];
                startSizes[i] = startSizes[count];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            p.Color = gradient == null ? startColors[i] : startColors[i] * gradient.Evaluate(life);
            if (endSize != 1f) p.Size = startSizes[i] * (1f + (endSize - 1f) * life);
            i++;
        }
    }

    void Emitting(float dt)
    {
        var t = Transform;
        var origin = t.Position;
        var rot = t.Rotation;
        if (burstPending)
        {
            burstPending = false;
            for (int i = 0; i < BurstCount && count < particles.Length; i++) Spawn(origin, rot);
        }
        cycleTime += dt;
        if (EmissionRate > 0f)
        {
            emitDebt += EmissionRate * dt;
            while (emitDebt >= 1f)
            {
                emitDebt -= 1f;
                if (count < particles.Length) Spawn(origin, rot);
            }
        }
        if (cycleTime >= Duration)
        {
            if (Loop)
            {
                cycleTime -= Duration;
                for (int i = 0; i < BurstCount && count < particles.Length; i++) Spawn(origin, rot);
            }
            else emitting = false;
        }
    }

    void Spawn(Vector3 origin, Quaternion rot)
    {
        Vector3 local, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                dir = RandomUnit();
                local = dir * ShapeRadius * MathF.Cbrt((float)rng.NextDouble());
                break;
            }
            case ParticleShape.Box:
            {
                var s = ShapeBoxSize;
                local = new Vector3(((float)rng.NextDouble() - 0.5f) * s.X, ((float)rng.NextDouble() - 0.5f) * s.Y, ((float)rng.NextDouble() - 0.5f) * s.Z);
                dir = Vector3.UnitZ;
                break;
            }
            default:
            {
                // A point on the cone's base disc, flying out at up to the cone's angle from +z.
                float a = (float)rng.NextDouble() * MathF.Tau;
                float r = ShapeRadius * MathF.Sqrt((float)rng.NextDouble());
                local = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                float spread = Math.Clamp(ShapeAngle, 0f, 90f) * Mathf.Deg2Rad * MathF.Sqrt((float)rng.NextDouble());
                float b = (float)rng.NextDouble() * MathF.Tau;
                dir = new Vector3(MathF.Cos(b) * MathF.Sin(spread), MathF.Sin(b) * MathF.Sin(spread), MathF.Cos(spread));
                break;
            }
        }
        int i = count++;
        float size = StartSize.Pick(rng);
        startColors[i] = StartColor;
        startSizes[i] = size;
        particles[i] = new Particle
        {
            Position = origin + Vector3.Transform(local, rot),
            Velocity = Vector3.Transform(dir, rot) * StartSpeed.Pick(rng),
            Size = size,
            Rotation = StartRotation.Pick(rng),
            Color = ColorOverLifetime == null ? StartColor : StartColor * ColorOverLifetime.Evaluate(0f),
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(rng)),
        };
    }

    Vector3 RandomUnit()
    {
        float z = 2f * (float)rng.NextDouble() - 1f;
        float a = (float)rng.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    void Finish()
    {
        switch (StopAction)
        {
            case ParticleStopAction.Callback:
                try { Stopped?.Invoke(); }
                catch (Exception ex) { Engine.Log.Exception(ex, this); }
                break;
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: GameObject.Destroy(GameObject); break;
        }
    }

    /// <summary>A read-only window on the live part of the buffer.</summary>
    sealed class ParticleBuffer : IReadOnlyList<Particle>
    {
        readonly ParticleSystem owner;
        public ParticleBuffer(ParticleSystem owner) { this.owner = owner; }
        public int Count => owner.count;
        public Particle this[int index] => (uint)index < (uint)owner.count ? owner.particles[index] : throw new ArgumentOutOfRangeException(nameof(index));
        public IEnumerator<Particle> GetEnumerator() { for (int i = 0; i < owner.count; i++) yield return owner.particles[i]; }
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
