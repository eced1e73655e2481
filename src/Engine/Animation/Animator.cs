namespace Fidgetorium.Engine.Animation;

/// <summary>
/// A small state machine of code clips driven by bool parameters. Each frame, after the other per-frame
/// updates (in game time), the first transition whose conditions hold is taken (any-state transitions are
/// checked first, and never lead into the current state), then the current state's clip advances and is
/// sampled. The first state added is the default one. An instantiated copy shares the original's states and
/// clips, so build the states of each copy in code when its clips move the copy's own parts.
/// </summary>
public sealed class Animator : Component
{
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorTransition> anyState = new();
    readonly List<string> names = new();
    internal readonly List<bool> values = new();
    AnimatorState? current;
    float stateTime;

    /// <summary>Playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;
    public AnimatorState? CurrentState => current;
    public string? CurrentStateName => current?.Name;
    /// <summary>Seconds spent in the current state (scaled by the speeds).</summary>
    public float StateTime => stateTime;
    public AnimatorState? DefaultState { get; set; }

    // ---------------------------------------------------------------- building

    public AnimatorState AddState(string name, AnimatorClip? clip = null)
    {
        if (FindState(name) != null) throw new ArgumentException($"state '{name}' exists already", nameof(name));
        var s = new AnimatorState(name, clip);
        states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].Name == name) return states[i];
        return null;
    }

    /// <summary>Declares a bool parameter with its first value.</summary>
    public void AddBool(string name, bool value = false)
    {
        int i = ParameterIndex(name, create: true);
        values[i] = value;
    }

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        var t = new AnimatorTransition(this, from, to);
        from.transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(this, null, to);
        anyState.Add(t);
        return t;
    }

    // ---------------------------------------------------------------- parameters

    /// <summary>Sets a bool parameter; an undeclared name is reported as a warning and ignored.</summary>
    public void SetBool(string name, bool value)
    {
        int i = ParameterIndex(name, create: false);
        if (i < 0) { Engine.Log.Warning($"Animator has no parameter '{name}'", this); return; }
        values[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = ParameterIndex(name, create: false);
        return i >= 0 && values[i];
    }

    public bool HasParameter(string name) => ParameterIndex(name, create: false) >= 0;

    internal int ParameterIndex(string name, bool create)
    {
        for (int i = 0; i < names.Count; i++) if (names[i] == name) return i;
        if (!create) return -1;
        names.Add(name);
        values.Add(false);
        return names.Count - 1;
    }

    // ---------------------------------------------------------------- playing

    /// <summary>Jumps to the state at once, from its beginning.</summary>
    public void Play(string stateName)
    {
        var s = FindState(stateName);
        if (s == null) { Engine.Log.Warning($"Animator has no state '{stateName}'", this); return; }
        Enter(s);
    }

    void Enter(AnimatorState s)
    {
        current = s;
        stateTime = 0f;
    }

    protected internal override void LateUpdate() => Advance(Engine.Time.DeltaTime);

    /// <summary>Takes any due transition, then advances and samples the current clip by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        if (current == null)
        {
            if (DefaultState == null) return;
            Enter(DefaultState);
        }
        var next = NextState();
        if (next != null) Enter(next);

        var s = current!;
        stateTime += dt * Speed * s.Speed;
        var clip = s.Clip;
        if (clip == null) return;
        float t = stateTime / clip.Length;
        t = clip.Loop ? t - MathF.Floor(t) : MathF.Min(t, 1f);
        clip.Sample(Transform, t);
    }

    AnimatorState? NextState()
    {
        for (int i = 0; i < anyState.Count; i++)
            if (anyState[i].To != current && anyState[i].Holds(this, stateTime)) return anyState[i].To;
        var list = current!.transitions;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Holds(this, stateTime)) return list[i].To;
        return null;
    }
}
