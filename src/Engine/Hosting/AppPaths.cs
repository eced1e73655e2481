namespace Fidgetorium.Engine.Hosting;

public enum AppPlatform { Linux, Windows, MacOS }

/// <summary>
/// Where an application keeps its files: settings (<see cref="ConfigDir"/>), usage records (<see cref="DataDir"/>)
/// and logs (<see cref="StateDir"/>), in folders named after the application. On Linux these follow the XDG base
/// directories ($XDG_CONFIG_HOME, $XDG_DATA_HOME, $XDG_STATE_HOME, else ~/.config, ~/.local/share, ~/.local/state),
/// each with a folder of the application's name in lower case; on Windows %APPDATA%\Name (logs and records under
/// %LOCALAPPDATA%\Name); on macOS ~/Library/Application Support/Name (logs under ~/Library/Logs/Name). An
/// application may instead put all three in one folder it names (tests, portable runs); how it lets the user name
/// that folder is its own business.
/// </summary>
public sealed record AppPaths(string ConfigDir, string DataDir, string StateDir, bool IsOverridden)
{
    /// <summary>The log file's name in <see cref="StateDir"/>: the application's name in lower case + ".log".</summary>
    public string LogFileName { get; init; } = "app.log";

    public string SettingsFile => Path.Combine(ConfigDir, FileSettingsStore.DefaultFileName);
    public string LogFile => Path.Combine(StateDir, LogFileName);
    public string EventsFile => Path.Combine(DataDir, "events.jsonl");

    /// <summary>The platform this process runs on.</summary>
    public static AppPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? AppPlatform.Windows : OperatingSystem.IsMacOS() ? AppPlatform.MacOS : AppPlatform.Linux;

    /// <summary>All three folders in <paramref name="folder"/> (made absolute).</summary>
    public static AppPaths InOneFolder(string appName, string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var dir = Path.GetFullPath(folder);
        return new AppPaths(dir, dir, dir, true) { LogFileName = LogName(appName) };
    }

    /// <summary>
    /// The folders of <paramref name="appName"/> on <paramref name="platform"/>, or all in <paramref name="oneFolder"/>
    /// when it is given; the environment is read only through <paramref name="getEnv"/>.
    /// </summary>
    public static AppPaths Resolve(string appName, string? oneFolder, Func<string, string?> getEnv, AppPlatform platform)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        ArgumentNullException.ThrowIfNull(getEnv);
        if (NonEmpty(oneFolder) is { } folder) return InOneFolder(appName, folder);

        string log = LogName(appName);
        switch (platform)
        {
            case AppPlatform.Windows:
            {
                var home = Home(getEnv, platform);
                var roaming = NonEmpty(getEnv("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming");
                var local = NonEmpty(getEnv("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local");
                return new AppPaths(Path.Combine(roaming, appName), Path.Combine(local, appName),
                    Path.Combine(local, appName, "Logs"), false)
                { LogFileName = log };
            }
            case AppPlatform.MacOS:
            {
                var home = Home(getEnv, platform);
                var support = Path.Combine(home, "Library", "Application Support", appName);
                return new AppPaths(support, support, Path.Combine(home, "Library", "Logs", appName), false) { LogFileName = log };
            }
            default:
            {
                string folderName = appName.ToLowerInvariant();
                string Xdg(string variable, params string[] fallback)
                {
                    var v = NonEmpty(getEnv(variable));
                    // Relative values are invalid by the XDG rules and are ignored.
                    var baseDir = v != null && Path.IsPathRooted(v) ? v : Path.Combine(Home(getEnv, platform), Path.Combine(fallback));
                    return Path.Combine(baseDir, folderName);
                }
                return new AppPaths(Xdg("XDG_CONFIG_HOME", ".config"), Xdg("XDG_DATA_HOME", ".local", "share"),
                    Xdg("XDG_STATE_HOME", ".local", "state"), false)
                { LogFileName = log };
            }
        }
    }

    /// <summary>Creates the three folders if they do not exist yet (an <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> says why one cannot be made).</summary>
    public void EnsureCreated()
    {
        Directory.CreateDirectory(ConfigDir);
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(StateDir);
    }

    static string LogName(string appName) => appName.ToLowerInvariant() + ".log";

    static string Home(Func<string, string?> getEnv, AppPlatform platform)
    {
        var home = platform == AppPlatform.Windows
            ? NonEmpty(getEnv("USERPROFILE")) ?? NonEmpty(getEnv("HOME"))
            : NonEmpty(getEnv("HOME"));
        return home ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
