using System.Diagnostics;
using System.Numerics;
using Fidgetorium.Game;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.FaceKneading;

namespace Fidgetorium.FaceBench;

/// <summary>
/// Frame cost of the face game, headless at 60 frames a second, the engine step alone: the face level while throw
/// after throw sends the kiss flying (every frame, and the frames while it flies), the soft ball of the controls scene
/// while it springs back from a press (2,091 vertices moving and their normals recomputed every frame), and both at
/// rest. Usage: Fidgetorium.FaceBench [frames]. Exits 1 when a p99 is over 0.5 ms or a scene at rest allocates.
/// </summary>
public static class Program
{
    const double BudgetMs = 0.5;
    const string Stage = "{\"Datas\":[{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"5\",\"sence\":\"KneadFace\",\"stage\":\"3\",\"icon\":\"\"}]}";

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n >= 300 ? n : 3000;
        bool ok = true;
        using (var headless = new HeadlessGame(("stage", Stage)))
            ok &= FaceLevel(headless.Host, frames);
        using (var headless = new HeadlessGame())
            ok &= SoftBall(headless.Host, frames);
        return ok ? 0 : 1;
    }

    static Vector2 ScreenOf(HeadlessHost host, Vector3 world)
    {
        var p = Camera.MainOf(host.Engine)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    static bool FaceLevel(HeadlessHost host, int frames)
    {
        host.Engine.Scenes.LoadImmediately(KneadFace.SceneName);
        host.RunSeconds(1f);
        var cheek = ScreenOf(host, new Vector3(-1.6f, 0.8f, 0));
        host.Drag(new[] { cheek, cheek + new Vector2(12, 0) });
        var game = KneadFace.I ?? throw new InvalidOperationException("the face level did not open");
        if (!game.isStart) throw new InvalidOperationException("the swipe did not start the clock");
        var grab = GrabForce.I!;
        void Wait(HeadlessHost h, int i) => game.currTime = game.totalTime;
        Measure("face level at rest (warm-up)", host, frames / 3, Wait, null, out _);
        bool rest = Measure("face level at rest (clock running)", host, frames / 2, Wait, null, out long restBytes) && restBytes == 0;
        if (restBytes != 0) Console.WriteLine("  the face level at rest allocates");

        // A throw every 2.5 s into the sky (never at a cloud, so the level goes on); the clock is given back.
        void Throw(HeadlessHost h, int i)
        {
            int at = i % 150;
            game.currTime = game.totalTime;
            if (at == 0) h.Press(ScreenOf(h, grab.Transform.Position));
            else if (at <= 12) h.MoveTo(ScreenOf(h, new Vector3(0.8f * at / 12f, 2.4f * at / 12f, 0)));
            else if (at == 26) h.Release();
        }
        Measure("face level: throws (warm-up)", host, frames / 3, Throw, null, out _);
        bool all = Measure("face level: a throw every 2.5 s", host, frames, Throw, null, out _);
        bool flying = Measure("face level: frames while the kiss flies", host, frames, Throw, () => grab.rb2d!.BodyType == Fidgetorium.Engine.Physics2D.RigidbodyType2D.Dynamic, out _);
        if (host.Engine.Scenes.ActiveScene != KneadFace.SceneName) throw new InvalidOperationException("the face level ended during the run");
        return rest && all && flying;
    }

    static bool SoftBall(HeadlessHost host, int frames)
    {
        host.Engine.Scenes.LoadImmediately(FaceControlsScene.Name);
        host.RunSeconds(0.5f);
        var ball = GameObject.Find("SoftBall")!;
        var soft = ball.GetComponent<MeshDeformer>()!;
        var front = ScreenOf(host, ball.Transform.Position - new Vector3(0, 0, ball.Transform.LossyScale.X));
        bool rest = Measure("soft ball at rest", host, frames / 2, (_, _) => { }, null, out long restBytes) && restBytes == 0;
        if (restBytes != 0) Console.WriteLine("  the soft ball at rest allocates");
        // Pressed for a third of a second every 3 s; it springs back in between.
        void Press(HeadlessHost h, int i)
        {
            int at = i % 180;
            if (at == 0) h.Press(front);
            else if (at == 20) h.Release();
        }
        Measure("soft ball: pressed and springing back (warm-up)", host, frames / 3, Press, null, out _);
        bool springing = Measure($"soft ball ({soft.displacedVertices.Length} vertices): frames while it springs back", host, frames, Press, () => soft.Moving && !host.Engine.Input.PointerHeld, out _);
        return rest && springing;
    }

    /// <summary>Times frames; with <paramref name="only"/>, only frames that start with it true count.</summary>
    static bool Measure(string name, HeadlessHost host, int frames, Action<HeadlessHost, int> drive, Func<bool>? only, out long bytes)
    {
        var times = new List<double>(frames);
        bytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            drive(host, i);
            bool counts = only == null || only();
            long a = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Engine.Step(HeadlessHost.FrameTime);
            double ms = sw.Elapsed.TotalMilliseconds;
            long used = GC.GetAllocatedBytesForCurrentThread() - a;
            if (!counts) continue;
            times.Add(ms);
            bytes += used;
        }
        if (times.Count == 0) { Console.WriteLine($"{name,-58} no frame counted"); return false; }
        double mean = times.Average();
        times.Sort();
        double p99 = times[(int)(times.Count * 0.99)];
        Console.WriteLine($"{name,-58} frames {times.Count,5}  mean {mean:0.000} ms  p99 {p99:0.000} ms  max {times[^1]:0.000} ms  alloc {bytes / (double)times.Count:0.0} B/frame");
        return p99 <= BudgetMs;
    }
}
