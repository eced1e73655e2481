using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;

namespace Fidgetorium.Game;

/// <summary>What the player (or a script) asked for on the command line.</summary>
public sealed class GameOptions
{
    public string? Screenshot { get; set; }
    /// <summary>Frames to run before the program exits (after the screenshot with --screenshot: 60 when not given).</summary>
    public int? Frames { get; set; }
    public string? SettingsDir { get; set; }
    /// <summary>Scene to open instead of the start scene (developer scenes such as "sandbox").</summary>
    public string? Scene { get; set; }
    /// <summary>Show the usage (--help, -h, -?) and exit.</summary>
    public bool Help { get; set; }
    /// <summary>Show the version (--version) and exit.</summary>
    public bool Version { get; set; }
    /// <summary>Print frame-time statistics when the window closes.</summary>
    public bool Stats { get; set; }
    /// <summary>Window size in pixels (both or neither).</summary>
    public int? Width { get; set; }
    public int? Height { get; set; }
    /// <summary>Another font file for text.</summary>
    public string? Font { get; set; }
    /// <summary>Time texture uploads in the window and exit.</summary>
    public bool BenchUpload { get; set; }
    /// <summary>Forget the saved progress before the game starts.</summary>
    public bool ResetProgress { get; set; }
    /// <summary>Store this level as the current one and start it straight away, past the menu.</summary>
    public int? Level { get; set; }
    /// <summary>Anti-aliasing for this run (else the stored setting).</summary>
    public Shell.AntiAliasingMode? Msaa { get; set; }
    /// <summary>Time the frames of every scene against a bare frame in the window and exit.</summary>
    public bool BenchFrames { get; set; }
    /// <summary>With --bench-frames: only these scenes (comma-separated level scenes, "menu", "result").</summary>
    public string? BenchScenes { get; set; }
    /// <summary>Draw every frame in full, even one that shows what the last one showed.</summary>
    public bool NoFrameReuse { get; set; }
    /// <summary>Compare every reused or partly redrawn frame of every scene with its full redraw in the window and exit.</summary>
    public bool CheckFrameReuse { get; set; }
}

/// <summary>
/// The game's options, parsed by System.CommandLine: <c>--opt VALUE</c> and <c>--opt=VALUE</c> alike, <c>--help</c>
/// (<c>-h</c>, <c>-?</c>) and <c>--version</c>. A bad option is reported, never guessed. Each option is one line
/// of <see cref="Options"/>: its name, the label of its value, its help text and the property it sets.
/// </summary>
public static class CommandLine
{
    /// <summary>The window sizes <c>--size</c> accepts: a portrait phone screen's smallest, and at most an 8K side.</summary>
    public const int MinWidth = 90, MinHeight = 160, MaxSide = 8192;

    static readonly GameOption[] Options =
    [
        GameOption.Text("--scene", "NAME", "open a scene directly (for example: sandbox, the engine showcase)", (o, v) => o.Scene = v),
        GameOption.Number("--level", "N", 1, "make level N (1 or more) the current level and play it at once, past the menu; with --screenshot, --frames counts from the level's first frame", (o, v) => o.Level = v),
        GameOption.Flag("--reset-progress", "forget the saved progress (levels, guides) before anything loads; sound, vibration and the window stay as they were", o => o.ResetProgress = true),
        GameOption.Text("--settings-dir", "DIR", $"keep settings, progress and logs in DIR (or the environment variable {GamePaths.OverrideVariable})", (o, v) => o.SettingsDir = v),
        GameOption.Text("--screenshot", "FILE", "render, save the game screen as a PNG to FILE, and exit (a blank frame exits with 3)", (o, v) => o.Screenshot = v),
        GameOption.Number("--frames", "N", 1, "frames to render before the screenshot (default 60); without --screenshot, run N frames and exit", (o, v) => o.Frames = v),
        GameOption.Flag("--stats", "print frame statistics at exit (interval, work, present, draw calls, triangles)", o => o.Stats = true),
        GameOption.Parsed<Shell.AntiAliasingMode>("--msaa", "MODE", "anti-aliasing for this run: off, 2, 4 or auto (auto starts at 4x and steps down when frames are late)", Shell.AntiAliasing.TryParse, "off, 2, 4 or auto", (o, v) => o.Msaa = v),
        GameOption.Parsed<(int W, int H)>("--size", "WxH", $"window size in pixels, {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide} (wins over the remembered size)", ParseSize, $"WIDTHxHEIGHT from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}", (o, v) => (o.Width, o.Height) = v),
        GameOption.Text("--font", "FILE", "draw text with another font file", (o, v) => o.Font = v),
        GameOption.Flag("--bench-upload", "time texture uploads in the window and exit", o => o.BenchUpload = true),
        GameOption.Flag("--no-frame-reuse", "draw every frame in full, even when nothing changed (by default an unchanged frame is shown again and a changed one redrawn only where it changed)", o => o.NoFrameReuse = true),
        GameOption.Flag("--check-frame-reuse", "play every scene in the window, compare each reused or partly redrawn frame with the same frame drawn in full, and exit (1 when a pixel differs)", o => o.CheckFrameReuse = true),
        GameOption.Flag("--bench-frames", "time every scene's frames against a bare frame in the window and exit", o => o.BenchFrames = true),
        GameOption.Text("--bench-scenes", "A,B", "with --bench-frames, time only these scenes: level scene names (RollDice, GuildingIronBall...), menu, result", (o, v) => o.BenchScenes = v),
    ];

    /// <summary>The usage text that <c>--help</c> prints.</summary>
    public static string Usage => Show("--help");

    /// <summary>The names of every option, --help and --version included.</summary>
    public static IReadOnlyList<string> OptionNames => Root().Options.Select(o => o.Name).ToList();

    /// <summary>The game's version, as <c>--version</c> prints it.</summary>
    public static string Version => Show("--version");

    /// <summary>What the parser's own action for <paramref name="option"/> (help, version) prints.</summary>
    static string Show(string option)
    {
        var root = Root();
        if (root.Options.OfType<HelpOption>().Single().Action is HelpAction help) help.MaxWidth = 110;
        var text = new StringWriter();
        root.Parse([option]).Invoke(new InvocationConfiguration { Output = text });
        return text.ToString().TrimEnd();
    }

    public static GameOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var root = Root();
        var result = root.Parse(args);
        var o = new GameOptions();
        error = result.Errors.Count > 0 ? string.Join("; ", result.Errors.Select(e => e.Message)) : null;
        if (error != null) return o;
        o.Help = result.GetResult(root.Options.OfType<HelpOption>().Single()) != null;
        o.Version = result.GetResult(root.Options.OfType<VersionOption>().Single()) != null;
        foreach (var option in Options) option.Apply(result, o);
        if (o.Level != null && o.Scene != null) error = "--level starts at the menu; it cannot be used with --scene";
        return o;
    }

    static RootCommand Root()
    {
        var root = new RootCommand("Fidgetorium: thirteen short, tactile mini-games played as one long series of levels.");
        foreach (var option in Options) root.Options.Add(option.Option);
        return root;
    }

    static bool ParseSize(string text, out (int W, int H) size)
    {
        size = default;
        var parts = text.Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w is < MinWidth or > MaxSide || h is < MinHeight or > MaxSide) return false;
        size = (w, h);
        return true;
    }
}
