using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Kit;

namespace Fidgetorium.Game.Tests;

/// <summary>The countdown bar warns of low time: amber in the last fifth, red in the last tenth, pulsing in the last 5 s.</summary>
public class TimeBarWarningTests
{
    [Theory]
    [InlineData(60, 60, TimeBarWarning.Level.Calm, false)]
    [InlineData(13, 60, TimeBarWarning.Level.Calm, false)]
    [InlineData(12, 60, TimeBarWarning.Level.Amber, false)] // exactly a fifth left
    [InlineData(7, 60, TimeBarWarning.Level.Amber, false)]
    [InlineData(6, 60, TimeBarWarning.Level.Red, false)]    // a tenth
    [InlineData(5, 60, TimeBarWarning.Level.Red, true)]
    [InlineData(0, 60, TimeBarWarning.Level.Red, true)]
    [InlineData(5, 10, TimeBarWarning.Level.Calm, true)]     // a short clock pulses before it turns amber
    [InlineData(0, 0, TimeBarWarning.Level.Calm, false)]
    public void The_warning_follows_the_share_and_the_seconds_left(int left, int total, TimeBarWarning.Level level, bool pulse) =>
        Assert.Equal((level, pulse), TimeBarWarning.For(left, total));

    [Fact]
    public void A_level_bar_turns_amber_then_red_and_pulses_in_its_last_seconds()
    {
        using var rig = BubbleRig.Play(BubbleRig.Table(30, 0));
        rig.WaitForRound();
        rig.StartRound();
        var bar = GameObject.Find(BaseScene.TimeBarName)!;
        var warning = bar.GetComponent<TimeBarWarning>()!;
        var calm = warning.fill!.Sprite;
        Assert.Equal(TimeBarWarning.Level.Calm, warning.State);

        rig.Host.RunSeconds(24.05f); // 6 s left
        Assert.Equal(6, rig.Game.currTime);
        Assert.Equal(TimeBarWarning.Level.Amber, warning.State);
        Assert.NotSame(calm, warning.fill.Sprite);
        Assert.False(warning.Pulsing);
        Assert.Equal(Vector3.One, bar.Transform.LocalScale);

        rig.Host.RunSeconds(1f); // 5 s left: it pulses
        Assert.True(warning.Pulsing);
        var scales = new List<float>();
        for (int i = 0; i < 30; i++) { rig.Host.Step(); scales.Add(bar.Transform.LocalScale.Y); }
        Assert.True(scales.Max() - scales.Min() > 0.15f, "the bar pulses");

        rig.Host.RunSeconds(1.5f); // 3 s left
        Assert.Equal(TimeBarWarning.Level.Red, warning.State);
        Assert.Same(warning.red, warning.fill.Sprite);
    }
}
