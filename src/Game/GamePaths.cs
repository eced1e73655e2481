namespace Fidgetorium.Game;

/// <summary>
/// The game's folders: the engine's usual folders for an application named "Fidgetorium" ("fidgetorium" on
/// Linux), or all in one folder given by <c>--settings-dir</c>, else by the environment variable
/// <see cref="OverrideVariable"/> (tests, portable runs).
/// </summary>
public static class GamePaths
{
    public const string AppName = "Fidgetorium";
    public const string OverrideVariable = "FIDGETORIUM_SETTINGS_DIR";

    /// <summary>The folders for <paramref name="settingsDir"/> (the option's value, or null).</summary>
    public static AppPaths Resolve(string? settingsDir, Func<string, string?> getEnv) =>
        Resolve(settingsDir, getEnv, AppPaths.CurrentPlatform);

    public static AppPaths Resolve(string? settingsDir, Func<string, string?> getEnv, AppPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(getEnv);
        string? folder = string.IsNullOrWhiteSpace(settingsDir) ? getEnv(OverrideVariable) : settingsDir;
        return AppPaths.Resolve(AppName, folder, getEnv, platform);
    }

    /// <summary>All of the game's files in <paramref name="folder"/>.</summary>
    public static AppPaths InFolder(string folder) => AppPaths.InOneFolder(AppName, folder);
}
