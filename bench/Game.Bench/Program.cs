using System.Diagnostics;
using System.Numerics;
using Fidgetorium.Game;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.BubblePopping;

namespace Fidgetorium.GameBench;

/// <summary>
/// Frame cost of a bubble level while a finger sweeps the sheet, headless at 60 frames a second:
/// time and managed bytes of the engine step alone (the bench's own bookkeeping between frames is not counted).
/// Usage: Fidgetorium.GameBench [frames]
/// </summary>
public static class Program
{
    const string Stage = "{\"Datas\":[{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"12\",\"sence\":\"PopEveryBubble\",\"stage\":\"1\",\"icon\":\"\"}]}";
    const string Table = "{\"Datas\":[{\"stage\":\"1\",\"round\":\"1\",\"totalRound\":\"1\",\"totalTime\":\"9999\",\"redNum\":\"0\"}]}";

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n >= 300 ? n : 3000;
        using var headless = new HeadlessGame(("stage", Stage), ("popeverybubble", Table));
        var host = headless.Host;
        host.Engine.Scenes.LoadImmediately(PopEveryBubble.SceneName);
        host.RunSeconds(1.5f); // the sheet is built and waits for its first touch

        var sweep = new Sweep(host);
        host.Press(sweep.Next()); // the first touch starts the round
        host.Step();
        var game = PopEveryBubble.I ?? throw new InvalidOperationException("the bubble level did not start");
        if (!game.isStart) throw new InvalidOperationException("the first touch did not start the round");

        Measure("bubbles: sweep popping (warm-up)", host, sweep, game, frames / 3, refill: true);
        var popping = Measure("bubbles: sweep popping", host, sweep, game, frames, refill: true);
        MarkAllPopped();
        Measure("bubbles: sweep over popped sheet", host, sweep, game, frames, refill: false);
        return popping.MeanMs <= 1.0 ? 0 : 1;
    }

    readonly record struct Result(double MeanMs, double P99Ms, double BytesPerFrame, double BytesPerQuietFrame, int Pops);

    static Result Measure(string name, HeadlessHost host, Sweep sweep, PopEveryBubble game, int frames, bool refill)
    {
        var times = new double[frames];
        long bytes = 0, quietBytes = 0;
        int pops = 0, quietFrames = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            host.MoveTo(sweep.Next());
            int before = game.currPetals;
            long a = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Engine.Step(HeadlessHost.FrameTime);
            times[i] = sw.Elapsed.TotalMilliseconds;
            long used = GC.GetAllocatedBytesForCurrentThread() - a;
            bytes += used;
            pops += game.currPetals - before;
            if (game.currPetals == before) { quietBytes += used; quietFrames++; }
            // Outside the measured step: give the sheet its bubbles back before the last one would end the level.
            if (refill && game.currPetals >= game.totalPetals - 3) Refill(game);
        }
        Array.Sort(times);
        var r = new Result(times.Average(), times[(int)(frames * 0.99)], bytes / (double)frames, quietFrames == 0 ? 0 : quietBytes / (double)quietFrames, pops);
        Console.WriteLine($"{name,-36} frames {frames}  pops {r.Pops}  mean {r.MeanMs:0.000} ms  p99 {r.P99Ms:0.000} ms  alloc {r.BytesPerFrame:0.0} B/frame ({r.BytesPerQuietFrame:0.0} on frames without a pop)");
        return r;
    }

    static void Refill(PopEveryBubble game)
    {
        OCPop.gameInstane!.allPop.Clear();
        game.currPetals = 0;
        game.recordIndex = 0;
        foreach (var b in GameObject.FindGameObjectsWithTag(PopManager.NormalTag)) b.Transform.GetChild(0).GameObject.SetActive(false);
    }

    /// <summary>Every bubble counts as popped already: the sweep casts its rays and pops nothing.</summary>
    static void MarkAllPopped()
    {
        var popped = OCPop.gameInstane!.allPop;
        foreach (var b in GameObject.FindGameObjectsWithTag(PopManager.NormalTag)) popped[b.Name] = "0";
    }

    /// <summary>A serpentine path through the bubble centres in screen pixels, a third of a bubble a frame, repeated.</summary>
    sealed class Sweep
    {
        readonly List<Vector2> points = new();
        int index;

        public Sweep(HeadlessHost host)
        {
            var centres = new Vector2[PopManager.Rows, PopManager.Columns];
            var builder = PopManager.I!;
            int first = builder.nameI - PopManager.Bubbles + 1;
            for (int row = 0; row < PopManager.Rows; row++)
                for (int column = 0; column < PopManager.Columns; column++)
                    centres[row, column] = host.ScreenPointOf(GameObject.Find(ConfigNumber.Format(first + row * PopManager.Columns + column))!);
            for (int row = 0; row < PopManager.Rows; row++)
            {
                var from = centres[row, row % 2 == 0 ? 0 : PopManager.Columns - 1];
                var to = centres[row, row % 2 == 0 ? PopManager.Columns - 1 : 0];
                int steps = (PopManager.Columns - 1) * 3;
                for (int s = 0; s <= steps; s++) points.Add(Vector2.Lerp(from, to, s / (float)steps));
            }
        }

        public Vector2 Next()
        {
            var p = points[index];
            index = (index + 1) % points.Count;
            return p;
        }
    }
}
