namespace Fidgetorium.Engine.Timing;

/// <summary>A clock set by hand: each <see cref="NextFrame"/> begins a frame of the given length.</summary>
public sealed class ManualClock : IFrameClock
{
    public double Time { get; set; }
    public double RealTime { get; set; }
    public int FrameCount { get; set; }

    /// <summary>Begins the next frame: game time moves on by <paramref name="gameSeconds"/>, real time by
    /// <paramref name="realSeconds"/> (the same amount when not given).</summary>
    public void NextFrame(double gameSeconds, double? realSeconds = null)
    {
        FrameCount++;
        Time += gameSeconds;
        RealTime += realSeconds ?? gameSeconds;
    }
}
