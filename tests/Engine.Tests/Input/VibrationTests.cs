
/*
 * Checks that one Vibrate call starts both a device rumble and a decaying screen shake, and that
 * the enabled switch governs both. Vibrate is called from a component's Update in one test and
 * directly in the other. Counters on the input and the fake device show how many calls got
 * through.
 */
namespace Fidgetorium.Engine.Tests;

public class VibrationTests
{
    public class Buzzer : Component
    {
        public bool Buzz;
        protected internal override void Update()
        {
            // Clearing the flag makes one request per set flag; otherwise each frame would restart
            // the shake and raise the counts.
            if (Buzz) { Engine.Input.Vibrate(0.25f); Buzz = false; }
        }
    }

    [Fact]
    public void Vibrating_shakes_the_screen_rumbles_and_decays_to_nothing()
    {
        using var host = Hosts.New();
        var input = host.Engine.Input;
        var buzzer = new GameObject("b").AddComponent<Buzzer>();
        buzzer.Buzz = true;
        host.Step();
        Assert.Equal(1, input.VibrationCount);
        Assert.Equal(1, host.Device.RumbleCount);
        Assert.Equal(0.25f, host.Device.LastRumbleSeconds);

        float largest = 0;
        // Samples ten frames, about 0.17 s of the 0.25 s shake, and keeps the peak because a
        // single frame's offset may be small.
        for (int i = 0; i < 10; i++)
        {
            largest = MathF.Max(largest, input.ScreenShakeOffset.Length());
            host.Step();
        }
        Assert.True(largest > 1f, $"largest offset {largest}");
        host.RunSeconds(0.2f);
        Assert.Equal(Vector2.Zero, input.ScreenShakeOffset);
    }

    [Fact]
    public void Switched_off_nothing_happens_and_a_shake_under_way_stops()
    {
        using var host = Hosts.New();
        var input = host.Engine.Input;
        input.Vibrate();
        host.Step();
        // The offset must be zero straight away, with no frame in between.
        input.VibrationEnabled = false;
        Assert.Equal(Vector2.Zero, input.ScreenShakeOffset);

        // A call made while switched off is not counted, so the total stays 1 and the next enabled
        // call makes it 2.
        input.Vibrate();
        host.Step(5);
        Assert.Equal(1, input.VibrationCount);
        Assert.Equal(1, host.Device.RumbleCount);
        Assert.Equal(Vector2.Zero, input.ScreenShakeOffset);

        input.VibrationEnabled = true;
        input.Vibrate(0.1f);
        Assert.Equal(2, input.VibrationCount);
    }
}
