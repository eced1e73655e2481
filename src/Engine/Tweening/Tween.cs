using System.Numerics;

namespace Fidgetorium.Engine.Tweening;

/// <summary>
/// A value that changes over time: it waits its delay, captures its start value, then moves towards its
/// end value along an ease, loops if asked, and reports updates and completion. Tweens play as soon as
/// they are made and advance in game time (see <see cref="TweenExtensions.SetUpdate{T}"/> for real time).
/// A tween whose target object is destroyed stops silently; an exception in its setter or callbacks is
/// logged and kills it.
/// </summary>
public abstract class Tween
{
    const float Epsilon = 5e-5f;

    internal float delay, duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal float overshoot = Easing.DefaultOvershoot, period;
    internal bool realTime, paused;
    internal object? target;
    internal Action? onStart, onUpdate, onComplete, onKill;
    internal Sequence? parent;

    float elapsed;
    int loopIndex = -1;
    bool started, completed, killed;

    private protected Tween(TweenManager manager, float duration)
    {
        Manager = manager;
        this.duration = MathF.Max(0f, duration);
        manager.Add(this);
    }

    public TweenManager Manager { get; }
    public float Duration => duration;
    public float Delay => delay;
    public object? Target => target;
    /// <summary>Delay plus all loops; infinity for endless loops.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : delay + duration * loops;
    /// <summary>Time since the tween began, its delay included.</summary>
    public float Elapsed => elapsed;
    public bool IsActive => !killed;
    public bool IsComplete => completed;
    /// <summary>True while the tween is alive, not paused and not yet complete.</summary>
    public bool IsPlaying => !killed && !completed && !paused;

    // ---------------------------------------------------------------- generic factories

    /// <summary>Tweens a float reached through a getter and a setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new ValueTween<float>(GameEngine.Current.Tweens, getter, setter, endValue, duration, ValueTween<float>.LerpFloat);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new ValueTween<Vector3>(GameEngine.Current.Tweens, getter, setter, endValue, duration, ValueTween<Vector3>.LerpVector3);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new ValueTween<Color>(GameEngine.Current.Tweens, getter, setter, endValue, duration, ValueTween<Color>.LerpColor);

    /// <summary>A new empty sequence on the current engine.</summary>
    public static Sequence Sequence() => new(GameEngine.Current.Tweens);

    // ---------------------------------------------------------------- control

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and reports completion.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !completed)
        {
            if (loops >= 0) GoTo(FullDuration);
            else { if (!started) { started = true; Startup(); } Evaluate(1f); completed = true; onComplete?.Invoke(); }
        }
        MarkKilled();
    }

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>Jumps to the end at once (reports completion).</summary>
    public void Complete() => Kill(complete: true);

    internal bool Killed => killed;
    internal void MarkKilled()
    {
        if (killed) return;
        killed = true;
        KillChildren();
        onKill?.Invoke();
    }

    internal bool TargetGone => target switch
    {
        Transform t => !t.GameObject.IsAlive,
        Component c => !c.IsAlive,
        GameObject g => !g.IsAlive,
        _ => false,
    };

    // ---------------------------------------------------------------- stepping

    /// <summary>Moves the tween to <paramref name="time"/> seconds after it began; true once it is complete.</summary>
    internal bool GoTo(float time)
    {
        elapsed = time;
        if (time < delay) return false;
        if (!started)
        {
            started = true;
            Startup();
            onStart?.Invoke();
        }

        float inner = time - delay;
        int index;
        float frac;
        bool done = false;
        if (duration <= 0f)
        {
            index = Math.Max(loops, 1) - 1;
            frac = 1f;
            done = loops >= 0;
        }
        else if (loops >= 0 && inner >= duration * loops - Epsilon)
        {
            index = loops - 1;
            frac = 1f;
            done = true;
        }
        else
        {
            float cycles = inner / duration;
            index = (int)cycles;
            frac = cycles - index;
        }
        if (index != loopIndex)
        {
            if (loopIndex >= 0) OnLoopWrap();
            loopIndex = index;
        }
        if (loopType == LoopType.Yoyo && (index & 1) == 1) frac = 1f - frac;

        Evaluate(frac);
        onUpdate?.Invoke();
        if (done && !completed)
        {
            completed = true;
            onComplete?.Invoke();
        }
        return done;
    }

    /// <summary>Rewinds to the beginning for another pass of an enclosing sequence (start values are kept).</summary>
    internal virtual void Rewind()
    {
        elapsed = 0f;
        loopIndex = -1;
        completed = false;
    }

    /// <summary>Captures the start value (runs once, when the delay has passed).</summary>
    private protected abstract void Startup();
    /// <summary>Applies the value at loop progress <paramref name="t"/> in [0, 1], before easing.</summary>
    private protected abstract void Evaluate(float t);
    private protected virtual void OnLoopWrap() { }
    private protected virtual void KillChildren() { }

    private protected float Eased(float t) => Easing.Evaluate(ease, t, overshoot, period);
}
