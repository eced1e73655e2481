namespace Fidgetorium.Engine.Timing;

/// <summary>
/// The engine's clocks. Game time advances by the real frame time (clamped) times <see cref="TimeScale"/>;
/// real time is never scaled. Physics steps use <see cref="FixedDeltaTime"/> of game time.
/// </summary>
public sealed class GameTime
{
    float timeScale = 1f;

    /// <summary>Seconds of game time since the engine started.</summary>
    public float Time { get; private set; }
    /// <summary>Game time of this frame (0 while paused).</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Real seconds since the engine started.</summary>
    public float RealTime { get; private set; }
    /// <summary>Real seconds this frame took, clamped to <see cref="MaximumDeltaTime"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>A longer frame counts as this long, so a stall does not explode into many physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;
    public int FrameCount { get; private set; }
    /// <summary>Game time at the start of the current fixed step, while fixed steps run.</summary>
    public float FixedTime { get; internal set; }
    internal float FixedAccumulator;

    /// <summary>0 pauses everything that runs in game time; 1 is normal speed.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            timeScale = value;
        }
    }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        RealTime += UnscaledDeltaTime;
        DeltaTime = UnscaledDeltaTime * timeScale;
        Time += DeltaTime;
        FixedAccumulator += DeltaTime;
    }
}
