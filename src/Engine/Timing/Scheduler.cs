namespace Fidgetorium.Engine.Timing;

/// <summary>
/// Delayed and repeating calls in the game time of a clock. A call is due when its time has come and it
/// was scheduled in an earlier frame, so a delay of 0 runs on the next frame, never in the frame that
/// asked for it. Due calls run in order of due time, then of scheduling. Calls die with their owner.
/// The engine runs one on its <see cref="GameTime"/> (components reach it through Invoke by method name);
/// a test can run one on a <see cref="ManualClock"/>.
/// </summary>
public sealed class Scheduler
{
    sealed class Entry
    {
        public ILifetime? Owner;
        public string? Name;
        public Action Call = null!;
        public double Due;
        public double Rate; // < 0: once
        public int Frame;
        public long Seq;
        public bool Cancelled;
    }

    /// <summary>The shortest repeat: a rate of 0 would otherwise call every frame without moving its due time.</summary>
    const double MinimumRepeat = 1e-4;

    readonly IFrameClock clock;
    readonly Action<Exception, object?>? onError;
    readonly List<Entry> entries = new();
    long seq;

    /// <param name="clock">the clock whose game time delays count in</param>
    /// <param name="onError">receives what escapes a call, with the call's owner; without it the exception propagates</param>
    public Scheduler(IFrameClock clock, Action<Exception, object?>? onError = null)
    {
        this.clock = clock;
        this.onError = onError;
    }

    /// <summary>Calls still held (cancelled ones until the next <see cref="Update"/>).</summary>
    public int Count => entries.Count;

    /// <summary>
    /// Calls <paramref name="call"/> after <paramref name="delay"/> seconds (a negative delay counts as 0); with
    /// a <paramref name="repeatRate"/> of 0 or more, again every that many seconds until cancelled.
    /// <paramref name="owner"/> and <paramref name="name"/> let it be cancelled and asked about.
    /// </summary>
    public void Add(Action call, double delay, double repeatRate = -1, ILifetime? owner = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(call);
        entries.Add(new Entry
        {
            Owner = owner, Name = name, Call = call,
            Due = clock.Time + Math.Max(0, delay),
            Rate = repeatRate,
            Frame = clock.FrameCount, Seq = seq++,
        });
    }

    /// <summary>Cancels the owner's calls named <paramref name="name"/>, or all its calls when null.</summary>
    public void Cancel(ILifetime owner, string? name = null)
    {
        foreach (var e in entries)
            if (Matches(e, owner, name)) e.Cancelled = true;
    }

    /// <summary>True while the owner has a call named <paramref name="name"/> (any call when null) pending.</summary>
    public bool IsScheduled(ILifetime owner, string? name = null)
    {
        foreach (var e in entries)
            if (!e.Cancelled && Matches(e, owner, name)) return true;
        return false;
    }

    static bool Matches(Entry e, ILifetime owner, string? name) =>
        ReferenceEquals(e.Owner, owner) && (name == null || e.Name == name);

    /// <summary>Runs every due call (once per frame; the engine does it after the routines).</summary>
    public void Update()
    {
        int frame = clock.FrameCount;
        double now = clock.Time, dueBy = now + IFrameClock.DueTolerance;
        // Pick the earliest due entry each time; a handful of entries is the usual case.
        for (int guard = 0; guard < 10_000; guard++)
        {
            Entry? next = null;
            foreach (var e in entries)
            {
                if (e.Cancelled || e.Frame >= frame || e.Due > dueBy) continue;
                if (next == null || e.Due < next.Due || (e.Due == next.Due && e.Seq < next.Seq)) next = e;
            }
            if (next == null) break;
            if (next.Owner is { IsAlive: false }) { next.Cancelled = true; continue; }
            if (next.Rate < 0) next.Cancelled = true;
            else
            {
                double rate = Math.Max(next.Rate, MinimumRepeat);
                next.Due += rate;
                // A repeating call runs at most once per frame; a long frame skips missed repeats.
                if (next.Due <= now) next.Due = now + rate;
                next.Frame = frame;
            }
            if (onError == null) next.Call();
            else
            {
                try { next.Call(); }
                catch (Exception ex) { onError(ex, next.Owner); }
            }
        }
        entries.RemoveAll(static e => e.Cancelled);
    }
}
