namespace Fidgetorium.Game;

/// <summary>What the player (or a script) asked for on the command line.</summary>
public sealed class GameOptions
{
    public string? Screenshot { get; set; }
    /// <summary>Frames to render before the screenshot is taken (and the program exits).</summary>
    public int Frames { get; set; } = 60;
    public string? SettingsDir { get; set; }
    /// <summary>Scene to open instead of the start scene (developer scenes such as "sandbox").</summary>
    public string? Scene { get; set; }
    public bool Help { get; set; }
    /// <summary>Print frame-time statistics when the window closes.</summary>
    public bool Stats { get; set; }
}

/// <summary>Parses the game's options; a bad option is reported, never guessed.</summary>
public static class CommandLine
{
    public const string Usage =
@"Usage: fidgetorium [options]
  --scene NAME          open a scene directly (for example: sandbox)
  --settings-dir DIR    keep settings, progress and logs in DIR
                        (also: environment variable FIDGETORIUM_SETTINGS_DIR)
  --screenshot FILE     render, save the game screen as a PNG to FILE, and exit
  --frames N            frames to render before the screenshot (default 60)
  --stats               print frame-time statistics at exit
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
        return o;
    }
}
