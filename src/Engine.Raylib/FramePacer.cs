using System.Diagnostics;

namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// Keeps the window from drawing faster than the display shows when vsync is asked for but not honoured (a virtual
/// frame buffer, some drivers): once most of the recent frame intervals come out clearly shorter than the display's
/// refresh period, every frame waits for its slot at the refresh rate — sleeping for most of the wait and spinning
/// the last stretch, because a sleep wakes up to a millisecond late. Once engaged it stays engaged: a display that
/// does hold the frames back leaves nothing to wait for, so the pacer costs nothing there.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Frames looked at before deciding, and how many of them must be short.</summary>
    public const int Window = 30, ShortNeeded = 20;
    /// <summary>An interval under this share of the refresh period did not wait for the display.</summary>
    public const double ShortShare = 0.85;
    /// <summary>Sleeps stop this far before the slot; the rest is spun.</summary>
    public const double SpinMs = 1.5;

    readonly Func<long> now;
    readonly double ticksPerMs;
    readonly Action<int> sleepMs;
    readonly bool[] recent = new bool[Window];
    int seen, shortCount;
    long nextSlot;

    /// <summary>A pacer on the real clock.</summary>
    public FramePacer() : this(Stopwatch.GetTimestamp, Stopwatch.Frequency, Thread.Sleep) { }

    /// <summary>A pacer on any clock (ticks at <paramref name="frequency"/> per second) with its own sleep, where 0 means yield (tests).</summary>
    public FramePacer(Func<long> now, long frequency, Action<int> sleepMs)
    {
        this.now = now;
        ticksPerMs = frequency / 1000.0;
        this.sleepMs = sleepMs;
    }

    /// <summary>The display's refresh rate (60 when the display does not say).</summary>
    public double RefreshHz { get; set; } = 60;
    /// <summary>False never waits (benchmarks measure what a frame costs).</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>The cap is on: frames have been seen coming faster than the display refreshes.</summary>
    public bool Capping { get; private set; }

    double PeriodMs => 1000.0 / (RefreshHz > 1 ? RefreshHz : 60);

    /// <summary>Feeds the interval of the frame just presented and, once capping, waits for the next slot.</summary>
    public void AfterPresent(double intervalMs)
    {
        if (!Enabled) return;
        if (!Capping) Observe(intervalMs);
        if (!Capping) return;
        long period = (long)(PeriodMs * ticksPerMs);
        long t = now();
        // A frame that ran late starts a new cadence instead of rushing to catch up.
        if (nextSlot == 0 || t - nextSlot > period) nextSlot = t;
        nextSlot += period;
        while (true)
        {
            double left = (nextSlot - now()) / ticksPerMs;
            if (left <= 0) break;
            // Sleep(0) only gives the core away if another thread wants it: the spin.
            sleepMs(left > SpinMs ? (int)(left - SpinMs) : 0);
        }
    }

    void Observe(double intervalMs)
    {
        bool isShort = intervalMs < PeriodMs * ShortShare;
        int slot = seen % Window;
        if (seen >= Window && recent[slot]) shortCount--;
        recent[slot] = isShort;
        if (isShort) shortCount++;
        seen++;
        if (seen >= Window && shortCount >= ShortNeeded) Capping = true;
    }
}
