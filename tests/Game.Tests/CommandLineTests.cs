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
    public void Bad_options_are_reported_not_guessed(string option, string? value)
    {
        var args = value == null ? new[] { option } : new[] { option, value };
        CommandLine.Parse(args, out var err);
        Assert.NotNull(err);
    }
}
