using System.Diagnostics;
using System.Numerics;
using Fidgetorium.Game;
using Fidgetorium.Game.Games.Balloons;

namespace Fidgetorium.BalloonBench;

/// <summary>
/// Frame cost of a balloon level, headless at 60 frames a second: while the balloon is pumped stroke after stroke
/// (kept just under its band, so the level goes on), and at rest (no finger, the balloon empty, the board turning).
/// Time and managed bytes of the engine step alone. Usage: Fidgetorium.BalloonBench [frames]
/// Exits 1 when the pumped p99 is above 0.5 ms or a frame at rest allocates.
/// </summary>
public static class Program
{
    const string Stage = "{\"Datas\":[{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"6\",\"sence\":\"Balloon\",\"stage\":\"9\",\"icon\":\"\"}]}";

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n >= 300 ? n : 3000;
        using var headless = new HeadlessGame(("stage", Stage));
        var host = headless.Host;
        host.Engine.Scenes.LoadImmediately(BalloonContor.SceneName);
        host.RunSeconds(1f);
        var game = BalloonContor.gameInstane ?? throw new InvalidOperationException("the balloon level did not start");
        var pump = host.ScreenPointOf(GameObject.Find("handle")!);

        void Strokes(int i)
        {
            game.currTime = game.totalTime; // the clock never runs out
            float low = game.leveSize - BalloonStages.Band, ratio = game.Ratio;
            bool held = host.Device.IsButtonHeld(MouseButton.Left);
            bool want = held ? ratio < low - 0.06f && game.timer <= BalloonStages.PumpPeriod : ratio < low - 0.22f;
            if (want) host.Press(pump); else host.Release();
        }
        Measure("balloon: pumped (warm-up)", host, frames / 3, Strokes, out _);
        var (p99, _) = Measure("balloon: pumped stroke after stroke", host, frames, Strokes, out _);
        host.Release();
        host.RunSeconds(4f); // the balloon sags to rest
        Measure("balloon: at rest, board turning", host, frames, _ => game.currTime = game.totalTime, out long restBytes);
        return p99 <= 0.5 && restBytes == 0 ? 0 : 1;
    }

    static (double P99, double Mean) Measure(string name, HeadlessHost host, int frames, Action<int> drive, out long bytes)
    {
        var times = new double[frames];
        bytes = 0;
        int pumping = 0;
        var game = BalloonContor.gameInstane!;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            drive(i);
            long a = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Engine.Step(HeadlessHost.FrameTime);
            times[i] = sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a;
            if (game.isPump && game.timer > 0 && game.timer <= BalloonStages.PumpPeriod + 0.03f) pumping++;
        }
        double mean = times.Average();
        Array.Sort(times);
        double p99 = times[(int)(frames * 0.99)];
        Console.WriteLine($"{name,-40} p99 {p99,6:0.000} ms  mean {mean,6:0.000} ms  max {times[^1],6:0.000} ms  alloc {bytes / (double)frames,7:0.0} B/frame  pumping in {pumping} of {frames} frames");
        return (p99, mean);
    }
}
