using System.Collections;

namespace Fidgetorium.Engine.Timing;

/// <summary>Handle of a running waiting routine.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal ILifetime? Owner;
    internal object? Waiting;
    internal double WaitUntilTime;
    internal bool WaitRealTime;
    internal int StartFrame;
    public bool IsDone { get; internal set; }
}

/// <summary>Yield this to wait a number of seconds of game time (stops while paused).</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Yield this to wait a number of real seconds, paused or not.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

/// <summary>Yield this to wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>Yield this to wait while the condition holds.</summary>
public sealed class WaitWhile
{
    public readonly Func<bool> Condition;
    public WaitWhile(Func<bool> condition) { Condition = condition; }
}

/// <summary>
/// Runs iterator routines on the time of a clock. A routine runs at once up to its first yield; then, once
/// per frame (the engine does it after the per-frame updates), it resumes when what it waits for is over:
/// null (the next frame), a <see cref="WaitForSeconds"/>, a <see cref="WaitForSecondsRealtime"/>, a
/// <see cref="WaitUntil"/> or <see cref="WaitWhile"/>, a nested iterator (run to its end) or another
/// <see cref="Coroutine"/>. A routine moves on at most once per frame, and not again in the frame it
/// started. Routines stop when their owner dies (a component: also when its object is deactivated).
/// </summary>
public sealed class Coroutines
{
    readonly IFrameClock clock;
    readonly Action<Exception, object?>? onError;
    readonly List<Coroutine> running = new();
    readonly List<Coroutine> buffer = new();

    /// <param name="clock">the clock whose game and real time the waits count in</param>
    /// <param name="onError">receives what escapes a routine or its condition, with the routine's owner (the
    /// routine then ends); without it the exception propagates</param>
    public Coroutines(IFrameClock clock, Action<Exception, object?>? onError = null)
    {
        this.clock = clock;
        this.onError = onError;
    }

    public int Count => running.Count;

    /// <summary>Starts <paramref name="routine"/>: it runs at once up to its first yield.</summary>
    public Coroutine Start(IEnumerator routine, ILifetime? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine { Owner = owner, StartFrame = clock.FrameCount };
        co.Stack.Push(routine);
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co) { co.IsDone = true; }

    public void StopAll(ILifetime owner)
    {
        foreach (var co in running) if (ReferenceEquals(co.Owner, owner)) co.IsDone = true;
    }

    /// <summary>Resumes every routine whose wait is over (once per frame).</summary>
    public void Update()
    {
        buffer.Clear();
        buffer.AddRange(running);
        foreach (var co in buffer)
        {
            if (co.IsDone) continue;
            if (co.Owner is { IsAlive: false }) { co.IsDone = true; continue; }
            if (co.StartFrame == clock.FrameCount) continue; // already moved on this frame
            if (IsWaiting(co) || co.IsDone) continue; // done: its wait's condition failed
            Advance(co);
        }
        buffer.Clear();
        running.RemoveAll(static c => c.IsDone);
    }

    bool IsWaiting(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null: return false;
            case WaitForSeconds or WaitForSecondsRealtime:
                return (co.WaitRealTime ? clock.RealTime : clock.Time) + IFrameClock.DueTolerance < co.WaitUntilTime;
            case WaitUntil wu: return !Check(co, wu.Condition);
            case WaitWhile ww: return Check(co, ww.Condition);
            case Coroutine other: return !other.IsDone;
            default: return false;
        }
    }

    /// <summary>The condition's value; a condition that throws ends the routine.</summary>
    bool Check(Coroutine co, Func<bool> cond)
    {
        try { return cond(); }
        catch (Exception ex)
        {
            co.IsDone = true;
            if (onError == null) throw;
            onError(ex, co.Owner);
            return false;
        }
    }

    void Advance(Coroutine co)
    {
        co.Waiting = null;
        co.WaitUntilTime = 0;
        while (co.Stack.Count > 0)
        {
            var it = co.Stack.Peek();
            bool moved;
            try { moved = it.MoveNext(); }
            catch (Exception ex)
            {
                co.IsDone = true;
                if (onError == null) throw;
                onError(ex, co.Owner);
                return;
            }
            if (co.IsDone) return;
            if (!moved) { co.Stack.Pop(); continue; }
            var y = it.Current;
            switch (y)
            {
                case IEnumerator nested: co.Stack.Push(nested); continue;
                case WaitForSeconds w: co.Waiting = w; co.WaitRealTime = false; co.WaitUntilTime = clock.Time + w.Seconds; break;
                case WaitForSecondsRealtime w: co.Waiting = w; co.WaitRealTime = true; co.WaitUntilTime = clock.RealTime + w.Seconds; break;
                default: co.Waiting = y; break;
            }
            co.StartFrame = clock.FrameCount;
            return;
        }
        co.IsDone = true;
    }
}
