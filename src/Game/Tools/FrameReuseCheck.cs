/*
 * Takes the window through the menu, the popcorn scene, the first level of each game and the
 * result screen, comparing captured frames with their full redraws. Run moves between scenes with
 * FrameBenchmark's helpers and hands each one to its local function Check, which warms up,
 * captures, tallies and prints. Where PlayDrive has a drive for a scene, CheckPlay measures the
 * level a second time under scripted input. Pixel mismatches add up in one counter and navigation
 * failures in a fault list, and both decide the exit code.
 */
using System.Globalization;
using Fidgetorium.Engine.Raylib;
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Scenes;
using Fidgetorium.Game.Shell;

namespace Fidgetorium.Game.Tools;

/// <summary>
/// Proves in the window that reusing frames changes no pixel: the menu, the first level of every game and the
/// result screen run as a player leaves them, and every frame that was shown again or redrawn only in part is
/// compared with the same frame drawn again in full. Prints, scene by scene, how the frames were produced and
/// how many differed; exits 1 when any pixel did.
/// </summary>
public static class FrameReuseCheck
{
    /// <summary>
    /// Frames run without comparison before a scene is measured, so its first frames stay out of
    /// the tallies.
    /// </summary>
    const int WarmupFrames = 30;

    /// <summary>
    /// Returns 0 only when no frame differed and no fault was recorded: a scene that failed to open
    /// gives 1 even if all compared pixels matched. Frame reuse stays switched on in the host
    /// afterwards.
    /// </summary>
    public static int Run(WindowHost host, int frames)
    {
        var engine = host.Engine;
        var faults = new List<string>();
        host.FrameReuse = true;
        int differing = 0;
        var c = CultureInfo.InvariantCulture;

        void Check(string name, Action? beforeFrame = null)
        {
            // The callback comes before the frame because a drive sets the input which that frame
            // then reads.
            for (int i = 0; i < WarmupFrames; i++) { beforeFrame?.Invoke(); host.RunFrame(); }
            int full = 0, partial = 0, reused = 0, bad = 0;
            long worst = 0;
            // Closing the window ends the loop early, so the printed counts can add up to less
            // than the frames asked for.
            for (int i = 0; i < frames && !WindowHost.ShouldClose; i++)
            {
                beforeFrame?.Invoke();
                var (shown, redrawn) = host.CaptureFrameAndFullRedraw();
                switch (host.Renderer.Stats.LastDrawing)
                {
                    case Engine.Rendering.FrameDrawing.Reused: reused++; break;
                    case Engine.Rendering.FrameDrawing.Partial: partial++; break;
                    default: full++; break;
                }
                // Fully drawn frames are compared too, not just reused and partial ones.
                long diff = Differing(shown, redrawn);
                if (diff > 0) { bad++; worst = Math.Max(worst, diff); }
                // bad has just been raised, so 1 means the scene's first mismatch; later ones are
                // only counted, which keeps it to one pair of images a scene.
                if (diff > 0 && bad == 1)
                {
                    string keep = Path.Combine(Path.GetTempPath(), $"fidgetorium-reuse-{name.Replace(' ', '-')}");
                    shown.SavePng(keep + "-shown.png");
                    redrawn.SavePng(keep + "-full.png");
                    Console.WriteLine($"  first differing frame kept as {keep}-shown.png and -full.png; differing pixels within {Box(shown, redrawn)} (x, y from the top)");
                }
            }
            differing += bad;
            Console.WriteLine(string.Create(c, $"{name,-34} full {full,4}  partial {partial,4}  reused {reused,4}  differing {bad,4}{(bad > 0 ? $" (up to {worst} pixels)" : "")}"));
        }

        engine.Resources.PrefetchSounds();
        engine.Scenes.LoadImmediately(GameScenes.Start);
        FrameBenchmark.Settle(host, () => Comm_Main_Game.gameInstance != null);
        Check("menu");
        if (FrameBenchmark.Extras(host, open: true))
        {
            Check("popcorn (extras)");
            if (!FrameBenchmark.Extras(host, open: false)) faults.Add("the menu did not come back from the popcorn scene");
        }
        else faults.Add("the popcorn scene did not open");
        var model = Comm_GlobalModel.gameInstance;
        var firstOfEach = model.FirstLevelOfEachScene(engine.Scenes.Exists);
        foreach (var (level, row) in firstOfEach)
        {
            // The way the frame benchmark goes to a level: back through the menu, as a player does.
            if (!FrameBenchmark.Play(host, level, row.sence, faults)) continue;
            Check($"level {level} {row.sence}");
            if (PlayDrive.For(row.sence) is { } drive) CheckPlay($"level {level} {row.sence} in play", drive);
        }
        // Played as the frame benchmark plays it: trails, particles and breaking pieces redrawn in part.
        void CheckPlay(string name, PlayDrive drive)
        {
            var device = new ScriptedOverDevice(host.Input);
            engine.Input.Device = device;
            try
            {
                // The drive paces itself over more frames than Check uses: with 600 frames it gets
                // 660, while warm-up and measuring take 630, so its pacing does not run out during
                // the comparison.
                drive.Begin(engine, device.Script, 2 * WarmupFrames + frames);
                int f = 0;
                // Frames spent starting the round are not compared. The counter f carries on into
                // Check, so the first warm-up frame is the drive's play frame 0.
                while (!drive.Playing && f < FrameBenchmark.StartFrameLimit && !WindowHost.ShouldClose) { drive.Before(f++); host.RunFrame(); }
                if (!drive.Playing) { faults.Add($"{name}: the round did not start"); return; }
                Check(name, () => drive.Before(f++));
            }
            catch (InvalidOperationException ex) { faults.Add($"{name}: the drive cannot play this level: {ex.Message}"); }
            finally
            {
                // Runs after the early return and the caught exception as well; without it the
                // next scene would still read the script instead of the window's devices.
                device.Script.ReleaseAll();
                engine.Input.Device = host.Input;
            }
        }

        var (firstLevel, firstRow) = firstOfEach.First();
        if (FrameBenchmark.Play(host, firstLevel, firstRow.sence, faults))
        {
            model.matchResult = true;
            engine.Objects.FindObjectOfType<BaseScene>()?.InvokeMatchEnd();
            if (FrameBenchmark.Settle(host, () => engine.Scenes.ActiveScene == BaseScene.ResultScene)) Check("result screen (win)");
            else faults.Add("the result screen did not open");
        }
        foreach (var f in faults) Console.Error.WriteLine($"fault: {f}");
        Console.WriteLine(differing == 0 ? "every frame matched its full redraw" : $"{differing} frames differed from their full redraw");
        return differing == 0 && faults.Count == 0 ? 0 : 1;
    }

    static long Differing(CapturedFrame a, CapturedFrame b)
    {
        // Frames of different sizes count as differing in all of the first one's pixels: 1280 by
        // 720 gives 921600. The cast makes the multiplication 64-bit.
        if (a.Width != b.Width || a.Height != b.Height) return (long)a.Width * a.Height;
        long n = 0;
        var pa = a.Pixels; var pb = b.Pixels;
        for (int i = 0; i < pa.Length; i++) if (!pa[i].Equals(pb[i])) n++;
        return n;
    }

    /// <summary>
    /// Gives the inclusive bounds of the differing pixels: mismatches at (3, 5) and (10, 2) give
    /// "3..10, 2..5". x1 still at -1 means none was found.
    /// </summary>
    static string Box(CapturedFrame a, CapturedFrame b)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (!a.At(x, y).Equals(b.At(x, y))) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        return x1 < 0 ? "nothing" : $"{x0}..{x1}, {y0}..{y1}";
    }
}
