
namespace Fidgetorium.Engine.Tests;

public class AppPathsTests
{
    static Func<string, string?> Env(params (string Name, string Value)[] vars)
    {
        var d = vars.ToDictionary(v => v.Name, v => v.Value);
        return name => d.TryGetValue(name, out var v) ? v : null;
    }

    static string P(params string[] parts) => Path.Combine(parts);

    [Fact]
    public void Linux_uses_the_xdg_folders_when_set()
    {
        var p = AppPaths.Resolve(Array.Empty<string>(),
            Env(("HOME", "/home/u"), ("XDG_CONFIG_HOME", "/cfg"), ("XDG_DATA_HOME", "/data"), ("XDG_STATE_HOME", "/state")), AppPlatform.Linux);
        Assert.Equal(("/cfg/fidgetorium", "/data/fidgetorium", "/state/fidgetorium"), (p.ConfigDir, p.DataDir, p.StateDir));
        Assert.Equal("/cfg/fidgetorium/settings.json", p.SettingsFile);
        Assert.False(p.IsOverridden);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/dir")] // relative values are not valid base folders
    public void Linux_falls_back_to_the_home_folders(string? xdg)
    {
        var vars = new List<(string, string)> { ("HOME", "/home/u") };
        if (xdg != null) { vars.Add(("XDG_CONFIG_HOME", xdg)); vars.Add(("XDG_DATA_HOME", xdg)); vars.Add(("XDG_STATE_HOME", xdg)); }
        var p = AppPaths.Resolve(Array.Empty<string>(), Env(vars.ToArray()), AppPlatform.Linux);
        Assert.Equal("/home/u/.config/fidgetorium", p.ConfigDir);
        Assert.Equal("/home/u/.local/share/fidgetorium", p.DataDir);
        Assert.Equal("/home/u/.local/state/fidgetorium", p.StateDir);
    }

    [Fact]
    public void Windows_uses_appdata()
    {
        var p = AppPaths.Resolve(Array.Empty<string>(), Env(("APPDATA", "R"), ("LOCALAPPDATA", "L"), ("USERPROFILE", "U")), AppPlatform.Windows);
        Assert.Equal(P("R", "Fidgetorium"), p.ConfigDir);
        Assert.Equal(P("L", "Fidgetorium"), p.DataDir);
        Assert.Equal(P("L", "Fidgetorium", "Logs"), p.StateDir);
    }

    [Fact]
    public void MacOS_uses_application_support()
    {
        var p = AppPaths.Resolve(Array.Empty<string>(), Env(("HOME", "/Users/u")), AppPlatform.MacOS);
        Assert.Equal("/Users/u/Library/Application Support/Fidgetorium", p.ConfigDir);
        Assert.Equal(p.ConfigDir, p.DataDir);
        Assert.Equal("/Users/u/Library/Logs/Fidgetorium", p.StateDir);
    }

    [Theory]
    [InlineData(new[] { "--settings-dir", "/tmp/a" }, null, "/tmp/a")]
    [InlineData(new[] { "--settings-dir=/tmp/b" }, null, "/tmp/b")]
    [InlineData(new string[0], "/tmp/env", "/tmp/env")]
    [InlineData(new[] { "--fullscreen", "--settings-dir", "/tmp/arg" }, "/tmp/env", "/tmp/arg")] // the option wins
    public void An_override_puts_every_folder_in_one_place(string[] args, string? env, string expected)
    {
        var vars = new List<(string, string)> { ("HOME", "/home/u"), ("XDG_CONFIG_HOME", "/cfg") };
        if (env != null) vars.Add((AppPaths.OverrideVariable, env));
        foreach (var platform in Enum.GetValues<AppPlatform>())
        {
            var p = AppPaths.Resolve(args, Env(vars.ToArray()), platform);
            Assert.Equal((expected, expected, expected), (p.ConfigDir, p.DataDir, p.StateDir));
            Assert.True(p.IsOverridden);
        }
    }

    [Theory]
    [InlineData("--settings-dir")]
    [InlineData("--settings-dir=")]
    public void An_override_without_a_folder_is_refused(string arg) =>
        Assert.Throws<ArgumentException>(() => AppPaths.Resolve(new[] { arg }, Env(("HOME", "/home/u")), AppPlatform.Linux));

    [Fact]
    public void The_folders_can_be_created()
    {
        using var tmp = new TempFolder();
        var p = AppPaths.Resolve(new[] { "--settings-dir", tmp.File("game") }, Env(), AppPlatform.Linux);
        p.EnsureCreated();
        Assert.True(Directory.Exists(tmp.File("game")));
        Assert.Equal(tmp.File("game/events.jsonl"), p.EventsFile);
    }
}
