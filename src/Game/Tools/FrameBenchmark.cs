using System.Globalization;
using Fidgetorium.Engine.Raylib;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Scenes;
using Fidgetorium.Game.Shell;

namespace Fidgetorium.Game.Tools;

/// <summary>
/// Times the window's frames scene by scene in one run: the menu, the first level of every game in the level table
/// (at rest, waiting for its first touch, then in play: driven by a <see cref="PlayDrive"/> through the engine's input
/// path) and the result screen, each against a bare frame that only clears and presents at the same anti-aliasing —
/// measured before the scenes and again after them, so a busy machine shows as a gap between the two. Vsync and the
/// frame cap are off: the figure is what a frame costs. A filter of scene names (with "menu" and "result") times only
/// those; the environment variable <see cref="ShotsVariable"/> names a folder for three pictures from the measured
/// frames of every level in play (reading them back costs time: such a run checks the drives, not the figures).
/// </summary>
public static class FrameBenchmark
{
    public const int DefaultFrames = 600, WarmupFrames = 60, StartFrameLimit = 900;
    /// <summary>The window's budget per frame (a 120 Hz display) and the most a scene may cost over a bare frame.</summary>
    public const double BudgetMs = 8.3, MostOverBare = 2.0;
    /// <summary>The display rate the budget stands for: each frame advances the game by 1/120 s.</summary>
    public const double BudgetRateHz = 120;

    public const string MenuName = "menu", ResultName = "result";
    /// <summary>The scene of the extras, timed after the menu that opens it.</summary>
    public const string ExtrasName = Games.Popcorn.PopcornScene.Name;
    /// <summary>A folder for pictures of the levels in play (checking the drives), when set.</summary>
    public const string ShotsVariable = "FIDGETORIUM_BENCH_SHOTS";
    /// <summary>A level that ends during its measured frames is played again from the start this many times at most.</summary>
    public const int PlayAttempts = 3;

    readonly record struct Row(string Name, FrameStats.Summary Interval, FrameStats.Summary Work, FrameStats.Summary Present, double Draws, double Triangles,
        FrameStats.Summary Step = default, int Full = 0, int Partial = 0, int Reused = 0);

    /// <param name="scenes">Comma-separated scene names to time (level scenes, "menu", "result"); null: all.</param>
    public static int Run(WindowHost host, DesktopShell shell, int frames, string? scenes = null)
    {
        var engine = host.Engine;
        // The game moves as it would on a display of the budget's rate, however fast or slow the frames come: what
        // changes between two frames (and so what a partial redraw has to draw) is what a player's frame would show,
        // and the levels' timed steps (a round's start, a drive's pace) last as long in game time as they do in play.
        host.FixedStepSeconds = 1.0 / BudgetRateHz;
        var rows = new List<Row>();
        var playRows = new List<Row>();
        var notes = new List<string>();
        var faults = new List<string>();
        engine.Log.MessageReceived += e => { if (e.Type is LogType.Error or LogType.Exception) faults.Add(e.Message); };

        var model = Comm_GlobalModel.gameInstance;
        var firstOfEach = model.FirstLevelOfEachScene(engine.Scenes.Exists);
        var wanted = Filter(scenes, firstOfEach.Values.Select(r => r.sence), out var unknown);
        if (unknown != null)
        {
            Console.Error.WriteLine($"fidgetorium: --bench-scenes: no scene '{unknown}'; scenes: {MenuName}, {string.Join(", ", firstOfEach.Values.Select(r => r.sence))}, {ResultName}");
            return 2;
        }
        bool Wanted(string name) => wanted == null || wanted.Contains(name);
        string? shots = Environment.GetEnvironmentVariable(ShotsVariable);

        engine.Resources.PrefetchSounds(); // as the game does once its menu is up
        // The code compiled ahead of use, as while a player looks at the menu: no scene is timed while it runs.
        while (CodeWarmup.Current is { IsCompleted: false } && !WindowHost.ShouldClose) host.RunBareFrame();
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        rows.Add(Measure(host, "bare clear + present", frames, bare: true));
        engine.Scenes.LoadImmediately(GameScenes.Start);
        Settle(host, () => Comm_Main_Game.gameInstance != null);
        if (Wanted(MenuName)) rows.Add(Measure(host, MenuName, frames));
        if (Wanted(ExtrasName) && Extras(host, open: true))
        {
            rows.Add(Measure(host, "popcorn (extras), its machine running", frames));
            if (!Extras(host, open: false)) faults.Add("the menu did not come back from the popcorn scene");
        }

        foreach (var (level, row) in firstOfEach)
        {
            if (!Wanted(row.sence)) continue;
            Play(host, level, row.sence, faults);
            rows.Add(Measure(host, $"level {level} {row.sence}", frames));
            if (shots != null) Shot(host, Path.Combine(shots, $"{row.sence}-0-at-rest.png"), faults);
            if (PlayDrive.For(row.sence) is not { } drive)
            {
                notes.Add($"level {level} {row.sence}: no in-play drive for this game yet");
                continue;
            }
            if (MeasurePlay(host, level, row.sence, drive, frames, shots, notes, faults) is { } played) playRows.Add(played);
        }
        rows.AddRange(playRows);
        if (!Wanted(ResultName))
        {
            rows.Add(Measure(host, "bare clear + present, again", frames, bare: true));
            Finish(rows, notes, faults, host.Samples, frames, null);
            return faults.Count == 0 ? 0 : 1;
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
        Finish(rows, notes, faults, host.Samples, frames, switchMs);
        if (CodeWarmup.Current is { } code)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"code compiled ahead of use: {code.Methods} methods in {code.Elapsed.TotalMilliseconds:0} ms on a low-priority thread; compiled while the scenes were timed: {System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore}"));
        return faults.Count == 0 ? 0 : 1;
    }

    static void Finish(List<Row> rows, List<string> notes, List<string> faults, int samples, int frames, double? switchMs)
    {
        Print(rows, samples, frames);
        foreach (var n in notes) Console.WriteLine(n);
        if (switchMs is double ms)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"opening the result screen: worst frame interval {ms:0.00} ms in its first 12 frames"));
        foreach (var f in faults) Console.Error.WriteLine($"fault: {f}");
    }

    /// <summary>Opens the popcorn scene from the menu as its Extras entry does, or goes back to the menu, and lets it settle.</summary>
    public static bool Extras(WindowHost host, bool open)
    {
        var engine = host.Engine;
        if (Comm_Main_Game.gameInstance is not { } menu) return false;
        if (open)
        {
            menu.OpenExtras(ExtrasName);
            return Settle(host, () => engine.Scenes.ActiveScene == ExtrasName);
        }
        menu.CloseExtras();
        return Settle(host, () => engine.Scenes.ActiveScene != ExtrasName && Comm_GlobalModel.gameInstance.isStop);
    }

    /// <summary>The names asked for (null: all), or the first unknown one in <paramref name="unknown"/>.</summary>
    static HashSet<string>? Filter(string? scenes, IEnumerable<string> levelScenes, out string? unknown)
    {
        unknown = null;
        if (string.IsNullOrWhiteSpace(scenes)) return null;
        var known = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { [MenuName] = MenuName, [ResultName] = ResultName, [ExtrasName] = ExtrasName };
        foreach (var s in levelScenes) known[s] = s;
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var part in scenes.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!known.TryGetValue(part, out var name)) { unknown = part; return null; }
            wanted.Add(name);
        }
        return wanted;
    }

    /// <summary>
    /// The level in play: the window's devices give way to a script (still polled), the drive taps until the round is
    /// played, then plays the warm-up frames and the measured ones. A level that ends during them anyway (won, lost or
    /// left) is played again from the menu and measured afresh; after <see cref="PlayAttempts"/> attempts the last
    /// one's frames are reported as they are, marked "(ended)".
    /// </summary>
    static Row? MeasurePlay(WindowHost host, int level, string scene, PlayDrive drive, int frames, string? shots, List<string> notes, List<string> faults)
    {
        var engine = host.Engine;
        var device = new ScriptedOverDevice(host.Input);
        string name = $"level {level} {scene} in play";
        Row row = default;
        int endedAt = -1;
        for (int attempt = 1; attempt <= PlayAttempts; attempt++)
        {
            if (attempt > 1) Play(host, level, scene, faults);
            engine.Input.Device = device;
            try
            {
                try { drive.Begin(engine, device.Script, WarmupFrames + frames); }
                catch (InvalidOperationException ex)
                {
                    faults.Add($"{name}: the drive cannot play this level: {ex.Message}");
                    return null;
                }
                endedAt = -1;
                int f = 0;
                // The first touch, and what the round does before it is played (the dice's task line glides in).
                while (!drive.Playing && f < StartFrameLimit && endedAt < 0 && !WindowHost.ShouldClose)
                {
                    drive.Before(f++);
                    host.RunFrame();
                    if (!InPlay(engine, scene)) endedAt = 0;
                }
                if (!drive.Playing) faults.Add($"{name}: the round did not start within {StartFrameLimit} frames of tapping");
                for (int i = 0; i < WarmupFrames && endedAt < 0 && !WindowHost.ShouldClose; i++)
                {
                    drive.Before(f++);
                    host.RunFrame();
                    if (!InPlay(engine, scene)) endedAt = 0;
                }
                host.Stats.Clear();
                for (int i = 0; i < frames && endedAt < 0 && !WindowHost.ShouldClose; i++)
                {
                    drive.Before(f++);
                    if (shots != null && frames >= 8 && i > 0 && i % (frames / 4) == 0 && i / (frames / 4) <= 3)
                        Shot(host, Path.Combine(shots, $"{scene}-{i / (frames / 4)}.png"), faults);
                    else host.RunFrame();
                    if (!InPlay(engine, scene)) endedAt = i + 1;
                }
                var s = host.Stats;
                row = new Row(endedAt < 0 ? name : $"{name} (ended)", s.Interval, s.Work, s.Present, s.DrawCalls.Mean, s.Triangles.Mean, s.Step, s.FullFrames, s.PartialFrames, s.ReusedFrames);
            }
            finally
            {
                device.Script.ReleaseAll();
                engine.Input.Device = host.Input;
            }
            if (endedAt < 0)
            {
                notes.Add($"{name}: {drive.What}: {drive.Done}" + (attempt > 1 ? $" (attempt {attempt})" : ""));
                return row;
            }
            notes.Add($"{name}: the level ended after {endedAt} measured frames ({drive.Done}); played again from the start");
        }
        faults.Add($"{name}: the level ended during the measured frames in all {PlayAttempts} attempts");
        return row;
    }

    /// <summary>Runs one frame and saves what it showed.</summary>
    static void Shot(WindowHost host, string path, List<string> faults)
    {
        if (!host.CaptureFrame().SavePng(path)) faults.Add($"could not save {path}");
    }

    /// <summary>The level is still being played: its scene is up and it is neither paused nor ended.</summary>
    static bool InPlay(GameEngine engine, string scene) =>
        engine.Scenes.ActiveScene == scene && Comm_GlobalModel.Loaded is { isStop: false };

    /// <summary>
    /// The way a player gets to a level: back to the menu the way a level's back button goes (the menu interface is
    /// made once for the run and shown again over the stored level's scene; loading the start scene again would leave
    /// the first menu drawn over every level), then the menu's play button.
    /// </summary>
    internal static bool Play(WindowHost host, int level, string scene, List<string> faults)
    {
        var engine = host.Engine;
        var model = Comm_GlobalModel.gameInstance;
        GameUserInfo.instance.level = level;
        if (Comm_Main_Game.gameInstance == null || model.mainUI is not { IsAlive: true })
        {
            engine.Scenes.LoadImmediately(GameScenes.Start);
            Settle(host, () => Comm_Main_Game.gameInstance != null);
        }
        else
        {
            model.isMain = true;
            engine.Scenes.LoadScene(model.GetNextLevel(level).sence);
            if (!Settle(host, () => engine.Scenes.ActiveScene == scene && model.mainUI is { IsAlive: true, ActiveSelf: true }))
                faults.Add($"the menu did not come back over level {level} ({scene}) within {StartFrameLimit} frames");
        }
        Comm_Main_Game.gameInstance!.clickMatch();
        if (Settle(host, () => engine.Scenes.ActiveScene == scene && Comm_GlobalModel.Loaded is { isMain: false } && model.mainUI is not { ActiveSelf: true }))
            return true;
        faults.Add($"level {level} ({scene}) did not start within {StartFrameLimit} frames");
        return false;
    }

    /// <summary>Runs frames until <paramref name="ready"/> (or the limit), then the warm-up frames; false when never ready.</summary>
    internal static bool Settle(WindowHost host, Func<bool> ready)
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
        return new Row(name, s.Interval, s.Work, s.Present, s.DrawCalls.Mean, s.Triangles.Mean, s.Step, s.FullFrames, s.PartialFrames, s.ReusedFrames);
    }

    static void Print(List<Row> rows, int samples, int frames)
    {
        var c = CultureInfo.InvariantCulture;
        double bare = (rows[0].Interval.P99 + rows[^1].Interval.P99) / 2;
        Console.WriteLine(string.Create(c, $"frame benchmark: {frames} frames a scene, anti-aliasing {(samples > 0 ? $"{samples}x" : "off")}, no vsync, no cap; bare frame p99 {rows[0].Interval.P99:0.00} ms before and {rows[^1].Interval.P99:0.00} ms after the scenes"));
        Console.WriteLine($"{"scene",-34} {"interval p99",12} {"x bare",7} {"mean",7} {"work p99",9} {"step p99",9} {"present p99",12} {"draws",6} {"triangles",10}  {"full/part/same",15}");
        foreach (var r in rows)
        {
            double ratio = bare > 0 ? r.Interval.P99 / bare : 0;
            bool within = r.Interval.P99 <= BudgetMs && ratio <= MostOverBare;
            Console.WriteLine(string.Create(c,
                $"{r.Name,-34} {r.Interval.P99,9:0.00} ms {ratio,6:0.00}x {r.Interval.Mean,7:0.00} {r.Work.P99,9:0.00} {r.Step.P99,9:0.00} {r.Present.P99,12:0.00} {r.Draws,6:0} {r.Triangles,10:0}  {$"{r.Full}/{r.Partial}/{r.Reused}",15}{(within ? "" : "  over budget")}"));
        }
    }
}
