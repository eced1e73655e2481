using Fidgetorium.Engine.Raylib;

namespace Fidgetorium.Engine.Tests.Rendering;

public class FramePacerTests
{
    /// <summary>A clock in microseconds that only moves when the pacer sleeps (a sleep of 0 is a 50 µs spin).</summary>
    sealed class FakeClock
    {
        public long Now;
        public readonly List<int> Sleeps = new();
        public FramePacer Pacer(double hz)
        {
            var p = new FramePacer(() => Now, 1_000_000, ms => { Sleeps.Add(ms); Now += ms == 0 ? 50 : ms * 1000L; }) { RefreshHz = hz };
            return p;
        }
        public void Work(double ms) => Now += (long)(ms * 1000);
    }

    [Theory]
    // interval of every frame, refresh rate, whether the cap engages
    [InlineData(7.4, 60, true)]    // ~135 fps on a 60 Hz display: vsync ignored
    [InlineData(16.7, 60, false)]  // the display holds the frames back
    [InlineData(30.0, 60, false)]  // a slow scene is slow, not fast
    [InlineData(7.0, 144, false)]  // 144 Hz display honouring vsync
    [InlineData(3.0, 144, true)]
    [InlineData(15.5, 60, false)]  // within the jitter of a 60 Hz display
    public void The_cap_engages_only_when_frames_come_clearly_faster_than_the_display(double intervalMs, double hz, bool caps)
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer(hz);
        for (int i = 0; i < FramePacer.Window * 2; i++) { clock.Work(intervalMs); pacer.AfterPresent(intervalMs); if (pacer.Capping) break; }
        Assert.Equal(caps, pacer.Capping);
        if (!caps) Assert.Empty(clock.Sleeps);
    }

    [Fact]
    public void A_few_fast_frames_among_slow_ones_do_not_engage_it()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer(60);
        for (int i = 0; i < 300; i++) pacer.AfterPresent(i % 3 == 0 ? 5 : 17); // a third short
        Assert.False(pacer.Capping);
    }

    [Fact]
    public void Once_capping_frames_start_one_refresh_period_apart_sleeping_most_of_the_wait()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer(60);
        for (int i = 0; i < FramePacer.Window; i++) pacer.AfterPresent(2);
        Assert.True(pacer.Capping);

        var starts = new List<long>();
        for (int i = 0; i < 20; i++)
        {
            starts.Add(clock.Now);
            clock.Work(3); // the frame's own work
            pacer.AfterPresent(17);
        }
        for (int i = 1; i < starts.Count; i++)
            Assert.InRange(starts[i] - starts[i - 1], 16_600, 16_800);
        Assert.Contains(clock.Sleeps, ms => ms >= 10); // slept, not spun, through most of the 13 ms
        Assert.True(clock.Sleeps.Count(ms => ms == 0) < 20 * 40, "the spin stays short");
    }

    [Fact]
    public void A_late_frame_starts_a_new_cadence_instead_of_rushing_to_catch_up()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer(60);
        for (int i = 0; i < FramePacer.Window; i++) pacer.AfterPresent(2);
        pacer.AfterPresent(2);
        clock.Work(100); // a hitch of six frames
        pacer.AfterPresent(100);
        long after = clock.Now;
        clock.Work(1);
        pacer.AfterPresent(17);
        Assert.InRange(clock.Now - after, 16_600, 16_800); // the next frame waits a full period again
    }

    [Fact]
    public void Switched_off_it_never_waits()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer(60);
        pacer.Enabled = false;
        for (int i = 0; i < 200; i++) pacer.AfterPresent(1);
        Assert.False(pacer.Capping);
        Assert.Empty(clock.Sleeps);
    }
}
