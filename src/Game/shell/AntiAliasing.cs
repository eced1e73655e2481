namespace Fidgetorium.Game.Shell;

/// <summary>The player's anti-aliasing choice.</summary>
public enum AntiAliasingMode { Off, X2, X4, Auto }

/// <summary>
/// Decides how many anti-aliasing samples the window draws with. A fixed choice (off, 2×, 4×) stays as it is.
/// "Auto" starts at 4× and steps down — to 2×, then off — whenever the frame interval's p99 over the last
/// <see cref="WindowSeconds"/> comes out over the display's budget (with <see cref="Slack"/> for the jitter of
/// a frame that did make its slot). It never steps back up while the game runs, so it cannot flip back and
/// forth; where it ended is kept in the settings store (this machine's), and the next start begins there.
/// The frames right after a scene is built are not held against it (<see cref="Restart"/>).
/// </summary>
public sealed class AntiAliasing
{
    /// <summary>Settings keys: the player's choice ("off", "2", "4", "auto"), and the samples auto arrived at.</summary>
    public const string Key = "shell.antialiasing", AutoKey = "shell.antialiasing.auto";
    public const double WindowSeconds = 2.0;
    /// <summary>An interval p99 this many times the refresh period has missed frames.</summary>
    public const double Slack = 1.25;
    /// <summary>How often the p99 is looked at.</summary>
    public const double CheckEverySeconds = 0.25;
    /// <summary>Frames this long after the start or a scene build are not counted (uploads, first draws).</summary>
    public const double SettleSeconds = 0.5;
    const int Capacity = 2048;

    readonly ISettingsStore store;
    readonly float[] intervals = new float[Capacity];
    readonly double[] times = new double[Capacity];
    readonly float[] scratch = new float[Capacity];
    int head, count;
    double since = double.NaN, lastCheck;

    /// <summary>
    /// The choice stored in <paramref name="store"/>, unless <paramref name="forRun"/> (the command line) says
    /// otherwise for this run.
    /// </summary>
    public AntiAliasing(ISettingsStore store, AntiAliasingMode? forRun = null)
    {
        this.store = store;
        Mode = forRun ?? (TryParse(store.GetString(Key, "auto"), out var m) ? m : AntiAliasingMode.Auto);
        Samples = Mode switch
        {
            AntiAliasingMode.Off => 0,
            AntiAliasingMode.X2 => 2,
            AntiAliasingMode.X4 => 4,
            _ => store.GetString(AutoKey, "4") switch { "0" => 0, "2" => 2, _ => 4 },
        };
    }

    public AntiAliasingMode Mode { get; }
    /// <summary>Samples per pixel to draw with now (0: off).</summary>
    public int Samples { get; private set; }

    /// <summary>"off", "2", "2x", "4", "4x" or "auto" (any case).</summary>
    public static bool TryParse(string? text, out AntiAliasingMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "off" or "0" or "none": mode = AntiAliasingMode.Off; return true;
            case "2" or "2x": mode = AntiAliasingMode.X2; return true;
            case "4" or "4x": mode = AntiAliasingMode.X4; return true;
            case "auto": mode = AntiAliasingMode.Auto; return true;
            default: mode = AntiAliasingMode.Auto; return false;
        }
    }

    /// <summary>
    /// Feeds one frame's interval at <paramref name="seconds"/> of real time, the display's budget being
    /// <paramref name="budgetMs"/> per frame. True when <see cref="Samples"/> changed (the window should follow).
    /// </summary>
    public bool Observe(double intervalMs, double seconds, double budgetMs)
    {
        if (Mode != AntiAliasingMode.Auto || Samples == 0) return false;
        if (double.IsNaN(since)) since = lastCheck = seconds + SettleSeconds;
        if (seconds < since) return false;
        intervals[head] = (float)intervalMs;
        times[head] = seconds;
        head = (head + 1) % Capacity;
        if (count < Capacity) count++;
        // Judge only a full window of frames drawn at the present samples.
        if (seconds - since < WindowSeconds || seconds - lastCheck < CheckEverySeconds) return false;
        lastCheck = seconds;
        if (P99(seconds - WindowSeconds) <= budgetMs * Slack) return false;

        Samples = Samples == 4 ? 2 : 0;
        store.SetString(AutoKey, Samples.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Restart(); // the target is re-created at the new samples: judge from a fresh window
        return true;
    }

    /// <summary>
    /// Forgets the frames so far: a scene was just built (its first frames upload pictures and meshes), so only the
    /// frames of a full window after it count.
    /// </summary>
    public void Restart()
    {
        count = 0;
        since = double.NaN;
    }

    double P99(double from)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            int at = (head - 1 - i + Capacity) % Capacity;
            if (times[at] < from) break;
            scratch[n++] = intervals[at];
        }
        if (n == 0) return 0;
        var span = scratch.AsSpan(0, n);
        span.Sort();
        return span[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)];
    }
}
