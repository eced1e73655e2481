using System.Diagnostics;
using System.Numerics;
using Fidgetorium.Game;
using Fidgetorium.Game.Games;
using Fidgetorium.Game.Games.SearchPile;
using Fidgetorium.Game.Games.TargetFinding;

namespace Fidgetorium.FindBench;

/// <summary>
/// Frame cost of the target-finding level with the densest pile of the shipped table, headless at 60 frames a second:
/// the pile at rest, then a finger pushing decoys about (a 16-frame drag on a decoy every 24 frames, as a player digs),
/// then at rest again once the pushed pieces have settled. Time and managed bytes of the engine step alone.
/// Usage: Fidgetorium.FindBench [frames]. Exits 1 when the pushed pile's p99 is above 0.5 ms or a pile at rest allocates.
/// </summary>
public static class Program
{
    const string Stage = "{\"Datas\":[{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"4\",\"sence\":\"FindTarget\",\"stage\":\"1\",\"icon\":\"\"}]}";

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n >= 300 ? n : 3000;
        var probe = new HeadlessGame();
        _ = Fidgetorium.Game.Framework.Comm_GlobalModel.gameInstance;
        var densest = FindTargetModel.gameInstance.All.MaxBy(FindTargetContent.Decoys)!;
        string table = "{\"Datas\":[{\"stage\":\"1\",\"round\":\"1\",\"totalRound\":\"1\",\"totalTime\":\"9999\",\"targetRes\":\"" + densest.targetRes +
            "\",\"targetSize\":\"" + densest.targetSize + "\",\"otherRess\":[" + List(densest.otherRess) + "],\"otherSizes\":[" + List(densest.otherSizes) +
            "],\"otherNums\":[" + List(densest.otherNums) + "]}]}";
        probe.Dispose();

        using var headless = new HeadlessGame(("stage", Stage), ("findtarget", table));
        var host = headless.Host;
        host.Engine.Scenes.LoadImmediately(FindTarget.SceneName);
        host.RunSeconds(2f); // the pile is built and its pieces fall asleep
        var pile = CFind.I ?? throw new InvalidOperationException("the level has no pile");
        int pieces = FindTargetContent.Decoys(densest) + 1;
        Console.WriteLine($"pile of {pieces} pieces (stage {densest.stage} round {densest.round}), {host.Engine.Physics.BodyCount} bodies");

        bool ok = true;
        var rest = Measure("pile at rest", host, frames / 2, null);
        ok &= rest.Bytes == 0;
        var push = new Push(host);
        Measure("pile pushed (warm-up)", host, frames / 3, push);
        var pushed = Measure("pile pushed by a drag", host, frames, push);
        ok &= pushed.P99 <= 0.5;
        host.Release();
        host.RunSeconds(4f);
        var after = Measure("pile at rest after pushing", host, frames / 2, null);
        ok &= after.Bytes == 0;
        Console.WriteLine($"{pile.dropNum} drags counted; {push.Strokes} strokes");
        return ok ? 0 : 1;
    }

    static string List(IEnumerable<string> items) => string.Join(",", items.Select(s => "\"" + s + "\""));

    /// <summary>A finger digging: every 24 frames it presses on the middle of a decoy and drags it 12 pixels a frame for 16 frames.</summary>
    sealed class Push(HeadlessHost host)
    {
        public int Strokes;
        Vector2 at, heading;
        int frame;

        public void Next()
        {
            int phase = frame++ % 24;
            if (phase == 0)
            {
                int count = GameObject.FindGameObjectsWithTag(CFind.PieceTag).Length - 1;
                var decoy = GameObject.Find(((Strokes * 37) % count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))!;
                var p = Camera.MainOf(host.Engine)!.WorldToScreenPoint(decoy.Transform.Position);
                at = new Vector2(p.X, p.Y);
                heading = (Strokes % 4) switch { 0 => new(1, 0), 1 => new(0, 1), 2 => new(-1, 0), _ => new(0, -1) };
                Strokes++;
            }
            else if (phase <= 16) at += heading * 12f;
            host.MoveTo(at);
            if (phase <= 16) host.Press(at); else host.Release();
        }
    }

    readonly record struct Result(double Mean, double P99, long Bytes);

    static Result Measure(string name, HeadlessHost host, int frames, Push? push)
    {
        var times = new double[frames];
        long bytes = 0;
        int awakeMax = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            push?.Next();
            long a = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Engine.Step(HeadlessHost.FrameTime);
            times[i] = sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a;
            awakeMax = Math.Max(awakeMax, host.Engine.Physics.LastStep.AwakeBodies);
        }
        double mean = times.Average();
        Array.Sort(times);
        double p99 = times[(int)(frames * 0.99)];
        Console.WriteLine($"{name,-32} frames {frames}  mean {mean:0.000} ms  p99 {p99:0.000} ms  max {times[^1]:0.000} ms  alloc {bytes / (double)frames:0.0} B/frame  awake bodies ≤ {awakeMax}");
        return new Result(mean, p99, bytes);
    }
}
