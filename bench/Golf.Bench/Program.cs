using System.Diagnostics;
using System.Numerics;
using Fidgetorium.Game;
using Fidgetorium.Game.Games.Golf;
using Fidgetorium.Game.Tools;

namespace Fidgetorium.GolfBench;

/// <summary>
/// Frame cost of the three golf courses, headless at 60 frames a second: the level's own play drive putts off the
/// rails whenever the ball is ready (the cup is moved off the green so the level never ends), and the frames while the
/// ball rolls are timed apart; then the green at rest, the ball back and nobody touching. Time and managed bytes of the
/// engine step alone. Usage: Fidgetorium.GolfBench [frames]
/// Exits 1 when a course's rolling p99 is above 0.5 ms or its rest allocates.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n >= 300 ? n : 3000;
        bool ok = true;
        foreach (var stage in GolfCourse.Stages) ok &= Run(stage.Number, frames);
        return ok ? 0 : 1;
    }

    static bool Run(int stage, int frames)
    {
        string table = "{\"Datas\":[{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"11\",\"sence\":\"Golf\",\"stage\":\"" + stage + "\",\"icon\":\"\"}]}";
        using var headless = new HeadlessGame(("stage", table));
        var host = headless.Host;
        var engine = host.Engine;
        engine.Scenes.LoadImmediately(GolfScript.SceneName);
        host.RunSeconds(1.6f);
        var drive = PlayDrive.For(GolfScript.SceneName)!;
        drive.Begin(engine, host.Device, frames * 2);
        var rolling = new List<double>(frames);
        var all = new List<double>(frames);
        long bytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames + frames / 3; i++)
        {
            if (GolfScript.gameInstane is { hole: { } hole }) hole.LocalPosition = new Vector3(0f, GolfCourse.HoleHeight, 50f);
            drive.Before(i);
            long a = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            engine.Step(HeadlessHost.FrameTime);
            double ms = sw.Elapsed.TotalMilliseconds;
            if (i < frames / 3) continue; // warm-up
            bytes += GC.GetAllocatedBytesForCurrentThread() - a;
            all.Add(ms);
            var game = GolfScript.gameInstane!;
            if (game.click == 2 && game.ballR!.Velocity.Length() > 0.05f) rolling.Add(ms);
        }
        Console.WriteLine($"course {stage} in play: {drive.Done}");
        Report($"course {stage}: every frame of play", all, bytes / (double)all.Count);
        double p99 = Report($"course {stage}: frames with the ball rolling", rolling, double.NaN);

        // At rest: the ball back at its start, nobody touching.
        host.Device.ReleaseAll();
        if (!host.RunUntil(() => GolfScript.gameInstane!.click == 1, 10f)) throw new InvalidOperationException("the ball did not come back");
        host.RunSeconds(1f);
        var rest = new List<double>(frames);
        long restBytes = 0;
        var level = GolfScript.gameInstane!;
        for (int i = 0; i < frames; i++)
        {
            if (level.currTime < 10) level.currTime = level.totalTime; // the clock given back between frames, as the drive does
            long a = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            engine.Step(HeadlessHost.FrameTime);
            rest.Add(sw.Elapsed.TotalMilliseconds);
            restBytes += GC.GetAllocatedBytesForCurrentThread() - a;
        }
        Report($"course {stage}: at rest", rest, restBytes / (double)frames);
        return p99 <= 0.5 && restBytes == 0;
    }

    static double Report(string name, List<double> times, double bytesPerFrame)
    {
        if (times.Count == 0) { Console.WriteLine($"{name,-44} no frames"); return double.PositiveInfinity; }
        var sorted = times.Order().ToArray();
        double p99 = sorted[(int)(sorted.Length * 0.99)];
        string alloc = double.IsNaN(bytesPerFrame) ? "" : $"  alloc {bytesPerFrame:0.0} B/frame";
        Console.WriteLine($"{name,-44} frames {sorted.Length,5}  mean {times.Average():0.000} ms  p99 {p99:0.000} ms  max {sorted[^1]:0.000} ms{alloc}");
        return p99;
    }
}
