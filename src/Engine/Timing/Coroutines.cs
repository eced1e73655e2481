using System.Collections;

namespace Fidgetorium.Engine.Timing;

/// <summary>Handle of a running waiting routine.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner = null!;
    internal object? Waiting;
    internal float WaitUntilTime;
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
/// Runs iterator routines. A routine runs at once up to its first yield; then, once per frame after the
/// per-frame updates, it resumes when what it waits for is over: null (the next frame), a
/// <see cref="WaitForSeconds"/>, a <see cref="WaitForSecondsRealtime"/>, a <see cref="WaitUntil"/> or
/// <see cref="WaitWhile"/>, a nested iterator (run to its end) or another <see cref="Coroutine"/>.
/// Routines stop when their component is destroyed or its object deactivated.
/// </summary>
public sealed class Coroutines
{
    readonly GameEngine engine;
    readonly List<Coroutine> running = new();
    readonly List<Coroutine> buffer = new();

    internal Coroutines(GameEngine engine) { this.engine = engine; }

    public int Count => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner, StartFrame = engine.Time.FrameCount };
        co.Stack.Push(routine);
        running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co) { co.IsDone = true; }

    internal void StopAll(Component owner)
    {
        foreach (var co in running) if (co.Owner == owner) co.IsDone = true;
    }

    internal void Run()
    {
        buffer.Clear();
        buffer.AddRange(running);
        foreach (var co in buffer)
        {
            if (co.IsDone) continue;
            if (!co.Owner.IsAlive) { co.IsDone = true; continue; }
            if (co.StartFrame == engine.Time.FrameCount) continue; // already moved on this frame
            if (IsWaiting(co)) continue;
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
                return (co.WaitRealTime ? engine.Time.RealTime : engine.Time.Time) < co.WaitUntilTime;
            case WaitUntil wu: return !Check(co, wu.Condition, true);
            case WaitWhile ww: return Check(co, ww.Condition, false);
            case Coroutine other: return !other.IsDone;
            default: return false;
        }
    }

    bool Check(Coroutine co, Func<bool> cond, bool onError)
    {
        try { return cond(); }
        catch (Exception ex) { engine.Log.Exception(ex, co.Owner); co.IsDone = true; return onError; }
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
                engine.Log.Exception(ex, co.Owner);
                co.IsDone = true;
                return;
            }
            if (co.IsDone) return;
            if (!moved) { co.Stack.Pop(); continue; }
            var y = it.Current;
            switch (y)
            {
                case IEnumerator nested: co.Stack.Push(nested); continue;
                case WaitForSeconds w: co.Waiting = w; co.WaitRealTime = false; co.WaitUntilTime = engine.Time.Time + w.Seconds; break;
                case WaitForSecondsRealtime w: co.Waiting = w; co.WaitRealTime = true; co.WaitUntilTime = engine.Time.RealTime + w.Seconds; break;
                default: co.Waiting = y; break;
            }
            co.StartFrame = engine.Time.FrameCount;
            return;
        }
        co.IsDone = true;
    }
}
