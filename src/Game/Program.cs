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

    public static int Main(string[] args)
    {
        var startup = Stopwatch.StartNew();
        var warmup = EngineWarmup.Start();
        var options = CommandLine.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine($"fidgetorium: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        var paths = AppPaths.Resolve(args, Environment.GetEnvironmentVariable);
        paths.EnsureCreated();
        using var engine = new GameEngine();
        using var logFile = new FileLogSink(paths.LogFile);
        engine.Log.AddSink(logFile);
        engine.Log.AddSink(new StderrLogSink());
        // A benchmark plays levels: it must neither read nor change the player's progress.
        bool benchmark = options.BenchUpload || options.BenchFrames;
        engine.Settings = benchmark ? new MemorySettingsStore() : FileSettingsStore.InFolder(paths.ConfigDir, msg => engine.Log.Error(msg));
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
            Placement = windowMemory?.Load(),
            FontPath = options.Font ?? engine.Resources.FontPath,
            Width = options.Width,
            Height = options.Height,
            Samples = antiAliasing.Samples,
            // A benchmark measures what a frame costs, not the display's pace.
            VSync = !benchmark,
            FrameCap = !benchmark,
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
        };

        GameSetup.Configure(engine, paths);
        var shell = DesktopShell.Install(engine);
        shell.ToggleFullscreen = host.ToggleFullscreen;
        if (options.BenchFrames) return FrameBenchmark.Run(host, shell, options.Frames ?? FrameBenchmark.DefaultFrames);
        if (options.Level is int level) GameUserInfo.instance.level = level;
        if (!engine.Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"fidgetorium: no scene named '{scene}'; scenes: {string.Join(", ", engine.Scenes.Names.Order())}");
            return 2;
        }
        engine.Log.Info($"starting in scene '{scene}'; settings in {paths.ConfigDir}, data in {paths.DataDir}");
        warmup.Wait();
        if (!scripted) host.FocusChanged += shell.OnWindowFocus;
        if (windowMemory != null) engine.FrameEnded += () => windowMemory.Observe(host.Placement, engine.Time.RealTime);
        // The jingles and effects are synthesised on another core once the menu is up (the pictures have the
        // cores until then), long before a level ends.
        Action? prefetchSounds = null;
        prefetchSounds = () => { engine.FrameEnded -= prefetchSounds; engine.Resources.PrefetchSounds(); };
        engine.FrameEnded += prefetchSounds;
        if (options.Level != null) StartLevelPastMenu(engine, loop, shell);
        engine.Scenes.LoadImmediately(scene);
        int code = loop.Run();
        windowMemory?.Flush(host.Placement);
        if (options.Stats)
            Console.WriteLine($"Main to first frame: {beforeHostMs + host.Stats.StartupMs:0} ms; font: {host.Font.SourcePath ?? "built-in"} ({host.Font.Builds} atlas builds)");
        return code;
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
