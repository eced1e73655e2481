namespace Fidgetorium.Engine.Tests.Timing;

/// <summary>The engine's clocks on their own: <see cref="GameTime"/> stepped frame by frame, without an engine.</summary>
public class ClockTests
{
    const double Frame = 1.0 / 60.0;

    /// <summary>Runs one frame of the clock and its fixed steps, as the engine does; returns the steps.</summary>
    static int RunFrame(GameTime time, double seconds)
    {
        time.BeginFrame(seconds);
        int steps = 0;
        while (time.BeginFixedStep()) steps++;
        return steps;
    }

    [Fact]
    public void Game_real_and_fixed_time_stay_exact_over_24_hours_of_frames()
    {
        var time = new GameTime();
        const int frames = 24 * 60 * 60 * 60;
        long steps = 0;
        for (int i = 0; i < frames - 1; i++) steps += RunFrame(time, Frame);
        double before = time.Time;
        steps += RunFrame(time, Frame);

        Assert.Equal(frames, time.FrameCount);
        Assert.Equal(86_400.0, time.Time, 0.001);
        Assert.Equal(86_400.0, time.RealTime, 0.001);
        Assert.Equal(86_400.0, time.FixedTime, 0.001);
        Assert.Equal(86_400 * 50L, steps); // 0.02 s steps
        // The last frame still counts 16.667 ms, read from the accumulated time as from the delta.
        Assert.Equal(1000.0 / 60.0, (time.Time - before) * 1000.0, 0.001);
        Assert.Equal(1000.0 / 60.0, time.DeltaTime * 1000.0, 0.001);
    }

    [Theory]
    // frame seconds, time scale, fixed steps run: a stall counts as 0.1 s, so at most 5 steps of 0.02 s;
    // a 0.1 s frame at 4x speed calls for 20 steps and runs the limit of 16; a short frame runs none.
    [InlineData(0.5, 1f, 5)]
    [InlineData(0.1, 1f, 5)]
    [InlineData(0.1, 4f, 16)]
    [InlineData(0.01, 1f, 0)]
    [InlineData(double.NaN, 1f, 0)]
    [InlineData(-1.0, 1f, 0)]
    public void A_long_frame_is_clamped_and_its_steps_limited(double seconds, float scale, int expectedSteps)
    {
        var time = new GameTime { TimeScale = scale };
        Assert.Equal(expectedSteps, RunFrame(time, seconds));
        double counted = double.IsNaN(seconds) ? 0 : Math.Clamp(seconds, 0, 0.1);
        Assert.Equal(counted, time.RealTime, 1e-9);
        Assert.Equal(counted * scale, time.Time, 1e-6);
    }

    [Fact]
    public void After_a_stall_or_the_step_limit_the_next_frames_do_not_catch_up()
    {
        var time = new GameTime();
        RunFrame(time, 0.5);
        Assert.Equal(0.1, time.FixedTime, 1e-9);
        // 60 ordinary frames after the stall: one second of steps, no burst of the 0.4 s the stall lost.
        int after = 0;
        for (int i = 0; i < 60; i++) after += RunFrame(time, Frame);
        Assert.Equal(50, after);

        time.TimeScale = 4f;
        Assert.Equal(16, RunFrame(time, 0.1)); // 20 due: the 4 over the limit are dropped ...
        Assert.Equal(3, RunFrame(time, Frame)); // ... not carried into the next frame (0.067 s: 3 steps)
    }

    [Theory]
    // At 60 Hz a 0.02 s step falls on every sixth frame's end; at 30 Hz the frames that cross two step
    // boundaries run two steps. Rounding must not move a step that falls exactly on a frame's end.
    [InlineData(60, "011111")]
    [InlineData(30, "122")]
    [InlineData(50, "1")]
    public void Each_frame_runs_the_fixed_steps_its_time_calls_for(int hertz, string pattern)
    {
        var time = new GameTime();
        var seen = new System.Text.StringBuilder();
        for (int i = 0; i < hertz * 60; i++) seen.Append(RunFrame(time, 1.0 / hertz));
        Assert.Equal(string.Concat(Enumerable.Repeat(pattern, hertz * 60 / pattern.Length)), seen.ToString());
    }

    [Fact]
    public void Paused_game_time_stands_still_while_real_time_runs_and_settings_out_of_range_are_refused()
    {
        var time = new GameTime { TimeScale = 0f };
        for (int i = 0; i < 60; i++) Assert.Equal(0, RunFrame(time, Frame));
        Assert.Equal(0.0, time.Time);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(1.0, time.RealTime, 1e-9);
        Assert.Equal((float)Frame, time.UnscaledDeltaTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = float.NaN);
        // A step or a frame limit of no length would make the fixed steps spin or time run backwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => time.FixedDeltaTime = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.MaximumDeltaTime = -0.1);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.FixedDeltaTime = double.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.MaximumFixedStepsPerFrame = 0);
    }
}
