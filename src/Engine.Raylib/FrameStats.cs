namespace Fidgetorium.Engine.Raylib;

/// <summary>Frame times of a run (milliseconds) and what each frame drew, kept in preallocated buffers; summaries are computed at the end.</summary>
public sealed class FrameStats
{
    readonly float[] work;
    readonly float[] interval;
    readonly float[] step;
    readonly float[] present;
    readonly float[] drawCalls;
    readonly float[] triangles;
    int count;

    public FrameStats(int capacity = 1 << 16)
    {
        work = new float[capacity]; interval = new float[capacity]; step = new float[capacity];
        present = new float[capacity]; drawCalls = new float[capacity]; triangles = new float[capacity];
    }

    public int Count => count;
    /// <summary>Milliseconds from starting the host to the first presented frame.</summary>
    public double StartupMs { get; internal set; }
    /// <summary>Milliseconds spent opening the window and GL context, and loading the font atlas.</summary>
    public double WindowOpenMs { get; internal set; }
    public double FontLoadMs { get; internal set; }
    /// <summary>Managed bytes the renderer allocated after the first ten frames.</summary>
    public long RenderAllocatedBytes { get; private set; }
    /// <summary>Anti-aliasing samples at the end of the run (0: off), and whether the frame cap was on.</summary>
    public int Samples { get; internal set; }
    public bool Capped { get; internal set; }
    /// <summary>Frames drawn in full, redrawn only where they changed, and shown again without drawing.</summary>
    public int FullFrames { get; private set; }
    public int PartialFrames { get; private set; }
    public int ReusedFrames { get; private set; }
    /// <summary>Of the frames redrawn in part, those where only the interface changed (no 3D drawn, no samples resolved).</summary>
    public int InterfaceOnlyFrames { get; private set; }
    /// <summary>Whether frames that did not change were shown again at the end of the run.</summary>
    public bool Reuse { get; internal set; }

    /// <summary>Forgets the frames so far (a benchmark measuring one scene after another).</summary>
    public void Clear()
    {
        count = 0;
        RenderAllocatedBytes = 0;
        FullFrames = PartialFrames = ReusedFrames = InterfaceOnlyFrames = 0;
    }

    /// <summary>
    /// Records one frame: the time spent stepping and drawing, the time since the previous frame, the time the
    /// present took (last flush, the picture onto the window, swap), the draw calls and triangles submitted, and how
    /// the picture was produced.
    /// </summary>
    public void Add(float workMs, float intervalMs, long renderAllocatedBytes = 0, float stepMs = 0, float presentMs = 0, int draws = 0, int tris = 0,
        FrameDrawing drawing = FrameDrawing.Full, bool interfaceOnly = false)
    {
        if (count == work.Length) return;
        if (interfaceOnly) InterfaceOnlyFrames++;
        if (drawing == FrameDrawing.Reused) ReusedFrames++;
        else if (drawing == FrameDrawing.Partial) PartialFrames++;
        else FullFrames++;
        // Warm-up frames (first uploads, font rebuilds) are not the steady state.
        if (count >= 10) RenderAllocatedBytes += renderAllocatedBytes;
        work[count] = workMs;
        interval[count] = intervalMs;
        step[count] = stepMs;
        present[count] = presentMs;
        drawCalls[count] = draws;
        triangles[count] = tris;
        count++;
    }

    public Summary Work => Summarise(work);
    public Summary Interval => Summarise(interval);
    /// <summary>The engine's own frame (simulation) inside the work time.</summary>
    public Summary Step => Summarise(step);
    /// <summary>From handing the frame over to the swap returning: last flush, the kept picture copied onto the window, swap.</summary>
    public Summary Present => Summarise(present);
    public Summary DrawCalls => Summarise(drawCalls);
    public Summary Triangles => Summarise(triangles);

    Summary Summarise(float[] data)
    {
        // The first frames include shader compiles and uploads; they are reported as start-up instead.
        int skip = Math.Min(count - 1, 2);
        if (count == 0) return default;
        var span = data.AsSpan(skip, count - skip).ToArray();
        Array.Sort(span);
        double sum = 0;
        foreach (var v in span) sum += v;
        return new Summary(sum / span.Length, span[^1], span[Math.Min(span.Length - 1, (int)Math.Ceiling(span.Length * 0.99) - 1)], span.Length);
    }

    public readonly record struct Summary(double Mean, double Max, double P99, int Frames)
    {
        public override string ToString() => $"mean {Mean:0.000} ms, p99 {P99:0.000} ms, max {Max:0.000} ms over {Frames} frames";
    }

    public string Report() =>
        $"start-up to first frame: {StartupMs:0.0} ms (window {WindowOpenMs:0.0} ms, font {FontLoadMs:0.0} ms)\n" +
        $"frame interval: {Interval}\n" +
        $"work per frame (step, draw calls issued, the 3D resolved and copied under the interface): {Work}\n" +
        $"of which engine step: {Step}\n" +
        $"present (last flush, the picture onto the window, swap): {Present}\n" +
        $"draw calls per frame: mean {DrawCalls.Mean:0}, max {DrawCalls.Max:0}; triangles: mean {Triangles.Mean:0}, max {Triangles.Max:0}\n" +
        $"frames drawn in full: {FullFrames}, redrawn in part: {PartialFrames} (only the interface: {InterfaceOnlyFrames}), shown again unchanged: {ReusedFrames} (frame reuse {(Reuse ? "on" : "off")})\n" +
        $"anti-aliasing: {(Samples > 0 ? $"{Samples}x" : "off")}; frame cap: {(Capped ? "on (vsync not honoured)" : "off")}\n" +
        $"renderer allocations after warm-up: {RenderAllocatedBytes} bytes";
}
