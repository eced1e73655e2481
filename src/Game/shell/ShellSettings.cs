using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Shell;

/// <summary>
/// The player's desktop preferences (sound, vibration), kept in the settings store apart from the progress keys
/// and applied to the engine. The menu's settings panel and the pause panel both use these, and every view of them
/// follows <see cref="Changed"/> while it shows, whoever made the change (a panel's toggle, the M key).
/// </summary>
public static class ShellSettings
{
    public const string SoundKey = "shell.sound", VibrationKey = "shell.vibration";

    sealed class Listeners { public Action? Changed; }

    static Listeners Of => Live.Single(static () => new Listeners());

    /// <summary>Raised after sound or vibration was set (on the running engine).</summary>
    public static event Action? Changed
    {
        add => Of.Changed += value;
        remove { if (GameEngine.HasCurrent) Of.Changed -= value; }
    }

    public static bool SoundOn
    {
        get => GameEngine.Current.Settings.GetString(SoundKey, "1") != "0";
        set => Set(SoundKey, value);
    }

    public static bool VibrationOn
    {
        get => GameEngine.Current.Settings.GetString(VibrationKey, "1") != "0";
        set => Set(VibrationKey, value);
    }

    static void Set(string key, bool on)
    {
        var engine = GameEngine.Current;
        engine.Settings.SetString(key, on ? "1" : "0");
        Apply(engine);
        Of.Changed?.Invoke();
    }

    /// <summary>Applies the stored preferences to <paramref name="engine"/> (at start and after every change).</summary>
    public static void Apply(GameEngine engine)
    {
        engine.Audio.Muted = engine.Settings.GetString(SoundKey, "1") == "0";
        engine.Input.VibrationEnabled = engine.Settings.GetString(VibrationKey, "1") != "0";
    }
}
