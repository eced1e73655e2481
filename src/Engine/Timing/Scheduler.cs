using System.Collections.Concurrent;
using System.Reflection;

namespace Fidgetorium.Engine.Timing;

/// <summary>
/// Delayed and repeating calls by method name, in game time. A call is due when its time has come and it
/// was scheduled in an earlier frame, so a delay of 0 runs on the next frame. Due calls run in order of
/// due time, then of scheduling. Calls die with their component.
/// </summary>
public sealed class Scheduler
{
    sealed class Entry
    {
        public Component Target = null!;
        public string Method = "";
        public Action Call = null!;
        public float Due;
        public float Rate; // < 0: once
        public int Frame;
        public long Seq;
        public bool Cancelled;
    }

    readonly GameEngine engine;
    readonly List<Entry> entries = new();
    long seq;

    internal Scheduler(GameEngine engine) { this.engine = engine; }

    public int Count => entries.Count;

    internal void Schedule(Component target, string methodName, float delay, float repeatRate)
    {
        var method = Resolve(target.GetType(), methodName);
        if (method == null)
        {
            engine.Log.Error($"Trying to invoke method {target.GetType().Name}.{methodName}, which does not exist or takes parameters.", target);
            return;
        }
        var call = (Action)method.CreateDelegate(typeof(Action), target);
        entries.Add(new Entry
        {
            Target = target, Method = methodName, Call = call,
            Due = engine.Time.Time + MathF.Max(0f, delay),
            Rate = repeatRate,
            Frame = engine.Time.FrameCount, Seq = seq++,
        });
    }

    internal void Cancel(Component target, string? methodName)
    {
        foreach (var e in entries)
            if (e.Target == target && (methodName == null || e.Method == methodName)) e.Cancelled = true;
    }

    internal bool IsInvoking(Component target, string? methodName)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Target == target && (methodName == null || e.Method == methodName)) return true;
        return false;
    }

    internal void Run()
    {
        int frame = engine.Time.FrameCount;
        float now = engine.Time.Time;
        // Pick the earliest due entry each time; a handful of entries is the usual case.
        for (int guard = 0; guard < 10_000; guard++)
        {
            Entry? next = null;
            foreach (var e in entries)
            {
                if (e.Cancelled || e.Frame >= frame || e.Due > now) continue;
                if (next == null || e.Due < next.Due || (e.Due == next.Due && e.Seq < next.Seq)) next = e;
            }
            if (next == null) break;
            if (!next.Target.IsAlive) { next.Cancelled = true; continue; }
            if (next.Rate < 0) next.Cancelled = true;
            else
            {
                next.Due += MathF.Max(next.Rate, 1e-4f);
                // A repeating call runs at most once per frame; a long frame skips missed repeats.
                if (next.Due <= now) next.Due = now + MathF.Max(next.Rate, 1e-4f);
                next.Frame = frame;
            }
            try { next.Call(); }
            catch (Exception ex) { engine.Log.Exception(ex, next.Target); }
        }
        entries.RemoveAll(static e => e.Cancelled);
    }

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> cache = new();

    static MethodInfo? Resolve(Type type, string name) => cache.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m != null) return m;
        }
        return null;
    });
}
