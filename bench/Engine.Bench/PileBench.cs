using System.Diagnostics;
using System.Numerics;

namespace Fidgetorium.Bench;

/// <summary>
/// A pile of falling boxes and spheres dropped into a walled tray, stepped headless at 60 frames a second
/// until every body sleeps (or a time limit passes). Prints the frame times while anything still moves and
/// the simulated time until the pile sleeps, and where the physics steps spent their time. Run with "pile2000",
/// "pile8000" or "pile N", and a number of drops after it (each from another layout) for the spread of the
/// settling time, which varies from drop to drop; "single" keeps every step on one thread, "threads=N" sets the
/// threads of a multithreaded step, "general" sends every pair through the library's general contact test, and
/// "spheres" or "boxes" makes a pile of one kind; "baseline" turns off closed-form contacts, the crowd passes
/// and rolling resistance (the world as it was) for a before-and-after in one run; "worst" lists the dearest
/// steps, "trace" the types allocated while the pile falls.
/// </summary>
public static class PileBench
{
    static bool SingleThreaded;
    /// <summary>Every pair through the library's general convex test ("general").</summary>
    public static bool General;
    /// <summary>"spheres" or "boxes" for a pile of one kind; otherwise every second body is a sphere.</summary>
    public static string Shapes = "";
    /// <summary>
    /// The world as it was before closed-form contacts, crowd passes and rolling resistance ("baseline"), for a
    /// before-and-after in one run.
    /// </summary>
    public static bool Baseline;
    /// <summary>Lists the dearest steps of each drop, and whether a collection ran in them ("worst").</summary>
    public static bool ShowWorst;
    /// <summary>Names the types allocated while the pile falls ("trace").</summary>
    public static bool TraceAllocations;
    /// <summary>Solver passes for a crowded step ("iterations=S,R"); the world's own when null.</summary>
    public static (int, int)? Iterations;

    /// <summary>
    /// Frame times cover the frames from the drop until every body sleeps (the pile moves in all of them);
    /// the physics split covers the frames that ran a physics step in that time.
    /// </summary>
    public readonly record struct Result(int Bodies, int FallingFrames, double MeanMs, double P99Ms, double MaxMs,
        double SettleSeconds, int Awake, double BytesPerFrame, double MostSeconds, Phases Phases, int Gen0,
        double FirstFrameMs, double CollectMs, double CpuMeanMs, double CpuP99Ms);

    /// <summary>Mean and p99 of each part of the physics steps, and the parts of the dearest step.</summary>
    public readonly record struct Phases(PhysicsStepProfile Mean, PhysicsStepProfile P99, PhysicsStepProfile Worst, int Steps, int PeakContacts);

    /// <summary>Drops <paramref name="drops"/> piles, each laid out from its own seed, after a small pile that warms up the JIT.</summary>
    public static void Run(int bodies, int drops = 1, bool singleThreaded = false, float limitSeconds = 30f, int threads = 0)
    {
        SingleThreaded = singleThreaded;
        if (threads > 0) PhysicsWorld3D.StepThreads = threads;
        // The warm-up drops a pile of the same size for a few seconds, so the measured drop runs the
        // optimised code throughout (the JIT recompiles the hot loops after a while, pausing a step each time).
        Measure(bodies, 3f, 99);
        var results = new List<Result>();
        for (int i = 0; i < drops; i++)
        {
            var r = Measure(bodies, limitSeconds, (uint)(12345 + i));
            results.Add(r);
            Print(r);
        }
        if (drops < 2) return;
        var settle = results.Select(r => r.Awake == 0 ? r.SettleSeconds : double.PositiveInfinity).Order().ToArray();
        var p99 = results.Select(r => r.P99Ms).Order().ToArray();
        Console.WriteLine($"pile{bodies,-6} {drops} drops: settled median {settle[drops / 2]:0.00} s, worst {settle[^1]:0.00} s; p99 median {p99[drops / 2]:0.000} ms, worst {p99[^1]:0.000} ms");
    }

    public static void Print(Result r)
    {
        string settle = r.Awake == 0 ? $"{r.SettleSeconds:0.00} s" : $"not within {r.SettleSeconds:0} s ({r.Awake} awake)";
        settle += r.MostSeconds < double.PositiveInfinity ? $" (all but 0.1 % at {r.MostSeconds:0.00} s)" : "";
        string threads = SingleThreaded ? "1 thread" : $"up to {PhysicsWorld3D.StepThreads} threads";
        Console.WriteLine($"pile{r.Bodies,-6} {threads}{(Baseline ? ", baseline" : "")}{(General ? ", general contacts" : "")}{(Iterations is { } i ? $", crowd iterations {i}" : "")}: falling frames {r.FallingFrames,5}  mean {r.MeanMs:0.000} ms  p99 {r.P99Ms:0.000} ms  max {r.MaxMs:0.000} ms  " +
            $"(this thread's CPU: mean {r.CpuMeanMs:0.000}, p99 {r.CpuP99Ms:0.000})  settled {settle}  alloc {r.BytesPerFrame:0} B/frame  gen0 GCs {r.Gen0}  first frame (bodies join) {r.FirstFrameMs:0.0} ms, then a collection {r.CollectMs:0.0} ms");
        var ph = r.Phases;
        Console.WriteLine($"  physics steps {ph.Steps}, peak {ph.PeakContacts} contact pairs; ms per step     prepare  narrow  islands   solve  update   broad  finish   total");
        Row("mean", ph.Mean);
        Row("p99", ph.P99);
        Row($"dearest ({ph.Worst.AwakeBodies} awake, {ph.Worst.ActiveContacts} pairs, {ph.Worst.Threads} thr)", ph.Worst);
    }

    static void Row(string name, PhysicsStepProfile p) =>
        Console.WriteLine($"  {name,-68}{p.Prepare,8:0.000}{p.NarrowPhase,8:0.000}{p.Islands,8:0.000}{p.Solve,8:0.000}{p.Update,8:0.000}{p.BroadPhase,8:0.000}{p.Finish,8:0.000}{p.Total,8:0.000}");

    public static Result Measure(int bodies, float limitSeconds, uint seed = 12345)
    {
        using var host = new HeadlessHost();
        var physics = host.Engine.Physics;
        physics.SingleThreaded = SingleThreaded;
        physics.ClosedFormContacts = !General;
        if (Iterations is { } it) physics.CrowdSolverIterations = it;
        if (Baseline)
        {
            physics.ClosedFormContacts = false;
            physics.CrowdSolverIterations = physics.SolverIterations;
            physics.RollingResistance = 0f;
        }
        var all = Build(bodies, seed);
        var engine = host.Engine;
        // The first physics step puts the bodies into the world: a loading cost, not part of the fall.
        var first = Stopwatch.StartNew();
        while (physics.StepCount == 0) engine.Step(HeadlessHost.FrameTime);
        double firstMs = first.Elapsed.TotalMilliseconds;
        // Loading ends with a collection, as a level's would: the first one after building 2,000 bodies moves
        // them all out of the young generation (10-15 ms here), which is loading work, not falling.
        var collect = Stopwatch.StartNew();
        GC.Collect();
        double collectMs = collect.Elapsed.TotalMilliseconds;
        int maxFrames = (int)Math.Ceiling(limitSeconds / HeadlessHost.FrameTime);
        var times = new List<double>(maxFrames);
        var cpu = new List<double>(maxFrames);
        var steps = new List<PhysicsStepProfile>(maxFrames);
        var gcSteps = new List<bool>(maxFrames);
        var sw = new Stopwatch();
        int gen0 = GC.CollectionCount(0);
        long bytesStart = GC.GetAllocatedBytesForCurrentThread();
        int awake = all.Length;
        double most = double.PositiveInfinity;
        int frame = 0;
        using var trace = TraceAllocations && limitSeconds > 3f ? new AllocTrace() : null;
        while (frame < maxFrames)
        {
            long before = physics.StepCount;
            int gcBefore = GC.CollectionCount(0);
            double cpuBefore = ThreadCpuMs();
            sw.Restart();
            engine.Step(HeadlessHost.FrameTime);
            times.Add(sw.Elapsed.TotalMilliseconds);
            cpu.Add(ThreadCpuMs() - cpuBefore);
            if (physics.StepCount != before)
            {
                steps.Add(physics.LastStep);
                gcSteps.Add(GC.CollectionCount(0) != gcBefore);
            }
            frame++;
            awake = 0;
            foreach (var rb in all) if (!rb.IsSleeping) awake++;
            if (awake <= all.Length / 1000 && most == double.PositiveInfinity) most = frame * HeadlessHost.FrameTime;
            if (awake == 0) break;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesStart;
        if (trace != null) foreach (var kv in trace.Types.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  alloc ticks {kv.Value,5} {kv.Key}");
        foreach (var rb in all.Where(b => !b.IsSleeping).Take(limitSeconds > 3f ? 3 : 0))
            Console.WriteLine($"  still awake: {rb.GetComponent<Collider>()?.GetType().Name} at {rb.Position}, moving {rb.Velocity} m/s, turning {rb.AngularVelocity} rad/s");
        gen0 = GC.CollectionCount(0) - gen0;
        double settle = frame * HeadlessHost.FrameTime;

        if (ShowWorst && limitSeconds > 3f)
            foreach (int i in Enumerable.Range(0, steps.Count).OrderByDescending(i => steps[i].Total).Take(6))
                Console.WriteLine($"  step {i,4}{(gcSteps[i] ? " (a collection ran in it)" : "")}: {steps[i]}");
        var sorted = times.ToArray();
        Array.Sort(sorted);
        var cpuSorted = cpu.ToArray();
        Array.Sort(cpuSorted);
        return new Result(bodies, sorted.Length, sorted.Average(), Percentile(sorted, 0.99), sorted[^1],
            settle, awake, bytes / (double)Math.Max(1, frame), most, Split(steps), gen0,
            firstMs, collectMs, cpuSorted.Average(), Percentile(cpuSorted, 0.99));
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// CPU time of the calling thread: on a busy machine, what a single-threaded step costs without the time
    /// other programs held the core (0 where the clock is not there).
    /// </summary>
    static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        const int threadCpuClock = 3;
        return ClockGetTime(threadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
    }

    static Phases Split(List<PhysicsStepProfile> steps)
    {
        double P99(Func<PhysicsStepProfile, double> f)
        {
            var v = steps.Select(f).ToArray();
            Array.Sort(v);
            return Percentile(v, 0.99);
        }
        PhysicsStepProfile Of(Func<Func<PhysicsStepProfile, double>, double> agg) => new()
        {
            Prepare = agg(s => s.Prepare), NarrowPhase = agg(s => s.NarrowPhase), Islands = agg(s => s.Islands),
            Solve = agg(s => s.Solve), Update = agg(s => s.Update), BroadPhase = agg(s => s.BroadPhase),
            Finish = agg(s => s.Finish), Total = agg(s => s.Total),
        };
        var worst = steps.MaxBy(s => s.Total);
        return new Phases(Of(f => steps.Average(f)), Of(P99), worst, steps.Count, steps.Max(s => s.ActiveContacts));
    }

    static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    /// <summary>
    /// A square tray with walls on a wide floor and the bodies above it in loose layers of a square grid, every second one a
    /// sphere, each a little off its grid point so the layers do not stack into perfect columns.
    /// </summary>
    public static Rigidbody[] Build(int bodies, uint seed = 12345)
    {
        const int layers = 5;
        const float spacing = 1.25f;
        int side = (int)MathF.Ceiling(MathF.Sqrt(bodies / (float)layers));
        float half = side * spacing / 2f + 0.5f;
        var root = new GameObject("pile");
        var floor = new GameObject("floor", root.Transform);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        // The floor reaches well past the walls: a body thrown over them lands and rests there instead of
        // falling for ever (which no pile could settle).
        floor.AddComponent<BoxCollider>().Size = new Vector3(2 * half + 40, 1, 2 * half + 40);
        for (int w = 0; w < 4; w++)
        {
            var wall = new GameObject("wall", root.Transform);
            bool alongX = w < 2;
            float s = w % 2 == 0 ? -1 : 1;
            wall.Transform.Position = alongX ? new Vector3(0, 1.5f, s * (half + 0.5f)) : new Vector3(s * (half + 0.5f), 1.5f, 0);
            wall.AddComponent<BoxCollider>().Size = alongX ? new Vector3(2 * half + 2, 4, 1) : new Vector3(1, 4, 2 * half + 2);
        }
        var all = new Rigidbody[bodies];
        float Next() { seed = seed * 1664525 + 1013904223; return (seed >> 8) / (float)(1 << 24) - 0.5f; }
        for (int i = 0; i < bodies; i++)
        {
            int layer = i / (side * side), cell = i % (side * side);
            var go = new GameObject("body", root.Transform);
            go.Transform.Position = new Vector3(
                (cell % side + 0.5f) * spacing - half + 0.5f + 0.3f * Next(),
                1f + layer * spacing + 0.2f * Next(),
                (cell / side + 0.5f) * spacing - half + 0.5f + 0.3f * Next());
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(3f * Next(), 3f * Next(), 3f * Next());
            all[i] = go.AddComponent<Rigidbody>();
            if (Shapes == "spheres" || Shapes != "boxes" && i % 2 == 0) go.AddComponent<SphereCollider>().Radius = 0.45f;
            else go.AddComponent<BoxCollider>().Size = new Vector3(0.9f);
        }
        return all;
    }
}
