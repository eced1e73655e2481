/*
 * Runs Scheduler and Coroutines on a ManualClock that moves only when a test calls NextFrame, so
 * every due time can be worked out by hand. In both test classes the Frame helper advances the
 * clock first and calls Update second; the order matters because work is judged against the
 * clock's current frame and time. Callbacks and routines write to a list, and the error sink given
 * in the constructor collects each failure with its owner. xUnit creates a new instance per test
 * case, so no clock, list or schedule carries over.
 */
using System.Collections;

namespace Fidgetorium.Engine.Tests.Timing;

/// <summary>An owner of scheduled calls and routines that can die.</summary>
sealed class Owner : ILifetime
{
    /// <summary>
    /// Tests set this to false to play the owner's death; nobody calls the scheduler about it, so
    /// the next update has to notice.
    /// </summary>
    public bool IsAlive { get; set; } = true;
}

/// <summary>The scheduler on a hand-driven clock, without an engine.</summary>
public class SchedulerTests
{
    readonly ManualClock clock = new();
    readonly List<string> calls = new();
    readonly List<(Exception error, object? owner)> errors = new();
    readonly Scheduler scheduler;

    public SchedulerTests() { scheduler = new Scheduler(clock, (ex, owner) => errors.Add((ex, owner))); }

    void Frame(double seconds = 1.0 / 60.0)
    {
        clock.NextFrame(seconds);
        scheduler.Update();
    }

    [Fact]
    public void A_delay_of_zero_runs_in_the_next_frame_never_the_one_that_asked()
    {
        // Moves the clock without an update, so the call is asked for inside frame 1. The Update
        // below still belongs to frame 1 and must leave the call waiting.
        clock.NextFrame(0.1);
        scheduler.Add(() =>
        {
            calls.Add($"first@{clock.FrameCount}");
            scheduler.Add(() => calls.Add($"second@{clock.FrameCount}"), 0); // asked for while due calls run
        }, 0);
        scheduler.Update(); // the same frame
        Assert.Empty(calls);
        Frame();
        Assert.Equal(new[] { "first@2" }, calls);
        Frame();
        Assert.Equal(new[] { "first@2", "second@3" }, calls);
        // A whole second more brings nothing: calls added without a repeat are dropped once they
        // have run.
        Frame(1);
        Assert.Equal(2, calls.Count);
        Assert.Equal(0, scheduler.Count);
    }

    [Fact]
    public void Due_calls_run_by_due_time_then_in_the_order_they_were_asked_for()
    {
        scheduler.Add(() => calls.Add("c 0.3"), 0.3);
        scheduler.Add(() => calls.Add("a 0.1"), 0.1);
        scheduler.Add(() => calls.Add("b 0.1"), 0.1);
        // Clamped to a delay of 0, this call still waits for the next frame, where it is the only
        // one due at 0.05 s.
        scheduler.Add(() => calls.Add("negative counts as 0"), -5);
        Frame(0.05);
        Assert.Equal(new[] { "negative counts as 0" }, calls);
        // The clock reaches 0.55 s, so all three remaining calls are due in one update. "c 0.3"
        // was added first yet runs last, while the two calls due at 0.1 s keep the order they were
        // added in.
        Frame(0.5);
        Assert.Equal(new[] { "negative counts as 0", "a 0.1", "b 0.1", "c 0.3" }, calls);
    }

    [Fact]
    public void A_repeating_call_runs_at_most_once_a_frame_and_a_long_frame_skips_missed_repeats()
    {
        int n = 0;
        scheduler.Add(() => n++, 0.1, 0.1);
        Frame(0.1); // scheduled at frame 0; due at 0.1
        Assert.Equal(1, n);
        Frame(1.0); // ten repeats were due: one runs, the rest are skipped
        Assert.Equal(2, n);
        Frame(0.05);
        Assert.Equal(2, n); // next due 0.1 after the long frame
        // The long frame ended at 1.1 s, which puts the next repeat at 1.2 s: 1.15 s is too early
        // and this frame reaches it.
        Frame(0.05);
        Assert.Equal(3, n);
    }

    [Fact]
    public void Calls_end_with_their_owner_or_when_cancelled_by_name()
    {
        var a = new Owner();
        var b = new Owner();
        scheduler.Add(() => calls.Add("a.tick"), 0.1, 0.1, a, "tick");
        scheduler.Add(() => calls.Add("a.tock"), 0.1, 0.1, a, "tock");
        scheduler.Add(() => calls.Add("b.tick"), 0.1, 0.1, b, "tick");
        Assert.True(scheduler.IsScheduled(a));
        Assert.True(scheduler.IsScheduled(b, "tick"));
        Assert.False(scheduler.IsScheduled(b, "tock"));

        // Cancelling takes both owner and name into account: a's "tock" and b's "tick", which
        // shares the name, must both survive.
        scheduler.Cancel(a, "tick");
        Assert.False(scheduler.IsScheduled(a, "tick"));
        Assert.True(scheduler.IsScheduled(a, "tock"));
        Frame(0.1);
        Assert.Equal(new[] { "a.tock", "b.tick" }, calls);

        // Two endings in one frame: b's call goes because its owner is dead, and a's remaining
        // call because Cancel without a name covers all of that owner's calls. Count must fall to
        // 0, so dead entries are removed and not just skipped.
        b.IsAlive = false;
        scheduler.Cancel(a);
        Frame(0.1);
        Assert.Equal(2, calls.Count);
        Assert.False(scheduler.IsScheduled(a));
        Assert.Equal(0, scheduler.Count);
    }

    [Fact]
    public void A_failing_call_is_reported_with_its_owner_and_the_others_still_run()
    {
        var owner = new Owner();
        // Added before the healthy call and due at the same time, so "after" can run only if the
        // exception is caught around each call and not around the whole update.
        scheduler.Add(() => throw new InvalidOperationException("boom"), 0, -1, owner);
        scheduler.Add(() => calls.Add("after"), 0);
        Frame();
        Assert.Equal(new[] { "after" }, calls);
        var (error, reported) = Assert.Single(errors);
        Assert.Equal("boom", error.Message);
        Assert.Same(owner, reported);

        var bare = new Scheduler(clock); // without an error sink the failure is the caller's
        bare.Add(() => throw new InvalidOperationException("loud"), 0);
        clock.NextFrame(0.1);
        Assert.Throws<InvalidOperationException>(bare.Update);
    }

    [Fact]
    public void Calls_due_after_24_hours_of_frames_run_on_time()
    {
        var late = new List<double>();
        int ticks = 0;
        double worst = 0;
        // Records how far the clock is from a whole second at each tick. One frame lasts 16.7 ms,
        // so the 1 ms limit below fails if rounding ever pushes a single tick into a neighbouring
        // frame.
        scheduler.Add(() =>
        {
            ticks++;
            worst = Math.Max(worst, Math.Abs(clock.Time - Math.Round(clock.Time)));
        }, 1, 1);
        scheduler.Add(() => late.Add(clock.Time), 86_399.5);
        for (int i = 0; i < 24 * 60 * 60 * 60; i++) Frame();

        Assert.Equal(86_400, ticks); // every second, the last at 24:00:00
        Assert.True(worst < 0.001, $"a once-a-second call ran {worst * 1000:0.###} ms off the second");
        var at = Assert.Single(late);
        Assert.InRange(at, 86_399.5 - 0.001, 86_399.5 + 1.0 / 60.0 + 0.001); // in the first frame at or past its time
    }
}

/// <summary>Waiting routines on a hand-driven clock, without an engine.</summary>
public class CoroutineTests
{
    readonly ManualClock clock = new();
    readonly List<string> log = new();
    readonly List<(Exception error, object? owner)> errors = new();
    readonly Coroutines routines;

    public CoroutineTests() { routines = new Coroutines(clock, (ex, owner) => errors.Add((ex, owner))); }

    /// <summary>
    /// Passing real separately lets game and real time part, as in Frame(0, 5) for five real
    /// seconds of a paused game.
    /// </summary>
    void Frame(double game = 1.0 / 60.0, double? real = null)
    {
        clock.NextFrame(game, real);
        routines.Update();
    }

    /// <summary>
    /// Goes through each kind of wait in turn and logs after each one, so the last log entry tells
    /// which wait has ended.
    /// </summary>
    IEnumerator Steps()
    {
        log.Add($"begin@{clock.FrameCount}");
        yield return null;
        log.Add($"next@{clock.FrameCount}");
        yield return new WaitForSeconds(0.5f);
        log.Add("game 0.5");
        yield return new WaitForSecondsRealtime(1f);
        log.Add("real 1");
        yield return Inner();
        log.Add("end");
    }

    IEnumerator Inner()
    {
        // The game clock stands near 5.52 s after the first five-second frame and near 10.52 s
        // after the second, so the condition turns true only on the second.
        yield return new WaitUntil(() => clock.Time > 10);
        log.Add("inner");
    }

    [Fact]
    public void A_routine_runs_at_once_then_waits_for_frames_game_time_real_time_and_inner_routines()
    {
        var co = routines.Start(Steps());
        routines.Update(); // the frame it started in: no second move
        Assert.Equal(new[] { "begin@0" }, log);
        Frame();
        Assert.Equal("next@1", log[^1]);

        Frame(0, 5); // paused: real time runs, game time does not
        Assert.Equal("next@1", log[^1]);
        // Ends the game-time wait. The real-time wait begins in this frame, so the 0.5 real
        // seconds spent here do not count towards it; it needs the 0.9 and 0.1 that follow.
        Frame(0.5, 0.5);
        Assert.Equal("game 0.5", log[^1]);
        Frame(0, 0.9);
        Assert.Equal("game 0.5", log[^1]);
        Frame(0, 0.1);
        Assert.Equal("real 1", log[^1]);
        Frame(5);
        Assert.Equal("real 1", log[^1]);
        Assert.False(co.IsDone);
        Frame(5);
        Assert.Equal(new[] { "inner", "end" }, log.TakeLast(2));
        Assert.True(co.IsDone);
        routines.Update();
        Assert.Equal(0, routines.Count);
    }

    IEnumerator Forever()
    {
        while (true)
        {
            log.Add("tick");
            yield return null;
        }
    }

    IEnumerator Fails()
    {
        yield return null;
        throw new InvalidOperationException("broken");
    }

    IEnumerator WaitsOn(Func<bool> condition, bool until)
    {
        yield return until ? new WaitUntil(condition) : new WaitWhile(condition);
        log.Add("went on after a failed condition");
    }

    [Fact]
    public void Routines_end_with_their_owner_when_stopped_or_when_they_fail()
    {
        var owner = new Owner();
        routines.Start(Forever(), owner);
        var stopped = routines.Start(Forever());
        routines.Start(Fails(), owner);
        Frame();
        // Two endless routines log once each when started and once each in this frame, which makes
        // 4. The failing routine passes its first yield here and throws.
        Assert.Equal(4, log.Count);

        // One routine is ended through its handle and the other through its dead owner, so the log
        // must stay at 4.
        routines.Stop(stopped);
        owner.IsAlive = false;
        Frame();
        Frame();
        Assert.Equal(4, log.Count);
        Assert.Equal(0, routines.Count);
        var (error, reported) = Assert.Single(errors);
        Assert.Equal("broken", error.Message);
        Assert.Same(owner, reported);

        // A wait whose condition throws ends the routine there: what follows the wait never runs.
        Func<bool> throws = () => throw new InvalidOperationException("bad condition");
        // Both kinds of wait are tried because each evaluates the condition itself. Each failure
        // adds one error to the earlier one, giving 3, and a failed routine also counts as done.
        var until = routines.Start(WaitsOn(throws, until: true));
        var whilst = routines.Start(WaitsOn(throws, until: false));
        Frame();
        Frame();
        Assert.True(until.IsDone && whilst.IsDone);
        Assert.Equal(4, log.Count);
        Assert.Equal(3, errors.Count);
    }
}
