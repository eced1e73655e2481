namespace Fidgetorium.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks. Appended items run one after another; joined items run
/// with the last appended one; inserted items start at a given time. A nested tween takes its start value
/// when the sequence reaches it. Loops restart the whole timeline (yoyo loops are played as restarts).
/// Its ease (linear by default) shapes the time of the whole timeline.
/// </summary>
public sealed class Sequence : Tween
{
    struct Entry
    {
        public Tween? Tween;
        public Action? Callback;
        public float Start;
        public bool Fired;
    }

    readonly List<Entry> entries = new();
    float lastStart;

    internal Sequence(TweenManager manager) : base(manager, 0f) { ease = Ease.Linear; }

    public int Count => entries.Count;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        float at = duration;
        Add(tween, at);
        lastStart = at;
        return this;
    }

    /// <summary>Runs <paramref name="tween"/> together with the last appended item.</summary>
    public Sequence Join(Tween tween)
    {
        Add(tween, lastStart);
        return this;
    }

    /// <summary>Starts <paramref name="tween"/> at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        Add(tween, MathF.Max(0f, time));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        lastStart = duration;
        duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        entries.Add(new Entry { Callback = callback, Start = MathF.Max(0f, time) });
        duration = MathF.Max(duration, time);
        return this;
    }

    void Add(Tween tween, float at)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.parent != null) throw new InvalidOperationException("a tween can be in one sequence only");
        if (tween.Manager != Manager) throw new InvalidOperationException("the tween belongs to another engine");
        if (float.IsInfinity(tween.FullDuration)) throw new InvalidOperationException("a tween with endless loops cannot be nested");
        tween.parent = this;
        entries.Add(new Entry { Tween = tween, Start = at });
        duration = MathF.Max(duration, at + tween.FullDuration);
    }

    private protected override void Startup() { }

    private protected override void Evaluate(float t)
    {
        float local = Eased(t) * duration;
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (local + 1e-6f < e.Start) continue;
            if (e.Callback != null)
            {
                if (e.Fired) continue;
                e.Fired = true;
                entries[i] = e;
                e.Callback();
                continue;
            }
            var tw = e.Tween!;
            if (tw.Killed || tw.IsComplete) continue;
            if (tw.TargetGone) { tw.MarkKilled(); continue; }
            tw.GoTo(local - e.Start);
        }
    }

    private protected override void OnLoopWrap()
    {
        // Finish the pass that ended, then rewind every item for the next one.
        Evaluate(1f);
        RewindChildren();
    }

    internal override void Rewind()
    {
        base.Rewind();
        RewindChildren();
    }

    void RewindChildren()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            e.Fired = false;
            entries[i] = e;
            e.Tween?.Rewind();
        }
    }

    private protected override void KillChildren()
    {
        for (int i = 0; i < entries.Count; i++) entries[i].Tween?.MarkKilled();
    }

    /// <summary>Kills nested tweens aimed at <paramref name="t"/>; answers how many.</summary>
    internal int KillNested(object t, bool complete)
    {
        int killed = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var tw = entries[i].Tween;
            if (tw == null || tw.Killed) continue;
            if (TweenManager.Matches(tw, t)) { tw.Kill(complete); killed++; }
            else if (tw is Sequence s) killed += s.KillNested(t, complete);
        }
        return killed;
    }
}
