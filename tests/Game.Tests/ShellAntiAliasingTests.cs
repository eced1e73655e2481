/*
 * Feeds AntiAliasing invented frame times on an invented clock, so many seconds are judged without
 * waiting and with the same result on any machine. Observe takes the frame's interval in
 * milliseconds, the time in seconds and the budget in milliseconds, and returns true when the
 * sample count has just changed. The tests follow auto from 4 samples to 2 to 0, check what it
 * leaves in the settings store and show which slow frames it must forgive. The last test stands
 * apart and covers the number texts of ConfigNumber.
 */
using Fidgetorium.Game.Framework;
using Fidgetorium.Game.Shell;

namespace Fidgetorium.Game.Tests;

public class ShellAntiAliasingTests
{
    /// <summary>
    /// About 16.67 ms for each frame.
    /// </summary>
    const double Budget = 1000.0 / 60; // a 60 Hz display

    /// <summary>Feeds <paramref name="seconds"/> of frames of <paramref name="intervalMs"/> each, from <paramref name="start"/>; the samples after each change.</summary>
    static List<int> Feed(AntiAliasing aa, double intervalMs, double seconds, double start = 0)
    {
        var changes = new List<int>();
        // The clock moves on by the same interval that is reported, turned from milliseconds into
        // seconds: 30 ms for 10 s makes about 334 frames.
        for (double t = start; t < start + seconds; t += intervalMs / 1000)
            if (aa.Observe(intervalMs, t, Budget)) changes.Add(aa.Samples);
        return changes;
    }

    [Theory]
    // stored choice, samples at start
    [InlineData(null, 4)]
    [InlineData("auto", 4)]
    [InlineData("off", 0)]
    [InlineData("2", 2)]
    [InlineData("4x", 4)]
    [InlineData("garbage", 4)] // a damaged value is auto
    public void The_stored_choice_sets_the_samples_at_start(string? stored, int samples)
    {
        var store = new MemorySettingsStore();
        // For null the key stays unset, which is the case of a first start.
        if (stored != null) store.SetString(AntiAliasing.Key, stored);
        Assert.Equal(samples, new AntiAliasing(store).Samples);
    }

    [Fact]
    public void Auto_steps_down_once_per_full_window_of_late_frames_and_never_back_up()
    {
        var store = new MemorySettingsStore();
        var aa = new AntiAliasing(store);
        Assert.Equal(new[] { 2, 0 }, Feed(aa, 30, 10));        // 30 ms frames on a 16.7 ms budget
        Assert.Equal(0, aa.Samples);
        // Starts at 10 because the clock must carry on from the first feed; going back to 0 would
        // upset the windows.
        Assert.Empty(Feed(aa, 5, 20, start: 10));              // fast again: it stays off
        Assert.Equal("0", store.GetString(AntiAliasing.AutoKey, ""));
    }

    [Fact]
    public void Each_drop_waits_for_a_settled_full_window_of_frames_at_the_samples_it_judges()
    {
        var aa = new AntiAliasing(new MemorySettingsStore());
        var times = new List<double>();
        for (double t = 0; t < 10; t += 0.03)
            if (aa.Observe(30, t, Budget)) times.Add(t);
        Assert.Equal(2, times.Count);
        double least = AntiAliasing.SettleSeconds + AntiAliasing.WindowSeconds;
        // The earliest drop needs the settling time plus a full window. The upper bound adds one
        // check interval, as the judgement is only made now and then, and 0.05 s for the 30 ms
        // frame steps.
        Assert.InRange(times[0], least, least + AntiAliasing.CheckEverySeconds + 0.05);
        // The same bounds, measured from the first drop, show that settling and window begin anew
        // after each change.
        Assert.InRange(times[1] - times[0], least, least + AntiAliasing.CheckEverySeconds + 0.05);
    }

    /// <summary>
    /// 19.0 ms is some 2.3 ms over the budget and still must not count as late.
    /// </summary>
    [Theory]
    [InlineData(16.7)] // frames that make their slot
    [InlineData(19.0)] // jitter within the slack
    public void Frames_within_the_budget_keep_four_samples(double intervalMs)
    {
        var aa = new AntiAliasing(new MemorySettingsStore());
        Assert.Empty(Feed(aa, intervalMs, 20));
        Assert.Equal(4, aa.Samples);
    }

    [Fact]
    public void A_single_hitch_in_two_seconds_is_not_a_slow_machine()
    {
        var aa = new AntiAliasing(new MemorySettingsStore());
        bool changed = false;
        int i = 0;
        for (double t = 0; t < 20; t += 0.0167, i++)
            changed |= aa.Observe(i % 150 == 0 ? 120 : 16.7, t, Budget); // one 120 ms frame every 2.5 s
        // 150 frames of 16.7 ms make 2.5 s, so no two hitches fall within two seconds of each
        // other.
        Assert.False(changed);
    }

    [Fact]
    public void The_slow_frames_of_a_scene_being_built_are_not_held_against_it()
    {
        var aa = new AntiAliasing(new MemorySettingsStore());
        bool changed = false;
        double t = 0;
        for (int scene = 0; scene < 10; scene++)
        {
            // Each round lasts about 2.8 s, 0.3 s slow and 2.5 s smooth. Restart begins the
            // settling time again, so the three 100 ms frames fall into it and are not judged.
            aa.Restart(); // a scene was built: three slow frames of uploads follow
            for (int i = 0; i < 3; i++, t += 0.1) changed |= aa.Observe(100, t, Budget);
            for (int i = 0; i < 150; i++, t += 0.0167) changed |= aa.Observe(16.7, t, Budget);
        }
        Assert.False(changed);
        Assert.Equal(4, aa.Samples);
    }

    [Fact]
    public void The_next_start_begins_where_auto_ended_and_a_fixed_choice_never_changes()
    {
        var store = new MemorySettingsStore();
        var first = new AntiAliasing(store);
        // Three seconds of late frames are enough for one drop, from 4 to 2, but not for the
        // second.
        Feed(first, 30, 3);
        Assert.Equal(2, first.Samples);
        Assert.Equal(2, new AntiAliasing(store).Samples);

        // The mode handed in wins over the 2 that auto has stored, and even 50 ms frames do not
        // move it.
        var fixedFour = new AntiAliasing(store, AntiAliasingMode.X4);
        Assert.Equal(4, fixedFour.Samples);
        Assert.Empty(Feed(fixedFour, 50, 10));
        Assert.Equal("2", store.GetString(AntiAliasing.AutoKey, "")); // the run's own choice is not remembered
    }

    [Fact]
    public void The_level_countdown_and_labels_reuse_their_number_texts()
    {
        // Same compares references: the second call must hand back the very same string, so a
        // label redrawn often makes no new text.
        Assert.Same(ConfigNumber.Format(42), ConfigNumber.Format(42));
        Assert.Same(ConfigNumber.Format(17, "s"), ConfigNumber.Format(17, "s"));
        Assert.Equal("17s", ConfigNumber.Format(17, "s"));
        Assert.Equal("40 %", ConfigNumber.Format(40, " %"));
        Assert.NotSame(ConfigNumber.Format(17, "s"), ConfigNumber.Format(17, " %"));
        // Covers both sides of the cache limit, a negative number and a large one; outside the
        // cache the text must read just the same.
        foreach (var n in new[] { -5, 0, 9, ConfigNumber.Cached - 1, ConfigNumber.Cached, 123456 })
        {
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), ConfigNumber.Format(n));
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s", ConfigNumber.Format(n, "s"));
        }
    }
}
