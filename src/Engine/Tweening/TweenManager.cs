namespace Fidgetorium.Engine.Tweening;

/// <summary>
/// The running tweens of one engine. Each frame, after delayed calls, every playing tween advances by the
/// frame's game time (or real time when it asks for it); finished and killed tweens are dropped.
/// </summary>
public sealed class TweenManager
{
    readonly GameEngine engine;
    readonly List<Tween> tweens = new();

    internal TweenManager(GameEngine engine) { this.engine = engine; }

    /// <summary>Top-level tweens alive (nested ones are counted by their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++) if (!tweens[i].Killed && tweens[i].parent == null) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => tweens.Add(tween);

    /// <summary>Makes a new empty sequence.</summary>
    public Sequence Sequence() => new(this);

    /// <summary>
    /// Kills every tween whose target is <paramref name="target"/> (a game object also matches the tweens
    /// of its transform), nested ones included; with <paramref name="complete"/> they jump to their end first.
    /// Answers how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.Killed || t.parent != null) continue;
            if (Matches(t, target)) { t.Kill(complete); killed++; }
            else if (t is Sequence s) killed += s.KillNested(target, complete);
        }
        return killed;
    }

    /// <summary>Kills every tween of this engine.</summary>
    public void KillAll()
    {
        for (int i = 0; i < tweens.Count; i++) tweens[i].MarkKilled();
        tweens.Clear();
    }

    internal static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.target, target) || (target is GameObject g && ReferenceEquals(t.target, g.Transform));

    internal void Update(float dt, float unscaledDt)
    {
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.Killed || t.parent != null || t.paused) continue;
            if (t.TargetGone) { t.MarkKilled(); continue; }
            float step = t.realTime ? unscaledDt : dt;
            if (step <= 0f) continue;
            try
            {
                if (t.GoTo(t.Elapsed + step)) t.MarkKilled();
            }
            catch (Exception ex)
            {
                engine.Log.Exception(ex, t.target is Transform tr ? tr.GameObject : t.target);
                t.MarkKilled();
            }
        }
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.Killed || t.parent != null) continue;
            tweens[w++] = t;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }
}
