using System.Diagnostics;
using System.Numerics;
using Fidgetorium.Game;
using Fidgetorium.Game.Games.MatchingPairs;

namespace Fidgetorium.CardsBench;

/// <summary>
/// Frame cost of the card level headless at 60 frames a second, time and managed bytes of the engine step alone: the
/// 2 s of the shuffle with all eighteen cards turning and moving (the level is opened again for every shuffle), then
/// play with a tap on a card every 0.3 s, then the cards at rest. Usage: Fidgetorium.CardsBench [shuffles]
/// Exits 1 when a p99 is above 0.5 ms or the rest allocates.
/// </summary>
public static class Program
{
    const string Stage = "{\"Datas\":[{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"8\",\"sence\":\"FindSame\",\"stage\":\"1\",\"icon\":\"\"}]}";
    const string Table = "{\"Datas\":[{\"stage\":\"1\",\"round\":\"1\",\"totalRound\":\"1\",\"totalTime\":\"9999\",\"pairNum\":\"9\"}]}";

    public static int Main(string[] args)
    {
        int shuffles = args.Length > 0 && int.TryParse(args[0], out var n) && n >= 3 ? n : 20;
        using var headless = new HeadlessGame(("stage", Stage), ("findsame", Table));
        var host = headless.Host;
        var shuffle = new Samples();
        for (int i = 0; i <= shuffles; i++)
        {
            var game = Open(host);
            host.Tap(new Vector2(host.Engine.Screen.Width / 2f, host.Engine.Screen.Height / 2f));
            var into = i == 0 ? new Samples() : shuffle; // the first is warm-up
            for (int f = 0; f < 118 && !game.isStart; f++) into.Step(host);
        }
        bool ok = shuffle.Report("cards: shuffle (18 cards turning and moving)", 0.5, null);

        var play = Open(host);
        host.Tap(new Vector2(host.Engine.Screen.Width / 2f, host.Engine.Screen.Height / 2f));
        host.RunUntil(() => play.isStart, 3);
        var taps = new Samples();
        for (int f = 0; f < 1800; f++)
        {
            int tap = f / 18;
            bool down = f % 18 == 0;
            if (down)
            {
                var card = play.fruits[2 * (tap % 9)]; // first copies only: never a pair
                var p = Camera.MainOf(host.Engine)!.WorldToScreenPoint(card.Transform.Position);
                host.Device.PointerPosition = new Vector2(p.X, p.Y);
            }
            host.Device.SetButton(MouseButton.Left, down);
            taps.Step(host);
        }
        ok &= taps.Report("cards: play, a tap every 0.3 s", 0.5, null);
        host.Device.SetButton(MouseButton.Left, false);
        host.RunSeconds(2);
        var rest = new Samples();
        using var trace = args.Contains("trace") ? new AllocTrace() : null;
        for (int f = 0; f < (trace != null ? 60000 : 600); f++) rest.Step(host);
        if (trace != null) foreach (var (type, ticks) in trace.Types) Console.WriteLine($"  allocated at rest: {type} ({ticks} ticks)");
        ok &= rest.Report("cards: at rest in play", 0.5, 0);
        return ok ? 0 : 1;
    }

    static FindSame_Game Open(HeadlessHost host)
    {
        host.Engine.Scenes.LoadImmediately(FindSame_Game.SceneName);
        host.RunSeconds(1.3f); // the round is set up and waits for its first touch
        return FindSame_Game.gameInstane ?? throw new InvalidOperationException("the card level did not open");
    }

    sealed class Samples
    {
        readonly List<double> times = new(70_000); // no growth while measuring
        long bytes;
        readonly Stopwatch sw = new();

        public void Step(HeadlessHost host)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Engine.Step(HeadlessHost.FrameTime);
            times.Add(sw.Elapsed.TotalMilliseconds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - a;
        }

        public bool Report(string name, double p99Limit, long? bytesLimit)
        {
            var sorted = times.Order().ToArray();
            double p99 = sorted[(int)(sorted.Length * 0.99)];
            double perFrame = bytes / (double)sorted.Length;
            Console.WriteLine($"{name,-46} frames {sorted.Length}  mean {sorted.Average():0.000} ms  p99 {p99:0.000} ms  max {sorted[^1]:0.000} ms  alloc {perFrame:0.0} B/frame");
            return p99 <= p99Limit && (bytesLimit == null || perFrame <= bytesLimit);
        }
    }
}
