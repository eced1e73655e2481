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
    public bool Help { get; set; }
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
}

/// <summary>Parses the game's options; a bad option is reported, never guessed.</summary>
public static class CommandLine
{
    public const string Usage =
@"Usage: fidgetorium [options]
  --scene NAME          open a scene directly (for example: sandbox)
  --level N             make level N (1 or more) the current level and play it
                        at once, past the menu (--frames then counts from
                        the level's start)
  --reset-progress      forget the saved progress (levels, guides) first;
                        sound, vibration and window stay as they were
  --settings-dir DIR    keep settings, progress and logs in DIR
                        (also: environment variable FIDGETORIUM_SETTINGS_DIR)
  --screenshot FILE     render, save the game screen as a PNG to FILE, and exit
  --frames N            frames to render before the screenshot (default 60);
                        without --screenshot, run N frames and exit
  --stats               print frame-time statistics at exit
  --msaa MODE           anti-aliasing for this run: off, 2, 4 or auto
                        (auto starts at 4x and steps down when frames are late)
  --size WxH            window size in pixels (for example 540x960); without
                        it the window opens where and as big as it was last
  --font FILE           draw text with another font file
  --bench-upload        time texture uploads in the window and exit
  --bench-frames        time every scene's frames against a bare frame and exit
  --help                show this help";

    public static GameOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--stats": o.Stats = true; break;
                case "--bench-upload": o.BenchUpload = true; break;
                case "--bench-frames": o.BenchFrames = true; break;
                case "--msaa":
                    var m = Value();
                    if (!Shell.AntiAliasing.TryParse(m, out var mode)) { error = $"--msaa needs off, 2, 4 or auto (got '{m}')"; return o; }
                    o.Msaa = mode;
                    break;
                case "--reset-progress": o.ResetProgress = true; break;
                case "--level":
                    var l = Value();
                    if (!int.TryParse(l, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level) || level < 1)
                    { error = $"--level needs a level number of at least 1 (got '{l}')"; return o; }
                    o.Level = level;
                    break;
                case "--font":
                    o.Font = Value();
                    if (string.IsNullOrWhiteSpace(o.Font)) { error = "--font needs a file"; return o; }
                    break;
                case "--size":
                    var size = Value()?.Split('x');
                    if (size is not { Length: 2 } || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h) || w < 90 || h < 160)
                    { error = "--size needs WIDTHxHEIGHT, at least 90x160"; return o; }
                    o.Width = w; o.Height = h;
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name"; return o; }
                    break;
                case "--frames":
                    var f = Value();
                    if (!int.TryParse(f, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1)
                    { error = $"--frames needs a whole number of at least 1 (got '{f}')"; return o; }
                    o.Frames = n;
                    break;
                case "--settings-dir":
                    o.SettingsDir = Value();
                    if (string.IsNullOrWhiteSpace(o.SettingsDir)) { error = "--settings-dir needs a folder"; return o; }
                    break;
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a scene name"; return o; }
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return o;
            }
        }
        if (o.Level != null && o.Scene != null) error = "--level starts at the menu; it cannot be used with --scene";
        return o;
    }
}
