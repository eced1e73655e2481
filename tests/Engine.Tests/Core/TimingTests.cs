/*
 * Checks the engine's game clock and what depends on it: calls scheduled by name through Invoke
 * and InvokeRepeating, and coroutines. A test builds its own host, adds a Clock component where
 * callbacks matter, advances the frames by hand and then reads what Clock noted. Clock stamps its
 * entries with the frame count and game time, so a test can tell when a callback ran and not only
 * that it did. Scheduled calls wait for a step, while a coroutine's first stretch runs inside
 * StartCoroutine itself.
 */
using System.Collections;

namespace Fidgetorium.Engine.Tests;

public class TimingTests
{
    public class Clock : Component
    {
        public List<(string what, int frame, double time)> Calls = new();
        void Time_count() => Calls.Add(("tick", Engine.Time.FrameCount, Engine.Time.Time));
        void startTap() => Calls.Add(("tap", Engine.Time.FrameCount, Engine.Time.Time));
        /// <summary>
        /// Needs and Answers exist to be refused: a call by name accepts neither a parameter nor a
        /// return value.
        /// </summary>
        public void Needs(int x) { }
        public int Answers() => 42;
        public int Waited;
        public IEnumerator Routine()
        {
            Calls.Add(("begin", Engine.Time.FrameCount, Engine.Time.Time));
            yield return new WaitForSeconds(0.5f);
            Calls.Add(("half", Engine.Time.FrameCount, Engine.Time.Time));
            yield return Inner();
            Calls.Add(("after-inner", Engine.Time.FrameCount, Engine.Time.Time));
        }
        IEnumerator Inner()
        {
            yield return null;
            Waited++;
        }
    }

    [Fact]
    public void Delay_zero_runs_on_the_next_frame_and_once()
    {
        using var host = Hosts.New();
        var c = new GameObject("c").AddComponent<Clock>();
        host.Step();
        // Scheduled after frame 1 has finished, so a zero delay still waits: the list stays empty
        // until the next step, and the entry carries frame 2.
        c.Invoke("startTap", 0f);
        Assert.True(c.IsInvoking("startTap"));
        Assert.Empty(c.Calls);
        host.Step();
        Assert.Single(c.Calls);
        Assert.Equal(2, c.Calls[0].frame);
        host.Step(5);
        Assert.Single(c.Calls);
        Assert.False(c.IsInvoking("startTap"));
    }

    [Fact]
    public void Repeating_call_ticks_each_second_of_game_time_and_stops_while_paused()
    {
        using var host = Hosts.New();
        var c = new GameObject("c").AddComponent<Clock>();
        c.InvokeRepeating("Time_count", 1f, 1f);
        // Ticks fall at 1, 2 and 3 s; the extra 0.05 s keeps the third clear of rounding in the
        // summed frame times.
        host.RunSeconds(3.05f);
        Assert.Equal(3, c.Calls.Count);

        host.Engine.Time.TimeScale = 0f;
        // RunSeconds goes on stepping frames at time scale 0, but game time stands at about 3.05
        // s, so the tick due at 4 s comes only in the second after the scale is restored.
        host.RunSeconds(5f);
        Assert.Equal(3, c.Calls.Count);

        host.Engine.Time.TimeScale = 1f;
        host.RunSeconds(1f);
        Assert.Equal(4, c.Calls.Count);
        c.CancelInvoke("Time_count");
        host.RunSeconds(2f);
        Assert.Equal(4, c.Calls.Count);
    }

    [Fact]
    public void Cancel_all_and_destroy_stop_pending_calls()
    {
        using var host = Hosts.New();
        var c = new GameObject("c").AddComponent<Clock>();
        c.Invoke("startTap", 0.1f);
        c.InvokeRepeating("Time_count", 0.1f, 0.1f);
        c.CancelInvoke();
        Assert.False(c.IsInvoking());
        // Scheduled again after the cancel, so that Destroy has a pending call of its own to stop.
        c.Invoke("startTap", 0.1f);
        GameObject.Destroy(c.GameObject);
        host.RunSeconds(1f);
        Assert.Empty(c.Calls);
    }

    [Fact]
    public void Unknown_parameterised_or_value_returning_method_is_logged_with_class_and_method()
    {
        using var host = Hosts.New();
        var errors = new List<string>();
        host.Engine.Log.MessageReceived += e => { if (e.Type == LogType.Error) errors.Add(e.Message); };
        var c = new GameObject("c").AddComponent<Clock>();
        c.Invoke("NoSuchThing", 0.1f);
        c.Invoke(nameof(Clock.Needs), 0.1f);
        c.Invoke(nameof(Clock.Answers), 0.1f); // returns a value: refused like the others, not thrown at the caller
        host.RunSeconds(0.5f);
        Assert.Equal(3, errors.Count);
        Assert.Contains("Clock.NoSuchThing", errors[0]);
        Assert.Contains("Clock.Needs", errors[1]);
        Assert.Contains("Clock.Answers", errors[2]);
    }

    [Fact]
    public void Routine_waits_in_game_time_and_runs_nested_iterators()
    {
        using var host = Hosts.New();
        var c = new GameObject("c").AddComponent<Clock>();
        c.StartCoroutine(c.Routine());
        Assert.Equal("begin", c.Calls[0].what); // runs at once to the first yield
        host.Engine.Time.TimeScale = 0f;
        host.RunSeconds(1f);
        Assert.Single(c.Calls);
        host.Engine.Time.TimeScale = 1f;
        // Paused time did not count towards the 0.5 s wait: 0.45 s of game time is still short of
        // it, and the next 0.1 s passes it.
        host.RunSeconds(0.45f);
        Assert.Single(c.Calls);
        host.RunSeconds(0.1f);
        Assert.Equal("half", c.Calls[1].what);
        Assert.Equal(0.5f, c.Calls[1].time, 1);
        // Inner needs a frame for its yield before Waited rises and Routine resumes; three steps
        // leave room for that, and the finished coroutine must then be gone from the engine's
        // count.
        host.Step(3);
        Assert.Equal(1, c.Waited);
        Assert.Equal("after-inner", c.Calls[^1].what);
        Assert.Equal(0, host.Engine.Coroutines.Count);
    }

    [Fact]
    public void Long_frames_are_clamped()
    {
        using var host = Hosts.New();
        // Steps the engine directly to pass a frame of 5 s; both the delta and the total time
        // advance by only 0.1 s.
        host.Engine.Step(5f);
        Assert.Equal(0.1f, host.Engine.Time.DeltaTime, 4);
        Assert.Equal(0.1f, host.Engine.Time.Time, 4);
    }
}
