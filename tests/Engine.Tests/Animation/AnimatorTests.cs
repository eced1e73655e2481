
/*
 * Checks the Animator's state machine by running a headless host for set times or frames and
 * reading the current state's name and the position its clip wrote. Clips here are callbacks given
 * a transform and u, the fraction of the clip played, so each expected position can be worked out
 * by hand. Bee builds the two-state animator that several tests share; the others build their own.
 * The host is created first in each test, before any GameObject.
 */
namespace Fidgetorium.Engine.Tests;

public class AnimatorTests
{
    /// <summary>A bee: flying bobs its body child up and down, idle rests it; "fly_idle" lands, "idle_fly" takes off.</summary>
    static (Animator anim, Transform body) Bee()
    {
        var bee = new GameObject("ani_bee1");
        var body = new GameObject("body", bee.Transform).Transform;
        var anim = bee.AddComponent<Animator>();
        anim.AddBool("fly_idle");
        anim.AddBool("idle_fly");
        // Added first, which makes it the state the animator starts in. One bob takes 0.5 s: at
        // 0.125 s u is 0.25, the sine is 1 and the body is at 0.2.
        var fly = anim.AddState("fly", new AnimatorClip("fly", 0.5f, loop: true,
            (t, u) => body.LocalPosition = new Vector3(0, 0.2f * MathF.Sin(u * MathF.Tau), 0)));
        // Writes zero on every sample, so the body does not stay where the bob left it.
        var idle = anim.AddState("idle", new AnimatorClip("idle", 1f, loop: true, (t, u) => body.LocalPosition = Vector3.Zero));
        anim.AddTransition(fly, idle).When("fly_idle");
        anim.AddTransition(idle, fly).When("idle_fly");
        return (anim, body);
    }

    [Fact]
    public void Starts_in_the_default_state_and_samples_its_looping_clip()
    {
        using var host = Hosts.New();
        var (anim, body) = Bee();
        host.RunSeconds(0.125f); // a quarter of the bob: top
        Assert.Equal("fly", anim.CurrentStateName);
        Assert.Equal(0.2f, body.LocalPosition.Y, 2);
        host.RunSeconds(0.5f);   // one more whole loop
        // 0.625 s in all is 1.25 loops, so u is back at 0.25.
        Assert.Equal(0.2f, body.LocalPosition.Y, 2);
    }

    [Fact]
    public void Bool_conditions_switch_states_each_way()
    {
        using var host = Hosts.New();
        var (anim, body) = Bee();
        host.Step(3);
        anim.SetBool("fly_idle", true);
        host.Step();
        Assert.Equal("idle", anim.CurrentStateName);
        // The new state's clip is sampled in the same step as the switch.
        Assert.Equal(Vector3.Zero, body.LocalPosition);
        Assert.True(anim.GetBool("fly_idle"));

        // the game never clears the flags: with both on, the bee goes back and forth every frame
        anim.SetBool("idle_fly", true);
        // Each step takes a single transition, though the way back is open as well.
        host.Step();
        Assert.Equal("fly", anim.CurrentStateName);
        host.Step();
        Assert.Equal("idle", anim.CurrentStateName);
    }

    [Fact]
    public void Pump_presses_down_while_true_and_a_one_shot_clip_holds_its_end()
    {
        using var host = Hosts.New();
        var board = new GameObject("board");
        var anim = board.AddComponent<Animator>();
        var idle = anim.AddState("idle", new AnimatorClip("idle", 1f, true, (t, u) => t.LocalPosition = Vector3.Zero));
        // Without looping u stops at 1, so after 1 s of a 0.25 s clip the board still rests at
        // -0.5.
        var pump = anim.AddState("pump", new AnimatorClip("pump", 0.25f, false, (t, u) => t.LocalPosition = new Vector3(0, -0.5f * u, 0)));
        // The second argument is the value the flag must have, so one flag drives both directions.
        anim.AddTransition(idle, pump).When("pump", true);
        anim.AddTransition(pump, idle).When("pump", false);

        anim.SetBool("pump", true);
        host.RunSeconds(1f);
        Assert.Equal(-0.5f, board.Transform.LocalPosition.Y, 3);
        anim.SetBool("pump", false);
        host.Step();
        Assert.Equal(0f, board.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Clip_end_transitions_any_state_transitions_and_unknown_parameters()
    {
        using var host = Hosts.New();
        var go = new GameObject("hint");
        var anim = go.AddComponent<Animator>();
        int shown = 0;
        // At 0.1 s this clip of 0.2 s is still running; at 0.3 s it has ended and the transition
        // has fired without any flag.
        var intro = anim.AddState("intro", new AnimatorClip("intro", 0.2f, false, (t, u) => { }));
        var loop = anim.AddState("loop", new AnimatorClip("loop", 1f, true, (t, u) => shown++));
        // A state without a clip: it can be entered but moves nothing.
        var off = anim.AddState("off");
        anim.AddTransition(intro, loop).OnClipEnd();
        anim.AddAnyStateTransition(off).When("hidden");
        host.RunSeconds(0.1f);
        Assert.Equal("intro", anim.CurrentStateName);
        host.RunSeconds(0.2f);
        Assert.Equal("loop", anim.CurrentStateName);
        Assert.True(shown > 0);

        anim.SetBool("hidden", true);
        host.Step();
        Assert.Equal("off", anim.CurrentStateName);

        var log = new List<LogEntry>();
        // Listening starts only now, so the single entry expected below covers both the set and
        // the get of the unknown name.
        host.Engine.Log.MessageReceived += log.Add;
        anim.SetBool("nope", true);
        Assert.False(anim.GetBool("nope"));
        Assert.Equal(LogType.Warning, Assert.Single(log).Type);
    }

    [Fact]
    public void Animator_stands_still_while_paused()
    {
        using var host = Hosts.New();
        var (anim, body) = Bee();
        host.Step(4);
        float t = anim.StateTime;
        host.Engine.Time.TimeScale = 0f;
        host.Step(10);
        // Exact equality is meant: ten frames at time scale 0 must add nothing.
        Assert.Equal(t, anim.StateTime);
    }
}
