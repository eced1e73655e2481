using Fidgetorium.Engine.Raylib;

namespace Fidgetorium.Game.Shell;

/// <summary>
/// How a run of the window goes and ends: frames until the window is closed, or — for a script — a number of
/// frames (counted from <see cref="StartFrameBudget"/> when held), after which the game screen may be saved as a
/// PNG. A saved frame with almost no colours is refused (exit code 3): something failed to draw. The frame
/// statistics are printed at the end when asked for. Anti-aliasing follows <see cref="AntiAliasing"/> as it goes.
/// </summary>
public sealed class WindowLoop
{
    /// <summary>A saved frame with fewer colours than this is blank.</summary>
    public const int BlankBelowColours = 8;

    readonly WindowHost host;
    bool counting;
    int budgetStart;

    public WindowLoop(WindowHost host, bool holdFrameBudget = false)
    {
        this.host = host;
        counting = !holdFrameBudget;
        budgetStart = host.FrameCount; // frames of this run only
    }

    /// <summary>Stop after this many frames (0 runs until the window closes).</summary>
    public int Frames { get; init; }
    /// <summary>After the last frame, save the game screen to this PNG.</summary>
    public string? ScreenshotPath { get; init; }
    public bool PrintStats { get; init; }
    /// <summary>Chooses the samples while the game runs; null leaves the window's as they are.</summary>
    public AntiAliasing? AntiAliasing { get; init; }
    public TextWriter Output { get; init; } = Console.Out;
    public TextWriter Errors { get; init; } = Console.Error;

    /// <summary>When held: count frames toward <see cref="Frames"/> (and into the statistics) from the next frame on.</summary>
    public void StartFrameBudget()
    {
        if (counting) return;
        counting = true;
        budgetStart = host.FrameCount;
        host.Stats.Clear(); // the statistics are of the counted frames
    }

    /// <summary>Runs until the window closes or the frames are spent; the exit code of the run.</summary>
    public int Run()
    {
        if (AntiAliasing != null) host.SetSamples(AntiAliasing.Samples);
        double budgetMs = 1000.0 / host.Pacer.RefreshHz;
        Action<string>? restart = AntiAliasing != null ? _ => AntiAliasing.Restart() : null;
        if (restart != null) host.Engine.Scenes.SceneLoaded += restart;
        try { return Loop(budgetMs); }
        finally { if (restart != null) host.Engine.Scenes.SceneLoaded -= restart; }
    }

    int Loop(double budgetMs)
    {
        while (!WindowHost.ShouldClose)
        {
            bool last = counting && Frames > 0 && host.FrameCount - budgetStart + 1 >= Frames;
            if (last && ScreenshotPath != null)
            {
                int code = SaveScreenshot(host.CaptureFrame());
                if (code != 0) return code;
            }
            else host.RunFrame();
            if (AntiAliasing != null && AntiAliasing.Observe(host.LastIntervalMs, host.Engine.Time.RealTime, budgetMs))
            {
                host.SetSamples(AntiAliasing.Samples);
                host.Engine.Log.Info($"anti-aliasing: frames were late, now {(AntiAliasing.Samples > 0 ? $"{AntiAliasing.Samples}x" : "off")}");
            }
            if (last) break;
        }
        if (PrintStats)
        {
            Output.WriteLine(host.Stats.Report());
            var r = host.Renderer.Stats;
            if (r.Frames > 0)
                Output.WriteLine($"interface quads per frame: {r.TotalInterfaceArea / r.Frames:0} px drawn of {r.TotalInterfaceAreaListed / r.Frames:0} px laid out");
        }
        return 0;
    }

    int SaveScreenshot(CapturedFrame frame)
    {
        if (!frame.SavePng(ScreenshotPath!))
        {
            Errors.WriteLine($"could not save {ScreenshotPath}");
            return 1;
        }
        int colours = frame.DistinctColours(64);
        Output.WriteLine($"saved {ScreenshotPath} ({frame.Width}x{frame.Height}, {colours}{(colours >= 64 ? "+" : "")} colours)");
        if (colours < BlankBelowColours)
        {
            Errors.WriteLine("the frame is blank: almost nothing was drawn");
            return 3;
        }
        return 0;
    }
}
