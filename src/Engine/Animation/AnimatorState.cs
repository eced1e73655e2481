namespace Fidgetorium.Engine.Animation;

/// <summary>A state of an <see cref="Animator"/>: a clip played at a speed (no clip holds still).</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(string name, AnimatorClip? clip) { Name = name; Clip = clip; }

    public string Name { get; }
    public AnimatorClip? Clip { get; }
    public float Speed { get; set; } = 1f;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public override string ToString() => $"AnimatorState({Name})";
}

/// <summary>
/// A move from one state (or from any state) to another, taken when every bool condition holds and, with
/// <see cref="AfterClipEnd"/>, once the source clip has played to its end.
/// </summary>
public sealed class AnimatorTransition
{
    readonly Animator owner;
    internal readonly List<(int param, bool value)> conditions = new();

    internal AnimatorTransition(Animator owner, AnimatorState? from, AnimatorState to) { this.owner = owner; From = from; To = to; }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public bool AfterClipEnd { get; set; }

    /// <summary>Adds the condition "bool <paramref name="parameter"/> equals <paramref name="value"/>".</summary>
    public AnimatorTransition When(string parameter, bool value = true)
    {
        conditions.Add((owner.ParameterIndex(parameter, create: true), value));
        return this;
    }

    /// <summary>Waits for the source clip to end before the move.</summary>
    public AnimatorTransition OnClipEnd() { AfterClipEnd = true; return this; }

    internal bool Holds(Animator a, float clipTime)
    {
        for (int i = 0; i < conditions.Count; i++)
            if (a.values[conditions[i].param] != conditions[i].value) return false;
        if (AfterClipEnd && (From?.Clip == null || clipTime < From.Clip.Length)) return false;
        return true;
    }
}
