namespace Fidgetorium.Engine.Timing;

/// <summary>
/// What delayed calls and waiting routines read: the time now and the frame it belongs to. The engine's
/// <see cref="GameTime"/> is one, moved on by the host every frame; a <see cref="ManualClock"/> is one
/// moved on by hand, so a <see cref="Scheduler"/> or <see cref="Coroutines"/> can run without an engine.
/// Times are seconds in double: a float runs out of digits within an hour of frames.
/// </summary>
public interface IFrameClock
{
    /// <summary>
    /// Something due within this many seconds of now is due now. Frame times are sums of rounded numbers:
    /// without it, rounding decides whether a wait of exactly 5 s, or a physics step that falls exactly on a
    /// frame's end, is over in that frame or only in the next.
    /// </summary>
    const double DueTolerance = 1e-6;

    /// <summary>Seconds of game time (stands still while paused).</summary>
    double Time { get; }
    /// <summary>Real seconds, paused or not.</summary>
    double RealTime { get; }
    /// <summary>Frames begun so far. Work scheduled during a frame waits at least for the next one.</summary>
    int FrameCount { get; }
}
