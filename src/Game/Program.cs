using System.Diagnostics;
using Fidgetorium.Engine;
using Fidgetorium.Engine.Raylib;
using Fidgetorium.Game.Scenes;
using Fidgetorium.Game.Tools;

namespace Fidgetorium.Game;

/// <summary>Opens the game window and runs the game (options: see <see cref="CommandLine.Usage"/>).</summary>
public static class Program
{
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
        engine.Settings = FileSettingsStore.InFolder(paths.ConfigDir, msg => engine.Log.Error(msg));
        GameSetup.Configure(engine, paths);

        string scene = options.Scene ?? GameScenes.Start;
        if (!engine.Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"fidgetorium: no scene named '{scene}'; scenes: {string.Join(", ", engine.Scenes.Names.Order())}");
            return 2;
        }

        engine.Log.Info($"starting in scene '{scene}'; settings in {paths.ConfigDir}, data in {paths.DataDir}");
        var hostOptions = new WindowHostOptions
        {
            Frames = options.Screenshot != null ? options.Frames : 0,
            ScreenshotPath = options.Screenshot,
            PrintStats = options.Stats,
            FontPath = options.Font ?? engine.Resources.FontPath,
            Width = options.Width,
            Height = options.Height,
        };
        double beforeHostMs = startup.Elapsed.TotalMilliseconds;
        using var host = new WindowHost(engine, hostOptions);
        if (options.BenchUpload) return UploadBenchmark.Run(host);
        warmup.Wait();
        engine.Scenes.LoadImmediately(scene);
        int code = host.Run();
        if (options.Stats)
            Console.WriteLine($"Main to first frame: {beforeHostMs + host.Stats.StartupMs:0} ms; font: {host.Font.SourcePath ?? "built-in"} ({host.Font.Builds} atlas builds)");
        return code;
    }
}
