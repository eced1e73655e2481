using System.Diagnostics;
using System.Numerics;
using Fidgetorium.Game;
using Fidgetorium.Game.Games.DiceRolling;
using Fidgetorium.Game.Games.IronBall;

namespace Fidgetorium.TiltBench;

/// <summary>
/// Frame cost of the two tilt levels, headless at 60 frames a second: the dice while a shake every second keeps
/// them tumbling, and the maze while the tilt turns in circles and the ball rolls and knocks on the planks.
/// Time and managed bytes of the engine step alone. Usage: Fidgetorium.TiltBench [frames]
/// Exits 1 when a scene's mean frame is above 1 ms.
/// </summary>
public static class Program
{
    const string DiceStage = "{\"Datas\":[{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"9\",\"sence\":\"RollDice\",\"stage\":\"1\",\"icon\":\"\"}]}";
    const string DiceTable = "{\"Datas\":[{\"stage\":\"1\",\"round\":\"1\",\"totalRound\":\"1\",\"totalTime\":\"9999\",\"playType\":\"1\",\"m\":\"17\",\"n\":\"0\"}]}";
    const string MazeStage = "{\"Datas\":[{\"open\":\"1\",\"id\":\"1\",\"gameType\":\"10\",\"sence\":\"GuildingIronBall\",\"stage\":\"1\",\"icon\":\"\"}]}";

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n >= 300 ? n : 3000;
        bool ok = true;
        ok &= Run("dice: shaken every second", DiceStage, ("rolldice", DiceTable), RollDice_Game.SceneName, frames, (host, i) =>
        {
            if (i % 60 == 0) host.Shake();
        }, () => RollDice_Game.gameInstane?.isStart == true);
        ok &= Run("maze: ball rolling in circles", MazeStage, ("guildingironball", MazeTable()), GuildingIronBall_Game.SceneName, frames, (host, i) =>
        {
            float a = i / 60f * 2.2f;
            host.Tilt(new Vector3(0.7f * MathF.Cos(a), 0.7f * MathF.Sin(a), -0.7f));
        }, () => GuildingIronBall_Game.gameInstane?.isStart == true);
        return ok ? 0 : 1;
    }

    /// <summary>An open field in the middle of the board with walls around: the ball rolls and knocks, nothing ends the round.</summary>
    static string MazeTable()
    {
        var open = new List<string>();
        for (int c = 1; c <= 126; c++)
        {
            int col = (c - 1) % 9, row = (c - 1) / 9;
            if (col is >= 1 and <= 7 && row is >= 2 and <= 11 && c != 48 && c != 126) open.Add("\"" + c + "\"");
        }
        return "{\"Datas\":[{\"stage\":\"1\",\"round\":\"1\",\"totalRound\":\"1\",\"totalTime\":\"9999\",\"playType\":\"2\",\"startNum\":\"48\",\"endNum\":\"126\"," +
            "\"blankNums\":[" + string.Join(",", open) + "],\"redNums\":[]}]}";
    }

    static bool Run(string name, string stage, (string File, string Text) table, string scene, int frames, Action<HeadlessHost, int> drive, Func<bool> started)
    {
        using var headless = new HeadlessGame(("stage", stage), table);
        var host = headless.Host;
        host.Engine.Scenes.LoadImmediately(scene);
        host.RunSeconds(1.6f); // the round is built and waits for its first touch
        host.Tap(new Vector2(host.Engine.Screen.Width / 2f, host.Engine.Screen.Height / 2f));
        host.RunSeconds(1.2f);
        if (!started()) throw new InvalidOperationException(name + ": the round did not start");

        Measure(name + " (warm-up)", host, frames / 3, drive);
        double mean = Measure(name, host, frames, drive);
        return mean <= 1.0;
    }

    static double Measure(string name, HeadlessHost host, int frames, Action<HeadlessHost, int> drive)
    {
        var times = new double[frames];
        long bytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            drive(host, i);
            long a = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Engine.Step(HeadlessHost.FrameTime);
            times[i] = sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a;
        }
        double mean = times.Average();
        Array.Sort(times);
        Console.WriteLine($"{name,-40} frames {frames}  mean {mean:0.000} ms  p99 {times[(int)(frames * 0.99)]:0.000} ms  max {times[^1]:0.000} ms  alloc {bytes / (double)frames:0.0} B/frame");
        return mean;
    }
}
