using Fidgetorium.Game;

namespace Fidgetorium.Game.Tests;

public class CommandLineTests
{
    [Fact]
    public void Reads_every_option()
    {
        var o = CommandLine.Parse(new[] { "--scene", "sandbox", "--settings-dir", "/tmp/x", "--screenshot", "a.png", "--frames", "12", "--stats" }, out var err);
        Assert.Null(err);
        Assert.Equal("sandbox", o.Scene);
        Assert.Equal("/tmp/x", o.SettingsDir);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal(12, o.Frames);
        Assert.True(o.Stats);
        Assert.False(o.ResetProgress);
        Assert.Null(o.Level);
    }

    [Theory]
    [InlineData(new[] { "--level", "1" }, 1, false)]
    [InlineData(new[] { "--level", "27", "--reset-progress" }, 27, true)]
    [InlineData(new[] { "--reset-progress", "--screenshot", "a.png", "--level", "3" }, 3, true)]
    [InlineData(new[] { "--reset-progress" }, null, true)]
    public void Reads_the_level_and_the_progress_reset(string[] args, int? level, bool reset)
    {
        var o = CommandLine.Parse(args, out var err);
        Assert.Null(err);
        Assert.Equal(level, o.Level);
        Assert.Equal(reset, o.ResetProgress);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", null)]
    [InlineData("--screenshot", null)]
    [InlineData("--settings-dir", null)]
    [InlineData("--bogus", null)]
    [InlineData("--size", "540")]
    [InlineData("--size", "axb")]
    [InlineData("--level", "0")]
    [InlineData("--level", "-2")]
    [InlineData("--level", "+2")]
    [InlineData("--level", "1.5")]
    [InlineData("--level", "two")]
    [InlineData("--level", "99999999999")]
    [InlineData("--level", null)]
    public void Bad_options_are_reported_not_guessed(string option, string? value)
    {
        var args = value == null ? new[] { option } : new[] { option, value };
        CommandLine.Parse(args, out var err);
        Assert.NotNull(err);
        Assert.Contains(option, err);
    }

    [Theory]
    [InlineData(new[] { "--msaa", "off" }, Shell.AntiAliasingMode.Off)]
    [InlineData(new[] { "--msaa", "2" }, Shell.AntiAliasingMode.X2)]
    [InlineData(new[] { "--msaa", "4x" }, Shell.AntiAliasingMode.X4)]
    [InlineData(new[] { "--msaa", "AUTO" }, Shell.AntiAliasingMode.Auto)]
    [InlineData(new string[0], null)]
    public void Reads_the_anti_aliasing_for_the_run(string[] args, Shell.AntiAliasingMode? mode)
    {
        var o = CommandLine.Parse(args, out var err);
        Assert.Null(err);
        Assert.Equal(mode, o.Msaa);
    }

    [Theory]
    [InlineData("8")]
    [InlineData("on")]
    [InlineData(null)]
    public void A_bad_anti_aliasing_is_reported(string? value)
    {
        CommandLine.Parse(value == null ? new[] { "--msaa" } : new[] { "--msaa", value }, out var err);
        Assert.NotNull(err);
        Assert.Contains("--msaa", err);
    }

    [Fact]
    public void Frames_without_a_screenshot_are_kept_so_the_run_ends_after_them()
    {
        var o = CommandLine.Parse(new[] { "--frames", "30", "--stats", "--bench-frames" }, out var err);
        Assert.Null(err);
        Assert.Equal(30, o.Frames);
        Assert.True(o.BenchFrames);
        Assert.Null(CommandLine.Parse(Array.Empty<string>(), out _).Frames); // no count: run until closed
    }

    [Fact]
    public void A_level_cannot_be_combined_with_another_start_scene()
    {
        CommandLine.Parse(new[] { "--level", "2", "--scene", "sandbox" }, out var err);
        Assert.NotNull(err);
    }
}
