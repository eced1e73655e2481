
/*
 * Checks the particle system's life cycle: emission, ageing, stopping and copying. Burst builds a
 * system on a new object, tests adjust its settings before the first frame, and host steps make it
 * emit and simulate. IsPlaying covers the emission cycle, while IsRunning lasts until the
 * remaining particles are gone too.
 */
namespace Fidgetorium.Engine.Tests;

public class ParticleSystemTests
{
    /// <summary>
    /// The 0.5 s cycle is shorter than the longest lifetime of 0.8 s, so particles can outlive
    /// emission. Settings are assigned after AddComponent, which works because the burst is emitted
    /// during a later step.
    /// </summary>
    static ParticleSystem Burst(int count = 20, bool loop = false)
    {
        var go = new GameObject("burst");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = loop;
        ps.Duration = 0.5f;
        ps.BurstCount = count;
        ps.StartLifetime = new ParticleRange(0.4f, 0.8f);
        ps.StartSpeed = new ParticleRange(1f, 3f);
        ps.StartSize = new ParticleRange(0.1f, 0.3f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.5f;
        return ps;
    }

    [Fact]
    public void A_burst_spawns_in_the_shape_within_the_ranges_then_dies_and_stops_by_itself()
    {
        using var host = Hosts.New();
        var ps = Burst();
        ps.Transform.Position = new Vector3(2, 3, 4);
        ps.StopAction = ParticleStopAction.Callback;
        int stopped = 0;
        ps.Stopped += () => stopped++;
        host.Step();

        Assert.Equal(20, ps.ParticleCount);
        for (int i = 0; i < ps.Live.Count; i++)
        {
            var p = ps.Live[i];
            float speed = p.Velocity.Length();
            Assert.InRange(speed, 1f - 1e-3f, 3f + 1e-3f);
            Assert.InRange(p.Size, 0.1f, 0.3f);
            Assert.InRange(p.Lifetime, 0.4f, 0.8f);
            // A particle starts at most 0.5 from the centre and may already have moved for one
            // frame, hence the extra speed / 60.
            Assert.True(Vector3.Distance(p.Position, new Vector3(2, 3, 4)) <= 0.5f + speed / 60f + 1e-3f);
        }
        Assert.True(ps.IsPlaying);

        // About 0.62 s have passed: more than the 0.5 s cycle, but particles with longer lifetimes
        // are still alive, so the callback has to wait.
        host.RunSeconds(0.6f);
        Assert.False(ps.IsPlaying);       // the cycle is over, nothing more is emitted
        Assert.Equal(0, stopped);
        // At about 1 s even a 0.8 s particle has died. The callback fires once, and the further
        // second shows it does not repeat.
        host.RunSeconds(0.4f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsRunning);
        Assert.Equal(1, stopped);
        host.RunSeconds(1f);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        using var host = Hosts.New();
        var a = Burst();
        var b = Burst();
        // Seeds are set before the first step, since that is when the burst draws its random
        // values.
        a.Seed = 7;
        b.Seed = 7;
        host.Step(3);
        Assert.Equal(a.LiveSpan.ToArray(), b.LiveSpan.ToArray());
        var c = Burst();
        c.Seed = 8;
        host.Step();
        Assert.NotEqual(a.Live[0].Velocity, c.Live[0].Velocity);
    }

    [Fact]
    public void Emission_rate_loops_gravity_and_fade_over_life()
    {
        using var host = Hosts.New();
        // With no burst and 10 s lifetimes, the count is purely rate times time: 60 per second for
        // one second, with some slack for frame rounding.
        var ps = Burst(count: 0, loop: true);
        ps.EmissionRate = 60f;
        ps.StartLifetime = 10f;
        ps.StartSpeed = 0f;
        ps.GravityModifier = 1f;
        ps.ColorOverLifetime = ColorGradient.FadeOut();
        host.RunSeconds(1f);
        Assert.InRange(ps.ParticleCount, 58, 61);   // keeps emitting through several cycles
        Assert.True(ps.IsPlaying);
        var first = ps.LiveSpan[0];
        Assert.True(first.Velocity.Y < -9f, "falls with the world's gravity");
        Assert.InRange(first.Color.A, 0.88f, 0.92f); // one second of ten: ten percent faded

        // A time scale of zero must freeze particles exactly, so the positions are compared
        // without tolerance.
        host.Engine.Time.TimeScale = 0f;
        var before = ps.LiveSpan[0].Position;
        host.RunSeconds(0.5f);
        Assert.Equal(before, ps.LiveSpan[0].Position);
    }

    [Fact]
    public void Stop_lets_particles_finish_clear_removes_them_and_capacity_caps_them()
    {
        using var host = Hosts.New();
        var ps = Burst(count: 50);
        ps.MaxParticles = 30;
        ps.PlayOnAwake = false;
        ps.Play();
        // The burst asks for 50 but only 30 fit; the surplus is dropped.
        host.Step();
        Assert.Equal(30, ps.ParticleCount);
        // Stop ends emission only. The shortest lifetime is 0.4 s, so particles are still there a
        // frame later, whereas Clear empties the system at once.
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsRunning);
        host.Step();
        Assert.InRange(ps.ParticleCount, 1, 30);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Play_on_awake_off_waits_for_play_and_disable_stop_action_deactivates()
    {
        using var host = Hosts.New();
        var go = new GameObject("texiao");
        // The object is inactive while it is configured, so the system first becomes active with
        // PlayOnAwake already off.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.BurstCount = 5;
        ps.Duration = 0.1f;
        ps.StartLifetime = 0.2f;
        ps.StopAction = ParticleStopAction.Disable;
        go.SetActive(true);
        host.Step();
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        host.Step();
        Assert.Equal(5, ps.ParticleCount);
        // Cycle and lifetime add up to 0.3 s, so within 0.5 s the system has finished and its stop
        // action has deactivated the object.
        host.RunSeconds(0.5f);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void An_instantiated_copy_has_its_own_particles()
    {
        using var host = Hosts.New();
        var original = Burst(count: 10);
        // Copy and original get different burst sizes; if they shared one particle list, the
        // counts could not come out as 10 and 4.
        var copy = GameObject.Instantiate(original.GameObject).GetComponent<ParticleSystem>()!;
        copy.BurstCount = 4;
        copy.Play();
        host.Step();
        Assert.Equal(10, original.Live.Count);
        Assert.Equal(4, copy.Live.Count);
    }
}
