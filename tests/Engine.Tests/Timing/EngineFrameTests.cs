using System.Collections;

namespace Fidgetorium.Engine.Tests.Timing;

/// <summary>The clock rules as a whole engine frame applies them: delayed calls, fixed steps, the catch-up limit.</summary>
public class EngineFrameTests
{
    /// <summary>Asks for a delay-0 call from one of its callbacks, and notes the frame it asked in and the frame it ran in.</summary>
    public class Asker : Component
    {
        public string From = "";
        public int AskedIn = -1, RanIn = -1, Runs;
        void Ask() { AskedIn = Engine.Time.FrameCount; Invoke(nameof(Answer), 0f); }
        void Answer() { RanIn = Engine.Time.FrameCount; Runs++; }
        protected internal override void Start() { if (From == "Start") Ask(); }
        protected internal override void Update()
        {
            if (From == "Update" && Engine.Time.FrameCount == 3) Ask();
            if (From == "routine" && Engine.Time.FrameCount == 3) StartCoroutine(AskLater());
        }
        IEnumerator AskLater()
        {
            yield return null; // resumes in the routines' pass of frame 4, before the delayed calls
            Ask();
        }
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("routine")]
    public void A_delay_zero_call_runs_in_the_next_frame_not_the_one_that_asked(string from)
    {
        using var host = Hosts.New();
        var asker = new GameObject("asker").AddComponent<Asker>();
        asker.From = from;
        host.Step(6);
        Assert.True(asker.AskedIn > 0, "asked");
        Assert.Equal(asker.AskedIn + 1, asker.RanIn);
        Assert.Equal(1, asker.Runs);
    }

    /// <summary>Counts fixed steps, and the steps each frame ran.</summary>
    public class StepCounter : Component
    {
        public int Steps;
        public readonly List<int> PerFrame = new();
        int seen;
        protected internal override void FixedUpdate() => Steps++;
        protected internal override void Update() { PerFrame.Add(Steps - seen); seen = Steps; }
    }

    static (StepCounter counter, Rigidbody body) FallingScene(HeadlessHost host)
    {
        var counter = new GameObject("counter").AddComponent<StepCounter>();
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 100, 0);
        ball.AddComponent<SphereCollider>();
        var body = ball.AddComponent<Rigidbody>();
        host.Engine.Step(0); // a frame of no time: everything starts, nothing moves yet
        return (counter, body);
    }

    [Fact]
    public void At_30_hz_frames_that_need_two_physics_steps_run_two_and_a_body_falls_at_real_speed()
    {
        using var at30 = Hosts.New();
        var (counter, body30) = FallingScene(at30);
        for (int i = 0; i < 30; i++) at30.Engine.Step(1.0 / 30.0);

        using var at60 = Hosts.New();
        var (_, body60) = FallingScene(at60);
        for (int i = 0; i < 60; i++) at60.Engine.Step(1.0 / 60.0);

        // 1/30 s is 1⅔ steps of 0.02 s: frames run 1, 2, 2, ... — 50 steps in the second, as at 60 Hz.
        Assert.Equal(string.Concat(Enumerable.Repeat("122", 10)), string.Concat(counter.PerFrame.Skip(1)));
        Assert.Equal(50, counter.Steps);
        float fell30 = 100 - body30.Transform.Position.Y, fell60 = 100 - body60.Transform.Position.Y;
        Assert.Equal(fell60, fell30, 3);
        Assert.InRange(fell30, 4.6f, 5.2f); // about g t² / 2 after one real second
    }

    [Fact]
    public void A_stalled_frame_counts_a_tenth_of_a_second_and_runs_at_most_five_steps()
    {
        using var host = Hosts.New();
        var (counter, body) = FallingScene(host);
        host.Engine.Step(0.5);
        Assert.Equal(0.1, host.Engine.Time.Time, 1e-6);
        Assert.Equal(0.1f, host.Engine.Time.DeltaTime, 6);
        Assert.Equal(5, counter.PerFrame[^1]);
        host.Engine.Step(1.0 / 60.0); // no burst of catching up afterwards
        Assert.InRange(counter.PerFrame[^1], 0, 1);
        Assert.True(body.Transform.Position.Y < 100, "physics ran through the stall");
    }
}
