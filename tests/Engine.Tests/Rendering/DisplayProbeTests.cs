/*
 * Checks DisplayProbe.Available by passing it a lookup function for environment variables, so each
 * test decides which DISPLAY the probe sees.
 */
using Fidgetorium.Engine.Raylib;

namespace Fidgetorium.Engine.Tests.Rendering;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":31999")] // nothing answers there
    public void No_or_an_unreachable_display_is_no_display(string? display)
    {
        // On Windows and macOS the test passes without checking anything, since DISPLAY names an X
        // server.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        Assert.False(DisplayProbe.Available(name => name == "DISPLAY" ? display : null));
    }

    [Fact]
    public void The_display_the_tests_run_under_is_found()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return; // runs under xvfb-run, like the window tests
        Assert.True(DisplayProbe.Available(name => name == "DISPLAY" ? display : null));
    }
}
