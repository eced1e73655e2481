using System.Globalization;
using Fidgetorium.Engine.Raylib;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Scenes;
using Fidgetorium.Game.Shell;

namespace Fidgetorium.Game.Tools;

/// <summary>
/// Times the window's frames scene by scene in one run: the menu, the first level of every game in the level table
/// (at rest, waiting for its first touch) and the result screen, each against a bare frame that only clears and
/// presents at the same anti-aliasing — measured before the scenes and again after them, so a busy machine shows
/// as a gap between the two. Vsync and the frame cap are off: the figure is what a frame costs.
/// </summary>
public static class FrameBenchmark
{
    public const int DefaultFrames = 600, WarmupFrames = 60, StartFrameLimit = 900;
    /// <summary>The window's budget per frame (a 120 Hz display) and the most a scene may cost over a bare frame.</summary>
    public const double BudgetMs = 8.3, MostOverBare = 2.0;

    readonly record struct Row(string Name, FrameStats.Summary Interval, FrameStats.Summary Work, FrameStats.Summary Present, double Draws, double Triangles);

    public static int Run(WindowHost host, DesktopShell shell, int frames)
    {
        var engine = host.Engine;
        var rows = new List<Row>();
        var faults = new List<string>();
        engine.Log.MessageReceived += e => { if (e.Type is LogType.Error or LogType.Exception) faults.Add(e.Message); };

        engine.Resources.PrefetchSounds(); // as the game does once its menu is up
        // The code compiled ahead of use, as while a player looks at the menu: no scene is timed while it runs.
        while (CodeWarmup.Current is { IsCompleted: false } && !WindowHost.ShouldClose) host.RunBareFrame();
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        rows.Add(Measure(host, "bare clear + present", frames, bare: true));
        engine.Scenes.LoadImmediately(GameScenes.Start);
        Settle(host, () => Comm_Main_Game.gameInstance != null);
        rows.Add(Measure(host, "menu", frames));

        var model = Comm_GlobalModel.gameInstance;
        var firstOfEach = model.FirstLevelOfEachScene(engine.Scenes.Exists);
        foreach (var (level, row) in firstOfEach)
        {
            Play(host, level, row.sence, faults);
            rows.Add(Measure(host, $"level {level} {row.sence}", frames));
        }
        // The result screen over the first level (the lightest behind it).
        var (firstLevel, firstRow) = firstOfEach.First();
        Play(host, firstLevel, firstRow.sence, faults);

        // The level ends: the worst frame while the result screen opens over it.
        model.matchResult = true;
        engine.Objects.FindObjectOfType<BaseScene>()?.InvokeMatchEnd();
        double switchMs = 0;
        for (int i = 0; i < 13; i++)
        {
            host.RunFrame();
            if (i > 0) switchMs = Math.Max(switchMs, host.LastIntervalMs); // each frame's interval is the one before it
        }
        if (engine.Scenes.ActiveScene != BaseScene.ResultScene) faults.Add("the result screen did not open");
        Settle(host, () => engine.Scenes.ActiveScene == BaseScene.ResultScene);
        rows.Add(Measure(host, "result screen (win)", frames));
        rows.Add(Measure(host, "bare clear + present, again", frames, bare: true));

        Print(rows, host.Samples, frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"opening the result screen: worst frame interval {switchMs:0.00} ms in its first 12 frames"));
        if (CodeWarmup.Current is { } code)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"code compiled ahead of use: {code.Methods} methods in {code.Elapsed.TotalMilliseconds:0} ms on a low-priority thread; compiled while the scenes were timed: {System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore}"));
        foreach (var f in faults) Console.Error.WriteLine($"fault: {f}");
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>The way a player gets to a level: the stored level, the menu's play button.</summary>
    static void Play(WindowHost host, int level, string scene, List<string> faults)
    {
        var engine = host.Engine;
        engine.Scenes.LoadImmediately(GameScenes.Start);
        Settle(host, () => Comm_Main_Game.gameInstance != null);
        GameUserInfo.instance.level = level;
        Comm_Main_Game.gameInstance!.clickMatch();
        if (!Settle(host, () => engine.Scenes.ActiveScene == scene && Comm_GlobalModel.Loaded is { isMain: false }))
            faults.Add($"level {level} ({scene}) did not start within {StartFrameLimit} frames");
    }

    /// <summary>Runs frames until <paramref name="ready"/> (or the limit), then the warm-up frames; false when never ready.</summary>
    static bool Settle(WindowHost host, Func<bool> ready)
    {
        int n = 0;
        while (!ready() && n++ < StartFrameLimit && !WindowHost.ShouldClose) host.RunFrame();
        for (int i = 0; i < WarmupFrames; i++) host.RunFrame();
        return ready();
    }

    static Row Measure(WindowHost host, string name, int frames, bool bare = false)
    {
        if (bare) for (int i = 0; i < WarmupFrames; i++) host.RunBareFrame();
        host.Stats.Clear();
        for (int i = 0; i < frames && !WindowHost.ShouldClose; i++)
        {
            if (bare) host.RunBareFrame();
            else host.RunFrame();
        }
        var s = host.Stats;
        return new Row(name, s.Interval, s.Work, s.Present, s.DrawCalls.Mean, s.Triangles.Mean);
    }

    static void Print(List<Row> rows, int samples, int frames)
    {
        var c = CultureInfo.InvariantCulture;
        double bare = (rows[0].Interval.P99 + rows[^1].Interval.P99) / 2;
        Console.WriteLine(string.Create(c, $"frame benchmark: {frames} frames a scene, anti-aliasing {(samples > 0 ? $"{samples}x" : "off")}, no vsync, no cap; bare frame p99 {rows[0].Interval.P99:0.00} ms before and {rows[^1].Interval.P99:0.00} ms after the scenes"));
        Console.WriteLine($"{"scene",-34} {"interval p99",12} {"x bare",7} {"mean",7} {"work p99",9} {"present p99",12} {"draws",6} {"triangles",10}");
        foreach (var r in rows)
        {
            double ratio = bare > 0 ? r.Interval.P99 / bare : 0;
            bool within = r.Interval.P99 <= BudgetMs && ratio <= MostOverBare;
            Console.WriteLine(string.Create(c,
                $"{r.Name,-34} {r.Interval.P99,9:0.00} ms {ratio,6:0.00}x {r.Interval.Mean,7:0.00} {r.Work.P99,9:0.00} {r.Present.P99,12:0.00} {r.Draws,6:0} {r.Triangles,10:0}{(within ? "" : "  over budget")}"));
        }
    }
}
