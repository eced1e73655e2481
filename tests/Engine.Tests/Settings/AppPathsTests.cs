
/*
 * Checks how AppPaths chooses the config, data and state folders for Linux, Windows and macOS.
 * Environment and platform are passed in as arguments, so the rules for each system can be tested
 * on any machine without touching real variables. Only the last test creates folders, inside a
 * temporary one.
 */
namespace Fidgetorium.Engine.Tests;

public class AppPathsTests
{
    const string App = "Skyward";

    /// <summary>
    /// Builds a stand-alone environment lookup; a name that was not given yields null, as an unset
    /// variable does.
    /// </summary>
    static Func<string, string?> Env(params (string Name, string Value)[] vars)
    {
        var d = vars.ToDictionary(v => v.Name, v => v.Value);
        return name => d.TryGetValue(name, out var v) ? v : null;
    }

    static string P(params string[] parts) => Path.Combine(parts);

    [Fact]
    public void Linux_uses_the_xdg_folders_when_set_with_the_name_in_lower_case()
    {
        var p = AppPaths.Resolve(App, null,
            Env(("HOME", "/home/u"), ("XDG_CONFIG_HOME", "/cfg"), ("XDG_DATA_HOME", "/data"), ("XDG_STATE_HOME", "/state")), AppPlatform.Linux);
        // On Linux the app name is lowered to "skyward" in folder and log file names, while
        // Windows and macOS keep "Skyward" for the folders.
        Assert.Equal(("/cfg/skyward", "/data/skyward", "/state/skyward"), (p.ConfigDir, p.DataDir, p.StateDir));
        Assert.Equal("/cfg/skyward/settings.json", p.SettingsFile);
        Assert.Equal("/state/skyward/skyward.log", p.LogFile);
        Assert.False(p.IsOverridden);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/dir")] // relative values are not valid base folders
    public void Linux_falls_back_to_the_home_folders(string? xdg)
    {
        var vars = new List<(string, string)> { ("HOME", "/home/u") };
        // Null leaves the three variables unset; otherwise all three get the same unusable value,
        // so each must fall back on its own.
        if (xdg != null) { vars.Add(("XDG_CONFIG_HOME", xdg)); vars.Add(("XDG_DATA_HOME", xdg)); vars.Add(("XDG_STATE_HOME", xdg)); }
        var p = AppPaths.Resolve(App, null, Env(vars.ToArray()), AppPlatform.Linux);
        Assert.Equal("/home/u/.config/skyward", p.ConfigDir);
        Assert.Equal("/home/u/.local/share/skyward", p.DataDir);
        Assert.Equal("/home/u/.local/state/skyward", p.StateDir);
    }

    [Fact]
    public void Windows_uses_appdata()
    {
        var p = AppPaths.Resolve(App, null, Env(("APPDATA", "R"), ("LOCALAPPDATA", "L"), ("USERPROFILE", "U")), AppPlatform.Windows);
        // Expected paths are joined with Path.Combine, because the separator is that of the
        // machine running the test, not of the platform asked for.
        Assert.Equal(P("R", App), p.ConfigDir);
        Assert.Equal(P("L", App), p.DataDir);
        Assert.Equal(P("L", App, "Logs"), p.StateDir);
    }

    [Fact]
    public void MacOS_uses_application_support()
    {
        var p = AppPaths.Resolve(App, null, Env(("HOME", "/Users/u")), AppPlatform.MacOS);
        Assert.Equal("/Users/u/Library/Application Support/Skyward", p.ConfigDir);
        // Config and data share one folder on macOS; logs go elsewhere.
        Assert.Equal(p.ConfigDir, p.DataDir);
        Assert.Equal("/Users/u/Library/Logs/Skyward", p.StateDir);
    }

    [Theory]
    [InlineData("/tmp/a", "/tmp/a")]
    [InlineData("/tmp/b/../c", "/tmp/c")]
    public void One_folder_holds_everything_on_every_platform(string folder, string expected)
    {
        foreach (var platform in Enum.GetValues<AppPlatform>())
        {
            // XDG_CONFIG_HOME is set on purpose: an explicit folder must win over it. The folder
            // is also made absolute and clean, so "/tmp/b/../c" becomes "/tmp/c".
            var p = AppPaths.Resolve(App, folder, Env(("HOME", "/home/u"), ("XDG_CONFIG_HOME", "/cfg")), platform);
            Assert.Equal((expected, expected, expected), (p.ConfigDir, p.DataDir, p.StateDir));
            Assert.Equal(Path.Combine(expected, "skyward.log"), p.LogFile);
            Assert.True(p.IsOverridden);
        }
    }

    /// <summary>
    /// Empty or only spaces counts as no folder given, so IsOverridden stays false instead of the
    /// paths landing in the current folder.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void A_blank_folder_means_the_usual_folders(string folder) =>
        Assert.False(AppPaths.Resolve(App, folder, Env(("HOME", "/home/u")), AppPlatform.Linux).IsOverridden);

    [Fact]
    public void The_folders_can_be_created_and_a_file_in_the_way_says_why_not()
    {
        using var tmp = new TempFolder();
        var p = AppPaths.InOneFolder(App, tmp.File("game"));
        p.EnsureCreated();
        Assert.True(Directory.Exists(tmp.File("game")));
        Assert.Equal(tmp.File("game/events.jsonl"), p.EventsFile);

        File.WriteAllText(tmp.File("file"), "");
        // A folder cannot be made below a regular file. ThrowsAny accepts subclasses of
        // IOException, as the exact type may differ between systems.
        Assert.ThrowsAny<IOException>(() => AppPaths.InOneFolder(App, tmp.File("file/inner")).EnsureCreated());
    }
}
