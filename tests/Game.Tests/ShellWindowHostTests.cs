/*
 * Runs the shell and the window loop in a real Raylib window and judges them by captured pixels,
 * frame counts and exit codes. The tests share a collection that is not run in parallel, and each
 * begins with NoDisplay, which ends it early where no window can open. The first drives WindowHost
 * frame by frame; the other two hand the window to a WindowLoop, which counts frames, saves a
 * screenshot and returns the exit code. Temporary pictures are deleted in finally blocks.
 */
using Fidgetorium.Engine.Raylib;
using Fidgetorium.Game.Shell;
using Xunit.Abstractions;

namespace Fidgetorium.Game.Tests;

/// <summary>Raylib has one window per process: window tests run one at a time.</summary>
[CollectionDefinition("GameWindow", DisableParallelization = true)]
public sealed class GameWindowCollection { }

/// <summary>
/// The shell in the real window. Needs a display (xvfb-run); without DISPLAY the tests return early and say so.
/// Set SHELL_SCREENSHOT to a file name to keep the picture of the pause panel.
/// </summary>
[Collection("GameWindow")]
public class ShellWindowHostTests
{
    readonly ITestOutputHelper output;
    public ShellWindowHostTests(ITestOutputHelper output) { this.output = output; }

    bool NoDisplay()
    {
        // An empty DISPLAY counts as none. Callers simply return, so such a run is reported as
        // passed, with the note in its output.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        output.WriteLine("skipped: no DISPLAY (run under xvfb-run to open the window)");
        return true;
    }

    [Fact]
    public void The_pause_panel_dims_the_level_and_shows_its_card()
    {
        if (NoDisplay()) return;
        using var game = new ShellGame().Playing();
        // Declared after the game, so it is disposed first, while the engine it draws still
        // exists.
        using var window = new WindowHost(game.Engine, new WindowHostOptions { Width = 540, Height = 960, VSync = false, NoAudio = true });
        window.RunFrame();
        // The unpaused level is the reference for the dimming check, so it must be captured before
        // Pause.
        var before = window.CaptureFrame();

        game.Shell.Pause();
        for (int i = 0; i < 20; i++) window.RunFrame();
        var paused = window.CaptureFrame();
        string? keep = Environment.GetEnvironmentVariable("SHELL_SCREENSHOT");
        if (!string.IsNullOrEmpty(keep)) { paused.SavePng(keep); output.WriteLine($"saved {keep}"); }

        // A corner of the level goes darker; the middle of the card is the cream panel.
        var corner = (x: 20, y: paused.Height - 20);
        // Dimming must take away more than 40 percent: a corner summing to 300 before has to fall
        // below 180.
        Assert.True(Brightness(paused.At(corner.x, corner.y)) < Brightness(before.At(corner.x, corner.y)) * 0.6f);
        var card = paused.At(paused.Width / 2 + 150, paused.Height / 2 + 50);
        Assert.True(card.R > 230 && card.G > 225 && card.B > 200, $"card colour {card}");
        Assert.True(paused.DistinctColours(64) >= 64);
        Assert.Empty(game.Driver.Faults);
    }

    [Fact]
    public void A_level_started_past_the_menu_is_shot_on_its_own_kth_frame()
    {
        if (NoDisplay()) return;
        const int frames = 5;
        string shot = Path.Combine(Path.GetTempPath(), $"fidgetorium-level-{Guid.NewGuid():N}.png");
        using var game = new ShellGame();
        using var window = new WindowHost(game.Engine, new WindowHostOptions { Width = 270, Height = 480, VSync = false, NoAudio = true });
        // With the budget held, frames drawn before StartFrameBudget do not use up the five.
        var loop = new WindowLoop(window, holdFrameBudget: true) { Frames = frames, ScreenshotPath = shot, Output = TextWriter.Null };
        int startedAt = -1;
        // Must be set up before the loop runs, because the level starts inside it. The frame
        // number noted here is the base for the count below.
        game.Shell.PlayLevelFromMenu(() => { startedAt = window.FrameCount; loop.StartFrameBudget(); });
        game.Engine.Scenes.LoadImmediately("Comm_Main");

        try
        {
            Assert.Equal(0, loop.Run());
            Assert.True(startedAt > 0, "the level started after the menu's first frame");
            // Exactly five frames follow the start: a level started at frame 2 would end the run
            // at frame 7.
            Assert.Equal(frames, window.FrameCount - startedAt);
            Assert.True(File.Exists(shot));
            Assert.Equal(ShellGame.Level1, game.Driver.ActiveScene);
            Assert.False(game.Model.isMain);
        }
        finally { File.Delete(shot); }
    }

    [Fact]
    public void A_scripted_run_refuses_a_blank_frame_with_exit_code_3_and_prints_its_stats()
    {
        if (NoDisplay()) return;
        string shot = Path.Combine(Path.GetTempPath(), $"fidgetorium-blank-{Guid.NewGuid():N}.png");
        using var engine = new GameEngine(); // nothing to draw
        using var window = new WindowHost(engine, new WindowHostOptions { Width = 270, Height = 480, VSync = false, NoAudio = true });
        var said = new StringWriter();
        // Output and errors go to one writer, so a message is found whichever of the two it was
        // sent to.
        var loop = new WindowLoop(window) { Frames = 4, ScreenshotPath = shot, PrintStats = true, Output = said, Errors = said };
        try
        {
            Assert.Equal(3, loop.Run());
            Assert.Equal(4, window.FrameCount);
            Assert.True(File.Exists(shot), "the blank frame is still saved to look at");
            Assert.Contains("the frame is blank", said.ToString());
            Assert.DoesNotContain("frame interval", said.ToString()); // a refused run stops at once
        }
        finally { File.Delete(shot); }

        // The second loop uses the same window, whose frame count carries on: 4 + 5 = 9. It sets
        // no screenshot path, and the blank frames no longer fail the run.
        var counted = new WindowLoop(window) { Frames = 5, PrintStats = true, Output = said };
        Assert.Equal(0, counted.Run()); // frames without a screenshot: run them and end
        Assert.Equal(9, window.FrameCount);
        Assert.Contains("frame interval", said.ToString());
        Assert.Contains("present", said.ToString());
    }

    /// <summary>
    /// Plain sum of the three channels with alpha left out; enough to compare two captures of the
    /// same spot.
    /// </summary>
    static float Brightness(Color32 c) => c.R + c.G + c.B;
}
