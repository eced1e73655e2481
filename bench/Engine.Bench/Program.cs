using System.Numerics;

namespace Fidgetorium.Bench;

/// <summary>
/// Engine benchmarks: run with `dotnet run -c Release --project bench/Engine.Bench` (add "variants" for the
/// tween-only and body-only scenes, "trace" to name the types a settled physics scene allocates, "pile2000" or
/// "pile8000" for a pile of falling bodies: frame times while it falls and the time until it sleeps; a number
/// after it drops that many piles).
/// "scene500": 500 objects (a quarter of them with a per-frame component), 50 rigid bodies falling into a tray,
/// 20 running tweens; the budget is 1 ms per frame and no allocation per steady frame.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "variants") { Variants.Run(); return 0; }
        if (args.Length > 0 && args[0] == "trace") { Variants.Trace(); return 0; }
        if (args.Length > 0 && args[0].StartsWith("pile", StringComparison.Ordinal))
        {
            // "pile2000 [drops] [single] [threads=N] [iterations=S,R] [general] [baseline] [spheres|boxes] [worst] [trace]" or "pile N [drops] …"
            bool single = args.Contains("single");
            PileBench.General = args.Contains("general");
            PileBench.Baseline = args.Contains("baseline");
            PileBench.ShowWorst = args.Contains("worst");
            PileBench.TraceAllocations = args.Contains("trace");
            PileBench.Shapes = args.FirstOrDefault(a => a is "spheres" or "boxes") ?? "";
            string? threadArg = args.FirstOrDefault(a => a.StartsWith("threads=", StringComparison.Ordinal));
            int threads = threadArg != null && int.TryParse(threadArg[8..], out int t) && t > 0 ? t : 0;
            string? iterArg = args.FirstOrDefault(a => a.StartsWith("iterations=", StringComparison.Ordinal));
            if (iterArg?[11..].Split(',') is [var sv, var rv] && int.TryParse(sv, out int si) && int.TryParse(rv, out int ri)) PileBench.Iterations = (si, ri);
            args = args.Where(a => a is not ("single" or "general" or "baseline" or "spheres" or "boxes" or "worst" or "trace") && a != threadArg && a != iterArg).ToArray();
            int next = 1;
            string count = args[0].Length > 4 ? args[0][4..] : args.Length > next ? args[next++] : "2000";
            int drops = 1;
            if (!int.TryParse(count, out int n) || n < 1 || args.Length > next && (!int.TryParse(args[next], out drops) || drops < 1))
            {
                Console.Error.WriteLine("usage: pile2000 | pile8000 | pile N, then optionally the number of drops, single, threads=N, iterations=S,R, general, baseline, spheres | boxes, worst (the dearest steps), trace (types allocated)");
                return 2;
            }
            PileBench.Run(n, drops, single, threads: threads);
            return 0;
        }
        var results = new List<FrameBench.Result>();
        for (int round = 0; round < 2; round++) // the first round warms up the JIT
        {
            using var host = new HeadlessHost();
            Scene500.Build(host.Engine);
            var r = FrameBench.Run("scene500 (500 obj, 50 bodies, 20 tweens)", host, warmup: 900);
            if (round == 1) results.Add(r);
        }
        foreach (var r in results) FrameBench.Print(r);
        return 0;
    }
}

/// <summary>Spins its object a little every frame, like the game's small decorative behaviours.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 45f;
    protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Engine.Time.DeltaTime, 0));
}

public static class Scene500
{
    public static void Build(GameEngine engine)
    {
        var root = new GameObject("root");
        for (int i = 0; i < 450; i++)
        {
            var go = new GameObject($"obj{i}", root.Transform);
            go.Transform.LocalPosition = new Vector3(i % 30, 0, i / 30);
            if (i % 4 == 0) go.AddComponent<Spinner>();
        }
        SceneExtras.AddBodiesAndTweens(engine, root);
    }
}
