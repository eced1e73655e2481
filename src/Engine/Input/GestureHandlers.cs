namespace Fidgetorium.Engine.Input;

/// <summary>
/// The handlers of one gesture event. Adding or removing makes a new array, so a dispatch under way keeps
/// the list it started with (a handler may subscribe or unsubscribe anything while it runs). A handler
/// that throws is logged and the others still run. Raising allocates nothing.
/// </summary>
sealed class GestureHandlers
{
    static readonly Action<Gesture>[] None = Array.Empty<Action<Gesture>>();
    Action<Gesture>[] handlers = None;

    public int Count => handlers.Length;

    public void Add(Action<Gesture>? handler)
    {
        if (handler == null) return;
        var next = new Action<Gesture>[handlers.Length + 1];
        Array.Copy(handlers, next, handlers.Length);
        next[^1] = handler;
        handlers = next;
    }

    /// <summary>Removes the last subscription equal to <paramref name="handler"/>, as C# events do.</summary>
    public void Remove(Action<Gesture>? handler)
    {
        if (handler == null) return;
        var list = handlers;
        for (int i = list.Length - 1; i >= 0; i--)
        {
            if (!list[i].Equals(handler)) continue;
            if (list.Length == 1) { handlers = None; return; }
            var next = new Action<Gesture>[list.Length - 1];
            Array.Copy(list, 0, next, 0, i);
            Array.Copy(list, i + 1, next, i, list.Length - i - 1);
            handlers = next;
            return;
        }
    }

    public void Clear() => handlers = None;

    public void Raise(Gesture gesture, Log log)
    {
        var list = handlers;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](gesture); }
            catch (Exception ex) { log.Exception(ex, list[i].Target); }
        }
    }
}
