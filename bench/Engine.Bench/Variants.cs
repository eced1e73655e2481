/*
 * Times tweens and physics bodies in separate scenes, or names the types a body scene allocates,
 * each time on a fresh host warmed up before recording.
 */
using System.Numerics;
namespace Fidgetorium.Bench;

public static class Variants
{
    public static void Trace()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        for (int i = 0; i < 20; i++) new GameObject($"o{i}", root.Transform);
        SceneExtras.AddBodiesAndTweens(host.Engine, root);
        // Leaves the bodies as the only moving things; the 900 frames that follow keep start-up
        // allocations out of the trace.
        host.Engine.Tweens.KillAll();
        host.Step(900);
        using var t = new AllocTrace();
        host.Step(60000);
        foreach (var kv in t.Types) Console.WriteLine($"{kv.Value,5} {kv.Key}");
    }

    public static void Run()
    {
        foreach (var v in new[] { "tweens", "bodies", "bodies-sleep" })
        {
            for (int round = 0; round < 2; round++)
            {
                using var host = new HeadlessHost();
                var root = new GameObject("root");
                for (int i = 0; i < 450; i++) new GameObject($"o{i}", root.Transform);
                if (v == "tweens") for (int i = 0; i < 20; i++) root.Transform.GetChild(i).DOScale(1.5f, 0.8f + 0.05f * i).SetLoops(-1, LoopType.Yoyo);
                else SceneExtras.AddBodiesAndTweens(host.Engine, root);
                // "bodies-sleep" keeps its 20 tweens running, and warms up for 3000 frames (50 s)
                // instead of 900 (15 s).
                if (v == "bodies") host.Engine.Tweens.KillAll();
                var r = FrameBench.Run(v, host, warmup: v == "bodies-sleep" ? 3000 : 900);
                // Round 0 only warms up the JIT, so its result is dropped.
                if (round == 1) FrameBench.Print(r);
            }
        }
    }
}
