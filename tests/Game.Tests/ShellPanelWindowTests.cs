using Fidgetorium.Engine;
using Fidgetorium.Engine.Raylib;
using Xunit.Abstractions;

namespace Fidgetorium.Game.Tests;

/// <summary>Raylib has one window per process: window tests run one at a time.</summary>
[CollectionDefinition("GameWindow", DisableParallelization = true)]
public sealed class GameWindowCollection { }

/// <summary>
/// The pause panel drawn in the real window. Needs a display (xvfb-run); without DISPLAY the test returns early and
/// says so. Set SHELL_SCREENSHOT to a file name to keep the picture.
/// </summary>
[Collection("GameWindow")]
public class ShellPanelWindowTests
{
    readonly ITestOutputHelper output;
    public ShellPanelWindowTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void The_pause_panel_dims_the_level_and_shows_its_card()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("skipped: no DISPLAY (run under xvfb-run to open the window)");
            return;
        }
        using var game = new ShellGame().Playing();
        using var window = new WindowHost(game.Engine, new WindowHostOptions { Width = 540, Height = 960, VSync = false, NoAudio = true });
        window.RunFrame();
        var before = window.CaptureFrame();

        game.Shell.Pause();
        for (int i = 0; i < 20; i++) window.RunFrame();
        var paused = window.CaptureFrame();
        string? keep = Environment.GetEnvironmentVariable("SHELL_SCREENSHOT");
        if (!string.IsNullOrEmpty(keep)) { paused.SavePng(keep); output.WriteLine($"saved {keep}"); }

        // A corner of the level goes darker; the middle of the card is the cream panel.
        var corner = (x: 20, y: paused.Height - 20);
        Assert.True(Brightness(paused.At(corner.x, corner.y)) < Brightness(before.At(corner.x, corner.y)) * 0.6f);
        var card = paused.At(paused.Width / 2 + 150, paused.Height / 2 + 50);
        Assert.True(card.R > 230 && card.G > 225 && card.B > 200, $"card colour {card}");
        Assert.True(paused.DistinctColours(64) >= 64);
        Assert.Empty(game.Driver.Faults);
    }

    static float Brightness(Color32 c) => c.R + c.G + c.B;
}
