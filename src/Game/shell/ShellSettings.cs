using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Shell;

/// <summary>
/// The player's desktop preferences (sound, volume, vibration), kept in the settings store apart from the progress
/// keys and applied to the engine. The menu's settings panel and the pause panel both use these, and every view of
/// them follows <see cref="Changed"/> while it shows, whoever made the change (a panel's toggle, the M key).
/// </summary>
public static class ShellSettings
{
    public const string SoundKey = "shell.sound", VibrationKey = "shell.vibration", VolumeKey = "shell.volume";

    sealed class Listeners { public Action? Changed; }

    static Listeners Of => Live.Single(static () => new Listeners());

    /// <summary>Raised after sound, volume or vibration was set (on the running engine).</summary>
    public static event Action? Changed
    {
        add => Of.Changed += value;
        remove { if (GameEngine.HasCurrent) Of.Changed -= value; }
    }

    public static bool SoundOn
    {
        get => GameEngine.Current.Settings.GetString(SoundKey, "1") != "0";
        set => Set(SoundKey, value ? "1" : "0");
    }

    public static bool VibrationOn
    {
        get => GameEngine.Current.Settings.GetString(VibrationKey, "1") != "0";
        set => Set(VibrationKey, value ? "1" : "0");
    }

    /// <summary>
    /// The master volume in percent (0–100, whole numbers; 100 when unset or unreadable). The ear hears loudness in
    /// steps of ratio, so the percentage is squared into the gain: 50 % plays at −12 dB, 10 % at −40 dB.
    /// </summary>
    public static int Volume
    {
        get => ReadVolume(GameEngine.Current.Settings);
        set => Set(VolumeKey, Math.Clamp(value, 0, 100).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The gain a volume percentage plays at.</summary>
    public static float Gain(int percent)
    {
        float v = Math.Clamp(percent, 0, 100) / 100f;
        return v * v;
    }

    static int ReadVolume(ISettingsStore settings) =>
        int.TryParse(settings.GetString(VolumeKey, "100"), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v)
            ? Math.Clamp(v, 0, 100) : 100;

    static void Set(string key, string value)
    {
        var engine = GameEngine.Current;
        engine.Settings.SetString(key, value);
        Apply(engine);
        Of.Changed?.Invoke();
    }

    /// <summary>Applies the stored preferences to <paramref name="engine"/> (at start and after every change).</summary>
    public static void Apply(GameEngine engine)
    {
        engine.Audio.Muted = engine.Settings.GetString(SoundKey, "1") == "0";
        engine.Audio.MasterVolume = Gain(ReadVolume(engine.Settings));
        engine.Input.VibrationEnabled = engine.Settings.GetString(VibrationKey, "1") != "0";
    }
}
