using System.Diagnostics;
using System.Numerics;
using Fidgetorium.Game;
using Fidgetorium.Game.Games.PetalPulling;

namespace Fidgetorium.PetalsBench;

/// <summary>
/// Frame cost of the petal level, headless at 60 frames a second: a petal pulled off every 12 frames (by pointer
/// drags, as a player pulls) while three bees hop, so several petals are always falling; a petal that has come to rest
/// below the screen is put back on the flower, so the flower is never cleared. Then the same level at rest, waiting
/// for a touch. Time and managed bytes of the engine step alone. Usage: Fidgetorium.PetalsBench [frames]
/// Exits 1 when the p99 of the falling frames is above 0.5 ms or the level at rest allocates.
/// </summary>
public static class Program
{
    const string Stage = "{\"Datas\":[{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"8\",\"sence\":\"PullOffPetals\",\"stage\":\"3\",\"icon\":\"\"}]}";
    const string Table = "{\"Datas\":[{\"stage\":\"3\",\"round\":\"1\",\"totalRound\":\"1\",\"totalTime\":\"9999\",\"beeNum\":\"3\"}]}";
    const int Period = 12, PullFrames = 5;

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n >= 300 ? n : 3000;
        using var headless = new HeadlessGame(("stage", Stage), ("pullOffpetals", Table));
        var host = headless.Host;
        host.Engine.Scenes.LoadImmediately(PullOffPetals_Game.SceneName);
        host.RunSeconds(1.6f);
        double rest = Measure("petals: waiting for the first touch", host, frames / 2, null, out long restBytes);
        host.Tap(new Vector2(host.Engine.Screen.Width * 0.06f, host.Engine.Screen.Height * 0.4f));
        host.RunSeconds(1.2f);
        var game = PullOffPetals_Game.gameInstane ?? throw new InvalidOperationException("the petal level did not start");
        if (!game.isStart) throw new InvalidOperationException("the round did not start");

        var drive = new Puller(host, game);
        Measure("petals: falling (warm-up)", host, frames / 3, drive.Before, out _);
        int fallingBefore = drive.FallingFrames;
        double p99 = Measure("petals: pulled and falling, bees hopping", host, frames, drive.Before, out _);
        Console.WriteLine($"  {drive.Pulls} pulls, {game.flights} bee hops, petals falling in {drive.FallingFrames - fallingBefore} of {frames} measured frames, at most {drive.MostFalling} at once; level still running: {game.isStart && !game.isClickRed}");
        return p99 <= 0.5 && restBytes == 0 ? 0 : 1;
    }

    sealed class Puller
    {
        readonly HeadlessHost host;
        readonly PullOffPetals_Game game;
        GameObject? held;
        Vector2 from, to;
        public int Pulls, FallingFrames, MostFalling;

        public Puller(HeadlessHost host, PullOffPetals_Game game) { this.host = host; this.game = game; }

        public void Before(int frame)
        {
            int falling = 0;
            foreach (var petal in game.blockDic.Values)
            {
                var drag = petal.GetComponent<PullOffPetals_Drag>()!;
                if (drag.state == 2 && petal.GetComponent<Rigidbody>()!.IsKinematic && drag.isDrop)
                {
                    // At rest under the screen: back on the flower, free again.
                    drag.setNormal();
                    game.canUseHuaBanDic[petal.Name] = petal;
                    game.currPetals--;
                }
                else if (drag.state == 2) falling++;
            }
            if (falling > 0) FallingFrames++;
            MostFalling = Math.Max(MostFalling, falling);
            int phase = frame % Period;
            if (phase == 0)
            {
                held = Free();
                if (held == null) return;
                var cam = Camera.MainOf(host.Engine)!;
                var p = held.Transform.Position;
                var outward = Vector3.Normalize(new Vector3(p.X - PetalScenes.FlowerCentre.X, p.Y - PetalScenes.FlowerCentre.Y, 0));
                from = Flat(cam.WorldToScreenPoint(p));
                to = Flat(cam.WorldToScreenPoint(p + outward * 1.6f));
                host.Press(from);
                Pulls++;
            }
            else if (held != null && phase <= PullFrames) host.MoveTo(Vector2.Lerp(from, to, phase / (float)PullFrames));
            else if (held != null) { host.Release(); held = null; }
        }

        static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

        GameObject? Free()
        {
            foreach (var petal in game.canUseHuaBanDic.Values)
            {
                if (petal.GetComponent<PullOffPetals_Drag>()!.state != 0 || petal.Transform.ChildCount > 0) continue;
                bool aimedAt = false;
                for (int k = 1; k <= PullOffPetals_Game.Petals; k++) aimedAt |= game.Bee(k).InFlight && game.Bee(k).FlightTarget == petal;
                if (!aimedAt) return petal;
            }
            return null;
        }
    }

    static double Measure(string name, HeadlessHost host, int frames, Action<int>? drive, out long bytes)
    {
        var times = new double[frames];
        bytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            drive?.Invoke(i);
            long a = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Engine.Step(HeadlessHost.FrameTime);
            times[i] = sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a;
        }
        double mean = times.Average();
        Array.Sort(times);
        double p99 = times[(int)(frames * 0.99)];
        Console.WriteLine($"{name,-44} frames {frames}  mean {mean:0.000} ms  p99 {p99:0.000} ms  max {times[^1]:0.000} ms  alloc {bytes / (double)frames:0.0} B/frame");
        return p99;
    }
}
