namespace Fidgetorium.Engine.Timing;

/// <summary>
/// The engine's clocks. Game time advances by the real frame time (clamped) times <see cref="TimeScale"/>;
/// real time is never scaled. Physics steps use <see cref="FixedDeltaTime"/> of game time. Accumulated
/// times are doubles (a float sum of 1/60 s frames is 2.8 s short after an hour); the per-frame deltas
/// are floats, as the code that multiplies them by speeds wants them.
/// </summary>
public sealed class GameTime : IFrameClock
{
    float timeScale = 1f;
    double fixedDeltaTime = 0.02, maximumDeltaTime = 0.1;
    int maximumFixedSteps = 16;
    double fixedAccumulator;
    int fixedStepsThisFrame;

    /// <summary>Seconds of game time since the engine started.</summary>
    public double Time { get; private set; }
    /// <summary>Game time of this frame (0 while paused).</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Real seconds since the engine started (the sum of the clamped frame times).</summary>
    public double RealTime { get; private set; }
    /// <summary>Real seconds this frame took, clamped to <see cref="MaximumDeltaTime"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds per physics step.</summary>
    public double FixedDeltaTime { get => fixedDeltaTime; set => fixedDeltaTime = Positive(value); }
    /// <summary>A longer frame counts as this long, so a stall does not explode into many physics steps.</summary>
    public double MaximumDeltaTime { get => maximumDeltaTime; set => maximumDeltaTime = Positive(value); }
    /// <summary>
    /// The most physics steps one frame runs; when more are due (a high time scale), the rest are dropped
    /// and physics falls behind game time rather than the frame taking ever longer.
    /// </summary>
    public int MaximumFixedStepsPerFrame
    {
        get => maximumFixedSteps;
        set => maximumFixedSteps = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a frame runs at least one fixed step");
    }
    public int FrameCount { get; private set; }
    /// <summary>Game time reached by the fixed steps: the end of the current step while fixed steps run.</summary>
    public double FixedTime { get; private set; }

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

    static double Positive(double seconds) =>
        seconds > 0 && double.IsFinite(seconds) ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), "a duration must be more than 0 seconds");

    /// <summary>Begins a frame that took <paramref name="realDelta"/> real seconds (a negative or NaN time counts as 0).</summary>
    internal void BeginFrame(double realDelta)
    {
        if (!(realDelta >= 0)) realDelta = 0;
        FrameCount++;
        double unscaled = Math.Min(realDelta, MaximumDeltaTime);
        double scaled = unscaled * timeScale;
        UnscaledDeltaTime = (float)unscaled;
        DeltaTime = (float)scaled;
        RealTime += unscaled;
        Time += scaled;
        fixedAccumulator += scaled;
        fixedStepsThisFrame = 0;
    }

    /// <summary>
    /// Begins the next physics step of this frame if one is due (true), moving <see cref="FixedTime"/> on by
    /// <see cref="FixedDeltaTime"/>; false once the frame has run every step its game time calls for.
    /// </summary>
    internal bool BeginFixedStep()
    {
        double step = FixedDeltaTime;
        if (fixedStepsThisFrame >= MaximumFixedStepsPerFrame || fixedAccumulator < step - IFrameClock.DueTolerance) return false;
        fixedAccumulator -= step;
        FixedTime += step;
        // The catch-up limit: past it the remainder is dropped, not carried into the next frame.
        if (++fixedStepsThisFrame == MaximumFixedStepsPerFrame) fixedAccumulator = 0;
        return true;
    }
}
