using System.Diagnostics;

namespace Fidgetorium.Bench;

/// <summary>Steps a headless engine and reports time and managed allocation per frame.</summary>
public static class FrameBench
{
    /// <summary>
    /// Time per frame, and managed bytes per frame: the mean over the run, and the least over three equal
    /// windows (a one-off growth of a buffer shows in the mean, a steady per-frame allocation in both).
    /// </summary>
    public readonly record struct Result(string Name, int Frames, double MeanMs, double P99Ms, double MaxMs, double BytesPerFrame, double LeastWindowBytesPerFrame);

    public static Result Run(string name, HeadlessHost host, int warmup = 180, int frames = 1200)
    {
        host.Step(warmup);
        var times = new double[frames];
        var sw = new Stopwatch();
        int window = frames / 3;
        long start = GC.GetAllocatedBytesForCurrentThread(), windowStart = start, least = long.MaxValue;
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Engine.Step(HeadlessHost.FrameTime);
            times[i] = sw.Elapsed.TotalMilliseconds;
            if ((i + 1) % window == 0)
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                least = Math.Min(least, now - windowStart);
                windowStart = now;
            }
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Array.Sort(times);
        return new Result(name, frames, times.Average(), times[(int)(frames * 0.99)], times[^1],
            (after - start) / (double)frames, least / (double)window);
    }

    public static void Print(Result r) =>
        Console.WriteLine($"{r.Name,-34} frames {r.Frames}  mean {r.MeanMs:0.000} ms  p99 {r.P99Ms:0.000} ms  max {r.MaxMs:0.000} ms  alloc {r.BytesPerFrame:0.0} B/frame (least window {r.LeastWindowBytesPerFrame:0.0})");
}
