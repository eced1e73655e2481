
/*
 * Checks AudioSource and the engine's audio in three settings: with no device, where a clip's
 * length alone decides when it ends; with RecordingBackend, which notes each request; and with the
 * real mixer, whose samples are rendered by hand. Tests that use a device assign it to the
 * engine's audio before anything plays. Time moves only through the host's steps, so checks made
 * without a step show what takes effect at once.
 */
namespace Fidgetorium.Engine.Tests;

/// <summary>A device that is always ready and records what it is asked to play.</summary>
sealed class RecordingBackend : IAudioBackend
{
    /// <summary>
    /// Holds voices in the order they were asked for and keeps the stopped ones, so index 0 is the
    /// first play.
    /// </summary>
    public readonly List<Voice> Voices = new();
    public int Updates, Pauses, Resumes;
    /// <summary>
    /// Can be changed in mid-test, to let a device become ready late.
    /// </summary>
    public bool IsReady { get; set; } = true;

    public IAudioVoice? Play(AudioClip clip, float volume, bool loop)
    {
        // The volume is only the starting one; later changes arrive through SetVolume on the same
        // voice, which is how the tests see them.
        var v = new Voice { Clip = clip, Volume = volume, Loop = loop };
        Voices.Add(v);
        return v;
    }

    public void PauseAll() => Pauses++;
    public void ResumeAll() => Resumes++;
    public void Update() => Updates++;
    public void Dispose() { }

    public sealed class Voice : IAudioVoice
    {
        public AudioClip Clip = null!;
        public float Volume;
        /// <summary>
        /// Stopped is set by the source through Stop, Finished by a test to act out a clip that
        /// reached its end; either one ends IsPlaying.
        /// </summary>
        public bool Loop, Stopped, Finished;
        public bool IsPlaying => !Stopped && !Finished;
        public void Stop() => Stopped = true;
        public void SetVolume(float volume) => Volume = volume;
    }
}

public class AudioSourceTests
{
    /// <summary>
    /// Silent samples, as only the length matters: 22050 at 44100 a second is 0.5 s.
    /// </summary>
    static readonly AudioClip HalfSecond = new("half", new short[22050]);

    static AudioSource NewSource(AudioClip? clip = null, bool playOnAwake = false)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        // Off unless asked for, so that a test decides itself when the sound starts.
        s.PlayOnAwake = playOnAwake;
        s.Clip = clip ?? HalfSecond;
        return s;
    }

    [Fact]
    public void Without_a_device_a_clip_plays_silently_for_its_length()
    {
        using var host = Hosts.New();
        var s = NewSource();
        s.Play();
        Assert.True(s.IsPlaying);
        // 0.4 s is short of the clip's 0.5 s; the next 0.15 s brings it to 0.55 s, past the end.
        host.RunSeconds(0.4f);
        Assert.True(s.IsPlaying);
        host.RunSeconds(0.15f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped()
    {
        using var host = Hosts.New();
        var s = NewSource();
        s.Loop = true;
        s.Play();
        // Four times the clip's length, so it would be long over without the loop.
        host.RunSeconds(2f);
        Assert.True(s.IsPlaying);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_on_the_first_frame_with_values_set_after_creation()
    {
        using var host = Hosts.New();
        // Built without NewSource, which would switch PlayOnAwake off; the component has it on by
        // itself.
        var s = new GameObject("music").AddComponent<AudioSource>();
        s.Clip = HalfSecond; // set after AddComponent, as scene builders do
        Assert.False(s.IsPlaying);
        host.Step();
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void One_shots_count_as_playing_until_they_end()
    {
        using var host = Hosts.New();
        var s = NewSource();
        // 4410 samples last 0.1 s. The source's own clip of 0.5 s would still be playing after
        // 0.12 s, so the check also shows that the one-shot's length counts.
        s.PlayOneShot(new AudioClip("short", new short[4410]));
        Assert.True(s.IsPlaying);
        host.RunSeconds(0.12f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void With_a_device_volume_follows_source_master_and_mute()
    {
        using var host = Hosts.New();
        var backend = new RecordingBackend();
        host.Engine.Audio.Backend = backend;
        host.Engine.Audio.MasterVolume = 0.5f;
        var s = NewSource();
        s.Volume = 0.5f;
        s.Loop = true;
        s.Play();
        var v = Assert.Single(backend.Voices);
        // Source volume times master volume: 0.5 * 0.5 = 0.25.
        Assert.Equal((0.25f, true), (v.Volume, v.Loop));

        host.Engine.Audio.Muted = true;
        // The voice already playing is changed at once, with no new Play and no frame between.
        Assert.Equal(0f, v.Volume);
        Assert.True(s.IsPlaying); // muted sounds go on, unheard
        host.Engine.Audio.Muted = false;
        Assert.Equal(0.25f, v.Volume);
        s.Mute = true;
        Assert.Equal(0f, v.Volume);
        s.Mute = false;
        s.Volume = 1f;
        // The source is now at 1, so only the master's 0.5 is left.
        Assert.Equal(0.5f, v.Volume);
    }

    [Fact]
    public void With_a_device_playing_follows_the_voice_and_play_restarts()
    {
        using var host = Hosts.New();
        var backend = new RecordingBackend();
        host.Engine.Audio.Backend = backend;
        var s = NewSource();
        s.Play();
        s.Play();
        Assert.Equal(2, backend.Voices.Count);
        // A second Play stops the first voice before the new one takes over, so the clip is not
        // heard twice.
        Assert.True(backend.Voices[0].Stopped);
        Assert.True(s.IsPlaying);
        // No time has passed, so the source must be asking the voice and not counting the clip's
        // length.
        backend.Voices[1].Finished = true;
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Switching_off_or_destroying_the_source_stops_its_voices(string how)
    {
        using var host = Hosts.New();
        var backend = new RecordingBackend();
        host.Engine.Audio.Backend = backend;
        var s = NewSource();
        s.Loop = true;
        s.Play();
        // A second voice beside the loop: both kinds have to stop, not just the one started by
        // Play.
        s.PlayOneShot(HalfSecond, 0.5f);
        switch (how)
        {
            case "disable": s.Enabled = false; break;
            case "deactivate": s.GameObject.SetActive(false); break;
            // Destroying gets one frame to take effect; the other two ways must work without a
            // step.
            default: GameObject.Destroy(s.GameObject); host.Step(); break;
        }
        Assert.All(backend.Voices, v => Assert.True(v.Stopped));
        Assert.False(s.IsPlaying);
        // The source has also left the engine's list of sources.
        Assert.Equal(0, host.Engine.Audio.SourceCount);
    }

    [Fact]
    public void A_device_that_is_not_ready_is_never_asked_to_play_or_update()
    {
        using var host = Hosts.New();
        var backend = new RecordingBackend { IsReady = false };
        host.Engine.Audio.Backend = backend;
        var s = NewSource();
        s.Play();
        s.PlayOneShot(HalfSecond);
        Assert.Null(host.Engine.Audio.PlayOneShot(HalfSecond));
        host.Engine.Audio.Update();
        Assert.Empty(backend.Voices);
        Assert.Equal(0, backend.Updates);
        // No voice was made, so the answer comes from the clip's length, as it does without a
        // device.
        Assert.True(s.IsPlaying); // the virtual play head still runs

        backend.IsReady = true;
        // Readiness is looked at on each update, so the device is served from now on without being
        // assigned again.
        host.Engine.Audio.Update();
        Assert.Equal(1, backend.Updates);
    }

    [Fact]
    public void The_sound_pauses_with_the_first_holder_and_resumes_with_the_last()
    {
        using var host = Hosts.New();
        var backend = new RecordingBackend();
        var audio = host.Engine.Audio;
        audio.Backend = backend;
        // Any object can hold the pause; it serves only as the holder's identity.
        object panel = new(), advert = new();
        audio.Pause(panel);
        audio.Pause(panel); // holding twice counts once
        audio.Pause(advert);
        Assert.Equal(1, backend.Pauses);
        audio.Resume(panel);
        Assert.True(audio.Paused);
        Assert.Equal(0, backend.Resumes); // the advert still holds it
        audio.Resume(advert);
        // A holder that has already let go changes nothing, so the device is resumed once.
        audio.Resume(advert);
        Assert.False(audio.Paused);
        Assert.Equal(1, backend.Resumes);
    }

    [Fact]
    public void A_looping_source_is_silent_under_a_pause_and_heard_again_after_it()
    {
        using var host = Hosts.New();
        var mix = new MixerBackend();
        host.Engine.Audio.Backend = mix;
        // The peak is 12000 / 32767, about 0.37, which clears the 0.3 the checks look for.
        var tone = new AudioClip("tone", Enumerable.Range(0, 4410).Select(i => (short)(MathF.Sin(i * MathF.Tau / 100f) * 12000)).ToArray());
        var s = NewSource(tone);
        s.Loop = true;
        s.Play();
        Assert.Contains(mix.Render(0.05f), v => MathF.Abs(v) > 0.3f);
        var hold = new object();
        host.Engine.Audio.Pause(hold);
        // Thrown away: the mixer fades out over a few milliseconds, and only what follows has to
        // be exactly zero.
        mix.Render(0.01f);
        // 0.5 s is five times the tone's length, and the source still counts as playing after it.
        Assert.All(mix.Render(0.5f), v => Assert.Equal(0f, v));
        Assert.True(s.IsPlaying);
        host.Engine.Audio.Resume(hold);
        Assert.Contains(mix.Render(0.05f), v => MathF.Abs(v) > 0.3f);
    }
}
