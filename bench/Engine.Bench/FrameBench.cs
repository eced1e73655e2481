using System.Diagnostics;
using Fidgetorium.Engine;

namespace Fidgetorium.Bench;

/// <summary>Steps a headless engine and reports time and managed allocation per frame.</summary>
public static class FrameBench
{
    public readonly record struct Result(string Name, int Frames, double MeanMs, double P99Ms, double MaxMs, double BytesPerFrame);

    public static Result Run(string name, HeadlessHost host, int warmup = 180, int frames = 1200)
    {
        host.Step(warmup);
        var times = new double[frames];
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Engine.Step(HeadlessHost.FrameTime);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Array.Sort(times);
        return new Result(name, frames, times.Average(), times[(int)(frames * 0.99)], times[^1], (after - before) / (double)frames);
    }

    public static void Print(Result r) =>
        Console.WriteLine($"{r.Name,-34} frames {r.Frames}  mean {r.MeanMs:0.000} ms  p99 {r.P99Ms:0.000} ms  max {r.MaxMs:0.000} ms  alloc {r.BytesPerFrame:0.0} B/frame");
}
