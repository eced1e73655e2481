
namespace Fidgetorium.Game.Shell;

/// <summary>
/// The player's desktop preferences (sound, volume, vibration), kept in the settings store apart from the progress
/// keys and applied to the engine. The menu's settings panel and the pause panel both use these.
/// </summary>
public static class ShellSettings
{
    public const string SoundKey = "shell.sound", VibrationKey = "shell.vibration", VolumeKey = "shell.volume";

    /// <summary>
    /// The master volume in percent (0–100, whole numbers; 100 when unset or unreadable). The ear hears loudness in
    /// steps of ratio, so the percentage is squared into the gain: 50 % plays at −12 dB, 10 % at −40 dB.
    /// </summary>
    public static int Volume
    {
        get => ReadVolume(GameEngine.Current.Settings);
        set { GameEngine.Current.Settings.SetString(VolumeKey, Math.Clamp(value, 0, 100).ToString(System.Globalization.CultureInfo.InvariantCulture)); Apply(GameEngine.Current); }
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

    public static bool SoundOn
    {
        get => GameEngine.Current.Settings.GetString(SoundKey, "1") != "0";
        set { GameEngine.Current.Settings.SetString(SoundKey, value ? "1" : "0"); Apply(GameEngine.Current); }
    }

    public static bool VibrationOn
    {
        get => GameEngine.Current.Settings.GetString(VibrationKey, "1") != "0";
        set { GameEngine.Current.Settings.SetString(VibrationKey, value ? "1" : "0"); Apply(GameEngine.Current); }
    }

    /// <summary>Applies the stored preferences to <paramref name="engine"/> (at start and after every change).</summary>
    public static void Apply(GameEngine engine)
    {
        engine.Audio.Muted = engine.Settings.GetString(SoundKey, "1") == "0";
        engine.Audio.MasterVolume = Gain(ReadVolume(engine.Settings));
        engine.Input.VibrationEnabled = engine.Settings.GetString(VibrationKey, "1") != "0";
    }
}
