namespace Fidgetorium.Engine.Hosting;

public enum AppPlatform { Linux, Windows, MacOS }

/// <summary>
/// Where the game keeps its files: settings (<see cref="ConfigDir"/>), usage records (<see cref="DataDir"/>)
/// and logs (<see cref="StateDir"/>). On Linux these follow the XDG base directories
/// ($XDG_CONFIG_HOME, $XDG_DATA_HOME, $XDG_STATE_HOME, else ~/.config, ~/.local/share, ~/.local/state,
/// each with a "fidgetorium" folder); on Windows %APPDATA%\Fidgetorium (logs and records under
/// %LOCALAPPDATA%\Fidgetorium); on macOS ~/Library/Application Support/Fidgetorium (logs under
/// ~/Library/Logs/Fidgetorium). The command-line option <c>--settings-dir DIR</c> (or <c>--settings-dir=DIR</c>),
/// else the environment variable FIDGETORIUM_SETTINGS_DIR, puts all three in one folder (tests, portable runs).
/// </summary>
public sealed record AppPaths(string ConfigDir, string DataDir, string StateDir, bool IsOverridden)
{
    public const string OverrideOption = "--settings-dir";
    public const string OverrideVariable = "FIDGETORIUM_SETTINGS_DIR";

    public string SettingsFile => Path.Combine(ConfigDir, FileSettingsStore.DefaultFileName);
    public string LogFile => Path.Combine(StateDir, "fidgetorium.log");
    public string EventsFile => Path.Combine(DataDir, "events.jsonl");

    /// <summary>The platform this process runs on.</summary>
    public static AppPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? AppPlatform.Windows : OperatingSystem.IsMacOS() ? AppPlatform.MacOS : AppPlatform.Linux;

    /// <summary>Resolves the folders for this platform from the command line and environment.</summary>
    public static AppPaths Resolve(string[] args, Func<string, string?> getEnv) => Resolve(args, getEnv, CurrentPlatform);

    /// <summary>Resolves the folders for <paramref name="platform"/>; reads the environment only through <paramref name="getEnv"/>.</summary>
    public static AppPaths Resolve(string[] args, Func<string, string?> getEnv, AppPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(getEnv);

        var over = OverrideFromArgs(args) ?? NonEmpty(getEnv(OverrideVariable));
        if (over != null)
        {
            var dir = Path.GetFullPath(over);
            return new AppPaths(dir, dir, dir, true);
        }

        switch (platform)
        {
            case AppPlatform.Windows:
            {
                var home = Home(getEnv, platform);
                var roaming = NonEmpty(getEnv("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming");
                var local = NonEmpty(getEnv("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local");
                return new AppPaths(Path.Combine(roaming, "Fidgetorium"), Path.Combine(local, "Fidgetorium"),
                    Path.Combine(local, "Fidgetorium", "Logs"), false);
            }
            case AppPlatform.MacOS:
            {
                var home = Home(getEnv, platform);
                var support = Path.Combine(home, "Library", "Application Support", "Fidgetorium");
                return new AppPaths(support, support, Path.Combine(home, "Library", "Logs", "Fidgetorium"), false);
            }
            default:
            {
                string Xdg(string variable, params string[] fallback)
                {
                    var v = NonEmpty(getEnv(variable));
                    // Relative values are invalid by the XDG rules and are ignored.
                    var baseDir = v != null && Path.IsPathRooted(v) ? v : Path.Combine(Home(getEnv, platform), Path.Combine(fallback));
                    return Path.Combine(baseDir, "fidgetorium");
                }
                return new AppPaths(Xdg("XDG_CONFIG_HOME", ".config"), Xdg("XDG_DATA_HOME", ".local", "share"),
                    Xdg("XDG_STATE_HOME", ".local", "state"), false);
            }
        }
    }

    /// <summary>Creates the three folders if they do not exist yet.</summary>
    public void EnsureCreated()
    {
        Directory.CreateDirectory(ConfigDir);
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(StateDir);
    }

    static string? OverrideFromArgs(string[] args)
    {
        string? found = null;
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a == OverrideOption)
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{OverrideOption} needs a folder");
                found = args[++i];
            }
            else if (a.StartsWith(OverrideOption + "=", StringComparison.Ordinal))
            {
                found = NonEmpty(a[(OverrideOption.Length + 1)..]) ?? throw new ArgumentException($"{OverrideOption} needs a folder");
            }
        }
        return found; // the last one given wins
    }

    static string Home(Func<string, string?> getEnv, AppPlatform platform)
    {
        var home = platform == AppPlatform.Windows
            ? NonEmpty(getEnv("USERPROFILE")) ?? NonEmpty(getEnv("HOME"))
            : NonEmpty(getEnv("HOME"));
        return home ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
