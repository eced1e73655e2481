/*
 * Checks what the program settles before it opens a window: the options, the exit codes and the
 * folders. CommandLine.Parse returns the options and sets the error to null when the arguments are
 * good. Program.Run turns the outcome into text and an exit code: 0 for help and version, 1
 * without a display, 2 for a bad option or settings folder. Run and GamePaths.Resolve get the
 * environment as a lookup function, so the tests pass in variables without changing those of the
 * process.
 */
using Fidgetorium.Game;

namespace Fidgetorium.Game.Tests;

public class CommandLineTests
{
    [Fact]
    public void Reads_every_option()
    {
        // --stats stands between options with values, which also shows that a flag does not
        // swallow the argument after it.
        var o = CommandLine.Parse(new[] { "--scene", "sandbox", "--settings-dir", "/tmp/x", "--screenshot", "a.png", "--frames", "12", "--stats", "--size", "540x960", "--font", "f.ttf", "--bench-upload" }, out var err);
        Assert.Null(err);
        Assert.Equal("sandbox", o.Scene);
        Assert.Equal("/tmp/x", o.SettingsDir);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal(12, o.Frames);
        Assert.True(o.Stats);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Equal("f.ttf", o.Font);
        Assert.True(o.BenchUpload);
        Assert.False(o.ResetProgress);
        Assert.False(o.Help || o.Version);
        Assert.Null(o.Level);
    }

    [Fact]
    public void Every_value_can_also_follow_an_equals_sign()
    {
        // The value starts after the first equals sign and may hold more of them, as "/tmp/a=b"
        // does.
        var o = CommandLine.Parse(new[] { "--scene=sandbox", "--settings-dir=/tmp/a=b", "--screenshot=a.png", "--frames=7", "--size=90x160", "--font=f.ttf" }, out var err);
        Assert.Null(err);
        Assert.Equal(("sandbox", "/tmp/a=b", "a.png", 7, 90, 160, "f.ttf"), (o.Scene, o.SettingsDir, o.Screenshot, o.Frames, o.Width, o.Height, o.Font));
        // Parsed by itself, because --level is refused together with --scene.
        Assert.Equal(4, CommandLine.Parse(new[] { "--level=4" }, out err).Level);
        Assert.Null(err);
    }

    [Theory]
    [InlineData(new[] { "--level", "1" }, 1, false)]
    [InlineData(new[] { "--level", "27", "--reset-progress" }, 27, true)]
    [InlineData(new[] { "--reset-progress", "--screenshot", "a.png", "--level", "3" }, 3, true)]
    [InlineData(new[] { "--reset-progress" }, null, true)]
    public void Reads_the_level_and_the_progress_reset(string[] args, int? level, bool reset)
    {
        var o = CommandLine.Parse(args, out var err);
        Assert.Null(err);
        // Without --level the value stays null, which keeps "not asked for" apart from any level
        // number.
        Assert.Equal(level, o.Level);
        Assert.Equal(reset, o.ResetProgress);
    }

    /// <summary>
    /// The sizes lie just past the limits: 89 and 159 are below 90x160, and 8193 is above 8192.
    /// "+2" is refused although it reads as a number, and 99999999999 does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", null)]
    [InlineData("--frames=", null)]
    [InlineData("--screenshot", null)]
    [InlineData("--settings-dir", null)]
    [InlineData("--settings-dir=", null)]
    [InlineData("--settings-dir", "--stats")] // another option is no folder
    [InlineData("--bogus", null)]
    [InlineData("--size", "540")]
    [InlineData("--size", "axb")]
    [InlineData("--size", "89x160")]
    [InlineData("--size", "540x159")]
    [InlineData("--size", "100000x100000")]
    [InlineData("--size", "8193x960")]
    [InlineData("--size", "540x960x2")]
    [InlineData("--level", "0")]
    [InlineData("--level", "-2")]
    [InlineData("--level", "+2")]
    [InlineData("--level", "1.5")]
    [InlineData("--level", "two")]
    [InlineData("--level", "99999999999")]
    [InlineData("--level", null)]
    [InlineData("--stats", "yes")]       // a flag takes no value
    [InlineData("--version", "--stats")] // the version is asked alone
    public void Bad_options_are_reported_not_guessed(string option, string? value)
    {
        // A null value stands for an option given as the last argument, with nothing after it.
        var args = value == null ? new[] { option } : new[] { option, value };
        CommandLine.Parse(args, out var err);
        Assert.NotNull(err);
        // The message must name the option or the value. The trailing equals sign is cut off
        // first, so "--frames=" is looked up as "--frames".
        Assert.True(err!.Contains(option.TrimEnd('='), StringComparison.Ordinal) || (value != null && err.Contains(value, StringComparison.Ordinal)), err);
    }

    /// <summary>
    /// The number may carry an "x" and upper case is accepted. Without the option the mode is null,
    /// which is neither Off nor Auto.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--msaa", "off" }, Shell.AntiAliasingMode.Off)]
    [InlineData(new[] { "--msaa", "2" }, Shell.AntiAliasingMode.X2)]
    [InlineData(new[] { "--msaa", "4x" }, Shell.AntiAliasingMode.X4)]
    [InlineData(new[] { "--msaa", "AUTO" }, Shell.AntiAliasingMode.Auto)]
    [InlineData(new string[0], null)]
    public void Reads_the_anti_aliasing_for_the_run(string[] args, Shell.AntiAliasingMode? mode)
    {
        var o = CommandLine.Parse(args, out var err);
        Assert.Null(err);
        Assert.Equal(mode, o.Msaa);
    }

    [Theory]
    [InlineData("8")]
    [InlineData("on")]
    [InlineData(null)]
    public void A_bad_anti_aliasing_is_reported(string? value)
    {
        CommandLine.Parse(value == null ? new[] { "--msaa" } : new[] { "--msaa", value }, out var err);
        Assert.NotNull(err);
        Assert.Contains("--msaa", err);
    }

    [Fact]
    public void Frames_without_a_screenshot_are_kept_so_the_run_ends_after_them()
    {
        var o = CommandLine.Parse(new[] { "--frames", "30", "--stats", "--bench-frames" }, out var err);
        Assert.Null(err);
        Assert.Equal(30, o.Frames);
        Assert.True(o.BenchFrames);
        Assert.Null(CommandLine.Parse(Array.Empty<string>(), out _).Frames); // no count: run until closed
    }

    [Fact]
    public void A_level_cannot_be_combined_with_another_start_scene()
    {
        CommandLine.Parse(new[] { "--level", "2", "--scene", "sandbox" }, out var err);
        Assert.NotNull(err);
    }

    [Theory]
    [InlineData("--help", true, false)]
    [InlineData("-h", true, false)]
    [InlineData("-?", true, false)]
    [InlineData("--version", false, true)]
    public void Help_and_version_are_asked_for(string arg, bool help, bool version)
    {
        var o = CommandLine.Parse(new[] { arg }, out var err);
        Assert.Null(err);
        Assert.Equal((help, version), (o.Help, o.Version));
    }

    /// <summary>The README's list of options and the parser's are the same list.</summary>
    [Fact]
    public void The_readme_lists_every_option_and_only_those()
    {
        // Climbs from the folder of the test build to the first one with a README.md.
        // GetDirectoryName gives null above the root, which ends the loop and fails the check
        // after it.
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "README.md"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        var readme = File.ReadAllText(Path.Combine(dir!, "README.md"));
        int start = readme.IndexOf("Options of the game", StringComparison.Ordinal);
        // If the first heading is gone, start is -1 and this call throws, so renaming the heading
        // in the README fails the test.
        int end = readme.IndexOf("Keys:", start, StringComparison.Ordinal);
        // Takes options that follow four white-space characters at the start of a line, so one
        // mentioned inside a description is not counted.
        var listed = System.Text.RegularExpressions.Regex.Matches(readme[start..end], @"^\s{4}(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).Order().ToList();
        var parsed = CommandLine.OptionNames.Order().ToList();
        Assert.Equal(parsed, listed);
    }
}

/// <summary>The program's exits before a window opens: the reason on stderr and a code a script can test.</summary>
public class ProgramExitTests
{
    /// <summary>
    /// Runs the program with its output caught in strings. A variable that is not passed reads as
    /// null, as an unset one would.
    /// </summary>
    static (int Code, string Out, string Err) Run(string[] args, params (string Name, string Value)[] env)
    {
        var vars = env.ToDictionary(v => v.Name, v => v.Value);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, n => vars.TryGetValue(n, out var v) ? v : null, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    [InlineData(":31999", null)]       // set, but no X server answers there
    [InlineData(null, "wayland-31999")] // the window layer speaks X11 only; a Wayland desktop offers it through DISPLAY
    public void Without_a_display_the_one_line_says_so_and_the_exit_code_is_1(string? display, string? wayland)
    {
        var folder = Directory.CreateTempSubdirectory("fidgetorium-cli-").FullName;
        try
        {
            // The override sends the run's files to the temporary folder, not to the user's own.
            var env = new List<(string, string)> { (GamePaths.OverrideVariable, folder) };
            // Null leaves the variable out while "" sets it to nothing. Both cases must end the
            // same way.
            if (display != null) env.Add(("DISPLAY", display));
            if (wayland != null) env.Add(("WAYLAND_DISPLAY", wayland));
            var (code, stdout, stderr) = Run(Array.Empty<string>(), env.ToArray());
            Assert.Equal(1, code);
            // Compares the whole of stderr, so any further line would fail the test.
            Assert.Equal(Program.NoDisplay + Environment.NewLine, stderr);
            Assert.Equal("", stdout);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_settings_folder_that_cannot_be_made_is_named_with_the_reason_and_exit_code_2()
    {
        var folder = Directory.CreateTempSubdirectory("fidgetorium-cli-").FullName;
        try
        {
            var file = Path.Combine(folder, "file");
            // A folder can't be made below a plain file, so creation fails whatever rights the
            // test runs with.
            File.WriteAllText(file, "");
            var inner = Path.Combine(file, "settings");
            foreach (var args in new[] { new[] { "--settings-dir", inner }, new[] { "--settings-dir=" + inner } })
            {
                var (code, _, stderr) = Run(args, ("DISPLAY", ":31999"));
                // No X server answers at :31999, which alone would give code 1. Code 2 shows that
                // the settings folder is dealt with before the display.
                Assert.Equal(2, code);
                Assert.Contains("settings folder", stderr);
                Assert.Contains(inner, stderr);
                Assert.DoesNotContain("   at ", stderr); // a reason, not a stack trace
            }
            var (envCode, _, envErr) = Run(Array.Empty<string>(), (GamePaths.OverrideVariable, inner));
            Assert.Equal(2, envCode);
            Assert.Contains(inner, envErr);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Theory]
    [InlineData(new[] { "--size", "100000x100000" }, "--size needs WIDTHxHEIGHT from 90x160 to 8192x8192 (got '100000x100000')")]
    [InlineData(new[] { "--level=0" }, "--level needs a whole number of at least 1 (got '0')")]
    [InlineData(new[] { "--nosuch" }, "--nosuch")]
    public void A_bad_option_prints_the_reason_and_the_usage_with_exit_code_2(string[] args, string reason)
    {
        // Here too the unreachable display would give 1, so code 2 shows that the options are
        // checked first.
        var (code, stdout, stderr) = Run(args, ("DISPLAY", ":31999"));
        Assert.Equal(2, code);
        Assert.StartsWith("fidgetorium: ", stderr);
        Assert.Contains(reason, stderr);
        // This text comes from the usage, so finding it shows that the usage was printed along
        // with the reason.
        Assert.Contains("--settings-dir <DIR>", stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Help_and_version_print_and_exit_with_0_before_anything_else()
    {
        var (code, stdout, stderr) = Run(new[] { "--help" });
        Assert.Equal((0, ""), (code, stderr));
        Assert.Contains("--level <N>", stdout);
        Assert.Contains(GamePaths.OverrideVariable, stdout);

        (code, stdout, stderr) = Run(new[] { "--version" });
        Assert.Equal((0, ""), (code, stderr));
        // The pattern is tied to the start alone, so a suffix after the three numbers is allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", stdout);
        Assert.Equal(CommandLine.Version + Environment.NewLine, stdout);
    }
}

public class GamePathsTests
{
    /// <summary>
    /// Makes a variable lookup from pairs, with null for a name not in the list. A name given twice
    /// throws.
    /// </summary>
    static Func<string, string?> Env(params (string Name, string Value)[] vars)
    {
        var d = vars.ToDictionary(v => v.Name, v => v.Value);
        return name => d.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>
    /// An empty option counts as not given, so the variable decides in the last case.
    /// </summary>
    [Theory]
    [InlineData("/tmp/arg", null, "/tmp/arg")]
    [InlineData(null, "/tmp/env", "/tmp/env")]
    [InlineData("/tmp/arg", "/tmp/env", "/tmp/arg")] // the option wins
    [InlineData("", "/tmp/env", "/tmp/env")]
    public void The_option_else_the_variable_puts_every_folder_in_one_place(string? option, string? env, string expected)
    {
        // HOME and XDG_CONFIG_HOME are set as well, to show that the option or the variable wins
        // over them.
        var vars = new List<(string, string)> { ("HOME", "/home/u"), ("XDG_CONFIG_HOME", "/cfg") };
        if (env != null) vars.Add((GamePaths.OverrideVariable, env));
        // The chosen folder must come out the same on every platform, with config, data, state and
        // the log all in it.
        foreach (var platform in Enum.GetValues<AppPlatform>())
        {
            var p = GamePaths.Resolve(option, Env(vars.ToArray()), platform);
            Assert.Equal((expected, expected, expected), (p.ConfigDir, p.DataDir, p.StateDir));
            Assert.Equal(Path.Combine(expected, "fidgetorium.log"), p.LogFile);
        }
    }

    [Fact]
    public void Without_either_the_game_uses_its_own_folders()
    {
        // With HOME alone the config goes below .config and the log below .local/state, so the two
        // lie in different folders.
        var linux = GamePaths.Resolve(null, Env(("HOME", "/home/u")), AppPlatform.Linux);
        Assert.Equal(("/home/u/.config/fidgetorium", "/home/u/.local/state/fidgetorium/fidgetorium.log"), (linux.ConfigDir, linux.LogFile));
        // "R" and "L" differ so that a mix-up of the two variables would show. The config folder
        // has to come from APPDATA.
        var windows = GamePaths.Resolve(null, Env(("APPDATA", "R"), ("LOCALAPPDATA", "L")), AppPlatform.Windows);
        Assert.Equal(Path.Combine("R", "Fidgetorium"), windows.ConfigDir);
    }
}
