using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using Fidgetorium.Game;
using Fidgetorium.Game.Games.GlassSmashing;

namespace Fidgetorium.SmashGlassBench;

/// <summary>
/// Frame cost of a glass level headless at 60 frames a second, with every target of the round turning or sliding,
/// a ball thrown every third of a second and the shards of the breaks flying. Broken glass is put back between
/// measured frames so the round never ends. The same frames are then timed again once the JIT has settled (see
/// <see cref="SettleJit"/>). Usage: Fidgetorium.SmashGlassBench [frames]
/// </summary>
public static class Program
{
    const string Stage = "{\"Datas\":[{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"2\",\"sence\":\"SmashingGlass\",\"stage\":\"1\",\"icon\":\"\"}]}";
    const string Table = "{\"Datas\":[{\"stage\":\"1\",\"round\":\"1\",\"totalRound\":\"1\",\"ballNum\":\"100000\"," +
        "\"resources\":[\"cups3\",\"bottles3\",\"window2\",\"vase\",\"pane_wide\",\"cup\"]," +
        "\"startPositions\":[\"-1.2#1.4\",\"0#-1.5\",\"1.2#0.2\",\"-1.4#-0.2\",\"0#2.2\",\"1.5#-1.6\"]," +
        "\"endPositions\":[\"1.2#1.4\",\"0#-1.5\",\"-1.2#0.2\",\"0#0\",\"0#0\",\"-1.5#-1.6\"]," +
        "\"rotations\":[\"0#0#0\",\"0#0#0\",\"0#0#0\",\"0#0#0\",\"0#0#0\",\"0#0#0\"]," +
        "\"sizes\":[\"0.8#0.8#0.8\",\"0.8#0.8#0.8\",\"0.7#0.7#1\",\"1#1#1\",\"0.8#0.8#1\",\"1#1#1\"]," +
        "\"acts\":[\"2\",\"1\",\"2\",\"1\",\"1\",\"2\"],\"speeds\":[\"1.2\",\"2\",\"1.5\",\"3\",\"2\",\"1.8\"],\"roundTypes\":[\"0\",\"2\",\"0\",\"3\",\"1\",\"0\"]}]}";

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n >= 300 ? n : 3000;
        using var headless = new HeadlessGame(("stage", Stage), ("smashingglass", Table));
        var host = headless.Host;
        host.Engine.Scenes.LoadImmediately(SmashingGlass.SceneName);
        host.RunSeconds(1f);
        var game = SmashingGlass.I ?? throw new InvalidOperationException("the glass level did not start");
        var targets = MouseInstantiate.ShownTargets();
        if (targets.Count < 11) throw new InvalidOperationException($"only {targets.Count} targets in the round");

        Measure("glass: throwing (warm-up)", host, targets, frames / 3);
        var r = Measure("glass: all moving, throwing, shards", host, targets, frames);
        var (rounds, compiled) = SettleJit(host, targets);
        Console.WriteLine($"(the JIT settled after {rounds} pauses of {SettlePause.TotalMilliseconds:0} ms and {compiled} more compiled methods)");
        Measure("glass: the same, JIT settled", host, targets, frames);
        return r.MeanMs <= 1.0 ? 0 : 1;
    }

    static readonly TimeSpan SettlePause = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// Tiered compilation moves a method to optimised code only after enough calls and once the JIT has had about
    /// 100 ms without new work. Frames run back to back keep it busy, so after the warm-up much of a frame still
    /// runs unoptimised — seconds of real time that a player at 60 frames a second has long left behind. Plays short
    /// bursts with pauses between them until three rounds in a row compile nothing new (at most 40 rounds).
    /// </summary>
    static (int Rounds, long Compiled) SettleJit(HeadlessHost host, List<GameObject> targets)
    {
        long start = JitInfo.GetCompiledMethodCount();
        int rounds = 0, quiet = 0;
        while (rounds < 40 && quiet < 3)
        {
            long before = JitInfo.GetCompiledMethodCount();
            Thread.Sleep(SettlePause);
            Play(host, targets, 240, null);
            rounds++;
            quiet = JitInfo.GetCompiledMethodCount() == before ? quiet + 1 : 0;
        }
        return (rounds, JitInfo.GetCompiledMethodCount() - start);
    }

    readonly record struct Result(double MeanMs, double P99Ms, double BytesPerFrame, int Breaks, int MaxEffects);

    static Result Measure(string name, HeadlessHost host, List<GameObject> targets, int frames)
    {
        var times = new double[frames];
        var (bytes, breaks, maxEffects) = Play(host, targets, frames, times);
        Array.Sort(times);
        var r = new Result(times.Average(), times[(int)(frames * 0.99)], bytes / (double)frames, breaks, maxEffects);
        Console.WriteLine($"{name,-38} frames {frames}  breaks {r.Breaks}  effects up to {r.MaxEffects}  mean {r.MeanMs:0.000} ms  p99 {r.P99Ms:0.000} ms  alloc {r.BytesPerFrame:0.0} B/frame");
        return r;
    }

    /// <summary>Plays <paramref name="frames"/> frames, timing each step into <paramref name="times"/> when given.</summary>
    static (long Bytes, int Breaks, int MaxEffects) Play(HeadlessHost host, List<GameObject> targets, int frames, double[]? times)
    {
        long bytes = 0;
        int breaks = 0, maxEffects = 0, aim = 0;
        var sw = new Stopwatch();
        var camera = Camera.MainOf(host.Engine)!;
        for (int i = 0; i < frames; i++)
        {
            // Outside the measured step: a press every 20 frames at the next target, and broken glass put back.
            if (i % 20 == 0)
            {
                foreach (var g in targets)
                    if (!g.ActiveSelf) { breaks++; g.SetActive(true); }
                var t = targets[aim++ % targets.Count];
                var p = camera.WorldToScreenPoint(t.Transform.Position);
                host.Device.PointerPosition = new Vector2(p.X, p.Y);
                host.Device.SetButton(MouseButton.Left, true);
            }
            else if (i % 20 == 2) host.Device.SetButton(MouseButton.Left, false);
            long a = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Engine.Step(HeadlessHost.FrameTime);
            if (times != null) times[i] = sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a;
            if (i % 30 == 0) maxEffects = Math.Max(maxEffects, host.Engine.Objects.FindObjectsOfType<ShardBurst>().Length);
        }
        return (bytes, breaks, maxEffects);
    }
}
