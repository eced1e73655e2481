namespace Fidgetorium.Engine.UI;

/// <summary>
/// A list of listeners invoked in order (a button's click, a slider's change). Listeners may add or
/// remove listeners while it runs; the change applies from the next invocation. An exception from one
/// listener is logged and the others still run.
/// </summary>
public sealed class UIEvent : IDeepCopy
{
    readonly List<Action> listeners = new();
    Action[] snapshot = Array.Empty<Action>();
    bool dirty;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) { listeners.Add(listener); dirty = true; }
    public void RemoveListener(Action listener) { if (listeners.Remove(listener)) dirty = true; }
    public void RemoveAllListeners() { listeners.Clear(); dirty = true; }

    /// <summary>An instantiated copy starts with the same listeners in a list of its own.</summary>
    public object DeepCopy()
    {
        var copy = new UIEvent();
        foreach (var l in listeners) copy.AddListener(l);
        return copy;
    }

    public void Invoke()
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        var run = snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](); }
            catch (Exception ex) { UIEventLog.Report(ex); }
        }
    }
}

/// <summary>A list of listeners taking one argument (see <see cref="UIEvent"/>).</summary>
public sealed class UIEvent<T> : IDeepCopy
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] snapshot = Array.Empty<Action<T>>();
    bool dirty;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) { listeners.Add(listener); dirty = true; }
    public void RemoveListener(Action<T> listener) { if (listeners.Remove(listener)) dirty = true; }
    public void RemoveAllListeners() { listeners.Clear(); dirty = true; }

    /// <summary>An instantiated copy starts with the same listeners in a list of its own.</summary>
    public object DeepCopy()
    {
        var copy = new UIEvent<T>();
        foreach (var l in listeners) copy.AddListener(l);
        return copy;
    }

    public void Invoke(T value)
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        var run = snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](value); }
            catch (Exception ex) { UIEventLog.Report(ex); }
        }
    }
}

static class UIEventLog
{
    public static void Report(Exception ex)
    {
        if (GameEngine.HasCurrent) GameEngine.Current.Log.Exception(ex);
        else Console.Error.WriteLine(ex);
    }
}
