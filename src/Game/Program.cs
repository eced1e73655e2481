using System.Diagnostics;
using Fidgetorium.Engine.Raylib;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Scenes;
using Fidgetorium.Game.Shell;
using Fidgetorium.Game.Tools;

namespace Fidgetorium.Game;

/// <summary>Opens the game window and runs the game (options: see <see cref="CommandLine.Usage"/>).</summary>
public static class Program
{
    /// <summary>With --level, frames run before the level must have started (else it is reported and the count starts anyway).</summary>
    const int LevelStartFrameLimit = 900;

    /// <summary>The one line printed, with exit code 1, when no window can open.</summary>
    public const string NoDisplay = "no display found (DISPLAY/WAYLAND_DISPLAY unset or unreachable)";

    public static int Main(string[] args)
    {
        // The warm-up runs on the other cores while the options are read and the window opens.
        var warmup = EngineWarmup.Start();
        return Run(args, Environment.GetEnvironmentVariable, Console.Out, Console.Error, warmup);
    }

    /// <summary>
    /// Runs the game. Before any window opens it refuses, with the reason on <paramref name="stderr"/>: bad options
    /// (exit 2, with the usage), a settings folder that cannot be made (exit 2) and a missing display (exit 1).
    /// </summary>
    /// <param name="warmup">The engine's warm-up if it was started already, else it starts once the checks pass.</param>
    public static int Run(IReadOnlyList<string> args, Func<string, string?> getEnv, TextWriter stdout, TextWriter stderr, Task? warmup = null)
    {
        var startup = Stopwatch.StartNew();
        var options = CommandLine.Parse(args, out var error);
        if (error != null)
        {
            stderr.WriteLine($"fidgetorium: {error}");
            stderr.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help || options.Version)
        {
            stdout.WriteLine(options.Help ? CommandLine.Usage : CommandLine.Version);
            return 0;
        }

        var paths = GamePaths.Resolve(options.SettingsDir, getEnv);
        FileLogSink logFile;
        try
        {
            paths.EnsureCreated();
            logFile = new FileLogSink(paths.LogFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"fidgetorium: the settings folder {paths.ConfigDir} cannot be made or written: {Reason(ex, paths)}");
            return 2;
        }
        using var log = logFile;
        if (!DisplayProbe.Available(getEnv))
        {
            stderr.WriteLine(NoDisplay);
            return 1;
        }

        warmup ??= EngineWarmup.Start();
        using var engine = new GameEngine();
        engine.Log.AddSink(log);
        engine.Log.AddSink(new StderrLogSink());
        // A benchmark plays levels: it must neither read nor change the player's progress.
        bool benchmark = options.BenchUpload || options.BenchFrames || options.CheckFrameReuse;
        // The file is written behind the game's frames (a level's end writes its stars while the result screen opens).
        using var settingsFile = benchmark ? null : FileSettingsStore.InFolder(paths.ConfigDir, msg => engine.Log.Error(msg));
        if (settingsFile != null) settingsFile.WriteBehind = true;
        engine.Settings = settingsFile ?? (ISettingsStore)new MemorySettingsStore();
        if (options.ResetProgress)
        {
            var removed = ProgressReset.Run(engine.Settings, GameSettings.GameToken);
            engine.Log.Info($"progress reset: {removed.Count} saved values removed");
        }
        // The font's glyphs and the pictures rasterise on the other cores while the window opens.
        engine.Resources.UseFont(GameSetup.FontResource);
        FontAtlas.Prepare(options.Font ?? engine.Resources.FontPath);
        engine.Resources.PrefetchPictures(GameSetup.PictureOrder);
        string scene = options.Scene ?? GameScenes.Start;
        // A scripted run (screenshot, benchmark) neither uses nor changes the player's window or anti-aliasing.
        bool scripted = options.Screenshot != null || benchmark;
        var windowMemory = scripted ? null : new WindowMemory(engine.Settings);
        var antiAliasing = new AntiAliasing(engine.Settings, options.Msaa);
        var hostOptions = new WindowHostOptions
        {
            Title = GamePaths.AppName,
            Placement = windowMemory?.Load(),
            FontPath = options.Font ?? engine.Resources.FontPath,
            Width = options.Width,
            Height = options.Height,
            Samples = antiAliasing.Samples,
            // A benchmark measures what a frame costs, not the display's pace.
            VSync = !benchmark,
            FrameCap = !benchmark,
            FrameReuse = !options.NoFrameReuse,
        };
        double beforeHostMs = startup.Elapsed.TotalMilliseconds;
        using var host = new WindowHost(engine, hostOptions);
        if (options.BenchUpload) return UploadBenchmark.Run(host);
        var loop = new WindowLoop(host, holdFrameBudget: options.Level != null)
        {
            Frames = options.Frames ?? (options.Screenshot != null ? 60 : 0),
            ScreenshotPath = options.Screenshot,
            PrintStats = options.Stats,
            AntiAliasing = scripted ? null : antiAliasing,
            Output = stdout,
            Errors = stderr,
        };

        GameSetup.Configure(engine, paths);
        var shell = DesktopShell.Install(engine);
        shell.ToggleFullscreen = host.ToggleFullscreen;
        if (options.BenchFrames) CodeWarmup.Start(CodeWarmup.GameAssemblies());
        if (options.BenchFrames) return FrameBenchmark.Run(host, shell, options.Frames ?? FrameBenchmark.DefaultFrames, options.BenchScenes);
        if (options.CheckFrameReuse) return FrameReuseCheck.Run(host, options.Frames ?? 60);
        if (options.Level is int level) GameUserInfo.instance.level = level;
        if (!engine.Scenes.Exists(scene))
        {
            stderr.WriteLine($"fidgetorium: no scene named '{scene}'; scenes: {string.Join(", ", engine.Scenes.Names.Order())}");
            return 2;
        }
        engine.Log.Info($"starting in scene '{scene}'; settings in {paths.ConfigDir}, data in {paths.DataDir}");
        // The first scene needs the warmed-up code and pictures; the window is already open meanwhile.
#pragma warning disable RS0030
        warmup.Wait();
#pragma warning restore RS0030
        if (!scripted) host.FocusChanged += shell.OnWindowFocus;
        if (windowMemory != null) engine.FrameEnded += () => windowMemory.Observe(host.Placement, engine.Time.RealTime);
        // The jingles and effects are synthesised on another core once the menu is up (the pictures have the
        // cores until then), long before a level ends; the code is compiled ahead of use on a low-priority thread.
        Action? prefetchSounds = null;
        prefetchSounds = () => { engine.FrameEnded -= prefetchSounds; engine.Resources.PrefetchSounds(); CodeWarmup.Start(CodeWarmup.GameAssemblies()); };
        engine.FrameEnded += prefetchSounds;
        if (options.Level != null) StartLevelPastMenu(engine, loop, shell);
        engine.Scenes.LoadImmediately(scene);
        int code = loop.Run();
        windowMemory?.Flush(host.Placement);
        if (options.Stats)
            stdout.WriteLine($"Main to first frame: {beforeHostMs + host.Stats.StartupMs:0} ms; font: {host.Font.SourcePath ?? "built-in"} ({host.Font.Builds} atlas builds)");
        return code;
    }

    /// <summary>Why a folder of the game cannot be made: a file standing in its way is named, else the system's reason.</summary>
    static string Reason(Exception ex, AppPaths paths)
    {
        foreach (var dir in new[] { paths.ConfigDir, paths.DataDir, paths.StateDir })
            for (string? at = dir; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
                if (File.Exists(at)) return $"{at} is a file, not a folder";
        return ex.Message;
    }

    /// <summary>Plays the stored level once the menu is up; the screenshot's frame count starts with the level.</summary>
    static void StartLevelPastMenu(GameEngine engine, WindowLoop loop, DesktopShell shell)
    {
        bool started = false;
        int frames = 0;
        shell.PlayLevelFromMenu(() => { started = true; loop.StartFrameBudget(); });
        engine.FrameEnded += () =>
        {
            if (started || ++frames != LevelStartFrameLimit) return;
            engine.Log.Error($"--level: level {GameUserInfo.instance.level} did not start within {LevelStartFrameLimit} frames");
            loop.StartFrameBudget();
        };
    }
}
