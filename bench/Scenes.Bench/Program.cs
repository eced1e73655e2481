using System.Diagnostics;
using System.Numerics;
using Fidgetorium.Game;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Games.NailHammering;
using Fidgetorium.Game.Shell;

namespace Fidgetorium.ScenesBench;

/// <summary>
/// Every scene at rest, headless at 60 frames a second, with the shipped tables: the menu, the first level of each
/// game (waiting for its first touch, then running after one tap with no more input) and the result screen — managed
/// bytes and gen-0 collections per frame of the engine step, its p99 and mean (and the frames per second that makes). Then the frame that switches a level to its
/// result screen, for a win and a loss, the first time and again. Usage: Fidgetorium.ScenesBench [frames]
/// Exits 1 when a scene at rest allocates or a switch frame is over 8 ms.
/// </summary>
public static class Program
{
    const double SwitchBudgetMs = 8.0;

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n >= 120 ? n : 600;
        using var headless = new HeadlessGame();
        var host = headless.Host;
        var engine = host.Engine;
        bool ok = true;
        // As the game does while its window opens and once its menu is up; a player looks at the menu for that long.
        var pictures = engine.Resources.PrefetchPictures(GameSetup.PictureOrder);
        var sounds = engine.Resources.PrefetchSounds();
        var code = CodeWarmup.Start(CodeWarmup.GameAssemblies());
        while (!pictures.IsCompleted || !sounds.IsCompleted || !code.IsCompleted) Thread.Sleep(1);
        Console.WriteLine($"code warm-up: {code.Methods} methods compiled ahead ({code.Failed} skipped) in {code.Elapsed.TotalMilliseconds:0} ms on its low-priority thread");

        engine.Scenes.LoadImmediately("Comm_Main");
        host.RunSeconds(2f);
        ok &= Rest("menu", host, frames);

        var model = Comm_GlobalModel.gameInstance;
        var firstOfEach = model.FirstLevelOfEachScene(engine.Scenes.Exists);

        foreach (var (level, row) in firstOfEach)
        {
            Play(host, level, row.sence);
            ok &= Rest($"level {level} {row.sence}: waiting", host, frames);
            host.Tap(new Vector2(engine.Screen.Width / 2f, engine.Screen.Height * 0.45f));
            host.RunSeconds(1f);
            // A level whose introduction runs on after the tap (the cards' shuffle) starts its play by itself: rest is after that.
            host.RunUntil(() => engine.Objects.FindObjectOfType<BaseScene>() is not { isStart: false }, 3f);
            if (engine.Scenes.ActiveScene == row.sence) ok &= Rest($"level {level} {row.sence}: after a tap", host, frames);
        }

        if (firstOfEach.FirstOrDefault(e => e.Value.sence == HammerNails_Game.SceneName) is { Value: not null } nails)
            HammerSwinging(host, nails.Key, frames);

        // The popcorn scene of the extras never rests (its machine pops all the time); once its pieces come back to the
        // machine, a frame makes nothing new.
        engine.Scenes.LoadImmediately(Fidgetorium.Game.Games.Popcorn.PopcornScene.Name);
        host.RunSeconds(3f);
        ok &= Rest("popcorn (extras), its machine running", host, frames);

        // The pencil level in play, headless: a finger sweeping right from the pencil, stroke after stroke, the
        // pencil turning, shavings falling and the camera closing in (shavings are made as they drop: not at rest).
        if (firstOfEach.FirstOrDefault(e => e.Value.sence == Fidgetorium.Game.Games.PencilSharpening.SPTouchManager.SceneName) is { Value: not null } pencils)
        {
            Play(host, pencils.Key, pencils.Value.sence);
            ok &= Sharpening(host, frames);
        }

        var (firstLevel, firstRow) = firstOfEach.First();
        foreach (var (what, win) in new[] { ("win, first time", true), ("loss, first time", false), ("win, again", true), ("loss, again", false) })
        {
            Play(host, firstLevel, firstRow.sence);
            ok &= Switch($"{firstRow.sence} to result screen ({what})", host, win);
            host.RunSeconds(2f);
            ok &= Rest($"result screen ({what})", host, frames / 2);
        }
        return ok ? 0 : 1;
    }

    /// <summary>From the menu, plays <paramref name="level"/> as its play button does and lets it settle.</summary>
    static void Play(HeadlessHost host, int level, string scene)
    {
        var engine = host.Engine;
        engine.Scenes.LoadImmediately("Comm_Main");
        host.RunSeconds(0.5f);
        GameUserInfo.instance.level = level;
        Comm_Main_Game.gameInstance!.clickMatch();
        if (!host.RunUntil(() => engine.Scenes.ActiveScene == scene, 10f)) throw new InvalidOperationException($"level {level} did not start");
        host.RunSeconds(2f);
    }

    static bool Rest(string name, HeadlessHost host, int frames)
    {
        var times = new double[frames];
        long bytes = 0;
        int framesAllocating = 0;
        int gen0 = GC.CollectionCount(0);
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Engine.Step(HeadlessHost.FrameTime);
            times[i] = sw.Elapsed.TotalMilliseconds;
            long used = GC.GetAllocatedBytesForCurrentThread() - a;
            bytes += used;
            if (used > 0) framesAllocating++;
        }
        gen0 = GC.CollectionCount(0) - gen0;
        double mean = times.Average();
        Array.Sort(times);
        Console.WriteLine($"{name,-46} p99 {times[(int)(frames * 0.99)],6:0.000} ms  mean {mean,6:0.000} ms ({1000.0 / mean,6:0} frames/s)  alloc {bytes / (double)frames,7:0.0} B/frame ({framesAllocating} of {frames} frames allocate)  gen0 {gen0}");
        return bytes == 0;
    }

    /// <summary>
    /// The nail level while the hammer swings: a tap every 0.3 s on a nail that still stands out until one blow is left
    /// in the round (which is never struck, so the round goes on), then on a bare block; the engine step of each frame
    /// timed, the taps set between frames.
    /// </summary>
    static void HammerSwinging(HeadlessHost host, int level, int frames)
    {
        var engine = host.Engine;
        Play(host, level, HammerNails_Game.SceneName);
        var game = HammerNails_Game.gameInstane ?? throw new InvalidOperationException("the nail level did not start");
        host.Tap(new Vector2(4, engine.Screen.Height * 0.45f));
        host.RunSeconds(0.3f);
        var cam = Camera.MainOf(engine)!;
        var nails = game.ShownNails().ToList();
        var bare = (game.BareSpot() ?? throw new InvalidOperationException("the nail level shows no bare block in clear view")).Transform.Position;
        var times = new double[frames];
        long bytes = 0;
        int swinging = 0, next = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            if (i % 18 == 0)
            {
                // The next nail still standing out, else a knock on the bare block.
                var aim = bare;
                for (int k = 0; k < nails.Count; k++, next++)
                {
                    var nail = nails[next % nails.Count];
                    if (nail.Num <= 1 || game.totalPetals - game.currPetals <= 1) continue;
                    aim = nail.head!.Transform.Position;
                    next++;
                    break;
                }
                var p = cam.WorldToScreenPoint(aim);
                host.Press(new Vector2(p.X, p.Y));
            }
            else if (i % 18 == 1) host.Release();
            if (game.chuizi!.isStart) swinging++;
            long a = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            engine.Step(HeadlessHost.FrameTime);
            times[i] = sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a;
        }
        double mean = times.Average();
        Array.Sort(times);
        if (engine.Scenes.ActiveScene != HammerNails_Game.SceneName) Console.WriteLine($"the nail level ended while the hammer swung ({(Comm_GlobalModel.gameInstance.matchResult ? "won" : Comm_GlobalModel.gameInstance.matchReason)}): the figure below is not of play");
        Console.WriteLine($"{"level " + level + " HammerNails: hammer swinging",-46} p99 {times[(int)(frames * 0.99)],6:0.000} ms  mean {mean,6:0.000} ms  alloc {bytes / (double)frames,7:0.0} B/frame  swinging in {swinging} of {frames} frames, {game.currPetals} blows landed");
    }

    /// <summary>
    /// Times every frame of strokes across the pencil (8 frames moving, then a pause), paced so that four pencils at
    /// most are used up, as <see cref="Rest"/> reports.
    /// </summary>
    static bool Sharpening(HeadlessHost host, int frames)
    {
        var engine = host.Engine;
        var game = Fidgetorium.Game.Games.PencilSharpening.SPTouchManager.gameInstane ?? throw new InvalidOperationException("the pencil level is not running");
        var camera = Camera.MainOf(engine)!;
        var at = camera.WorldToScreenPoint(game.EndPos!.Transform.Position - new Vector3(2f, 0, 0));
        var from = new Vector2(at.X, at.Y);
        var times = new double[frames];
        long bytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            int f = i % Math.Max(9, frames / 36);
            host.Device.PointerPosition = from + new Vector2(f * 22f, 0);
            host.Device.SetButton(MouseButton.Left, f < 8);
            if (f == 0) host.Device.PointerPosition = from;
            if (game.currTime < 10) game.currTime = game.totalTime; // the clock never ends the level here
            long a = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            engine.Step(HeadlessHost.FrameTime);
            times[i] = sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a;
        }
        host.Device.SetButton(MouseButton.Left, false);
        double mean = times.Average();
        Array.Sort(times);
        int lumps = engine.Objects.FindObjectsOfType<Fidgetorium.Game.Games.PencilSharpening.PencilShavings>().Length;
        Console.WriteLine($"{"pencil level: sweeping, shavings falling",-46} p99 {times[(int)(frames * 0.99)],6:0.000} ms  mean {mean,6:0.000} ms ({1000.0 / mean,6:0} frames/s)  alloc {bytes / (double)frames,7:0.0} B/frame  ({game.currNum} pencils used up, {lumps} lumps of shavings on the desk)");
        return game.currNum < game.goalNum;
    }

    /// <summary>Ends the level the way it ends itself and times every frame until the result screen has been up for a few frames.</summary>
    static bool Switch(string name, HeadlessHost host, bool win)
    {
        var engine = host.Engine;
        var level = engine.Objects.FindObjectOfType<BaseScene>() ?? throw new InvalidOperationException("no level running");
        Comm_GlobalModel.gameInstance.matchResult = win;
        level.InvokeMatchEnd();
        double worst = 0;
        int worstAt = -1;
        var sw = new Stopwatch();
        for (int i = 0; i < 8; i++)
        {
            sw.Restart();
            engine.Step(HeadlessHost.FrameTime);
            double ms = sw.Elapsed.TotalMilliseconds;
            if (ms > worst) { worst = ms; worstAt = i; }
        }
        bool up = engine.Scenes.ActiveScene == BaseScene.ResultScene;
        Console.WriteLine($"{name,-46} worst frame {worst,6:0.00} ms (frame {worstAt} after the end){(up ? "" : "  THE RESULT SCREEN DID NOT OPEN")}");
        return up && worst <= SwitchBudgetMs;
    }
}
