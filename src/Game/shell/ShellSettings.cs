
namespace Fidgetorium.Game.Shell;

/// <summary>
/// The player's desktop preferences (sound, vibration), kept in the settings store apart from the progress keys
/// and applied to the engine. The menu's settings panel and the pause panel both use these.
/// </summary>
public static class ShellSettings
{
    public const string SoundKey = "shell.sound", VibrationKey = "shell.vibration";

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
        engine.Input.VibrationEnabled = engine.Settings.GetString(VibrationKey, "1") != "0";
    }
}
