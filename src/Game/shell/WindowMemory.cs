using Fidgetorium.Engine.Raylib;

namespace Fidgetorium.Game.Shell;

/// <summary>
/// Remembers where the window was (settings key "shell.window"). A change is written once the window has kept
/// it for <see cref="SettleSeconds"/>, so dragging or resizing does not write on every frame; <see cref="Flush"/>
/// writes at once (when the window closes). While full screen the last windowed rectangle is kept, so leaving
/// full screen on the next start returns to the window the player had.
/// </summary>
public sealed class WindowMemory
{
    public const string Key = "shell.window";
    public const double SettleSeconds = 0.5;

    readonly ISettingsStore store;
    WindowPlacement? saved, pending, windowed;
    double pendingSince;

    public WindowMemory(ISettingsStore store) { this.store = store; }

    /// <summary>The remembered placement, or null when there is none (or the stored text is damaged).</summary>
    public WindowPlacement? Load()
    {
        saved = WindowPlacement.TryParse(store.GetString(Key, ""), out var p) ? p : null;
        if (saved is { } s) windowed = s with { Fullscreen = false };
        return saved;
    }

    /// <summary>Feeds the window's placement of this frame (null while minimised) at <paramref name="seconds"/> of real time.</summary>
    public void Observe(WindowPlacement? now, double seconds)
    {
        if (Remembered(now) is not { } want) return;
        if (want == saved) { pending = null; return; }
        if (want != pending) { pending = want; pendingSince = seconds; return; }
        if (seconds - pendingSince >= SettleSeconds) Write(want);
    }

    /// <summary>Writes the last placement at once (the window is closing).</summary>
    public void Flush(WindowPlacement? now)
    {
        var want = Remembered(now) ?? pending;
        if (want is { } w && w != saved) Write(w);
    }

    WindowPlacement? Remembered(WindowPlacement? now)
    {
        if (now is not { } p) return null;
        if (!p.Fullscreen) { windowed = p; return p; }
        return (windowed ?? p) with { Fullscreen = true };
    }

    void Write(WindowPlacement p)
    {
        store.SetString(Key, p.Format());
        saved = p;
        pending = null;
    }
}
