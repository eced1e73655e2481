namespace Fidgetorium.Engine.Tests;

public class AudioMixerTests
{
    const int Rate = AudioMixer.SampleRate;
    static readonly int FadeSamples = (int)Math.Round(AudioMixer.FadeSeconds * Rate);

    /// <summary>A steady level: every sample at <paramref name="level"/> of full scale.</summary>
    static AudioClip Level(float seconds, float level = 0.5f) =>
        new("level", Enumerable.Repeat((short)(level * short.MaxValue), (int)(seconds * Rate)).ToArray());

    /// <summary>A sine of whole cycles (441 Hz: 100 samples a cycle), so a loop of it is seamless by itself.</summary>
    static AudioClip Sine(int cycles, float level = 0.5f) =>
        new("sine", Enumerable.Range(0, cycles * 100).Select(i => (short)MathF.Round(MathF.Sin(i * MathF.Tau / 100f) * level * short.MaxValue)).ToArray());

    static float MaxStep(ReadOnlySpan<float> s)
    {
        float max = 0f;
        for (int i = 1; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i] - s[i - 1]));
        return max;
    }

    [Fact]
    public void A_stopped_sound_fades_out_over_four_milliseconds_instead_of_cutting()
    {
        var mixer = new MixerBackend();
        var voice = mixer.Play(Level(1f), 1f, loop: false)!;
        mixer.Render(0.01f);
        voice.Stop();
        Assert.False(voice.IsPlaying); // stopped at once for the caller, fading for the ear
        var tail = mixer.Render(0.01f);
        int silentFrom = Array.FindIndex(tail, v => v == 0f);
        Assert.InRange(silentFrom, (int)(0.003f * Rate), (int)(0.005f * Rate));
        Assert.True(MaxStep(tail) <= 0.5f / FadeSamples + 1e-4f, $"a step of {MaxStep(tail)} in the fade");
        Assert.Equal(0, mixer.Mixer.ActiveVoices);
    }

    [Fact]
    public void A_sound_played_again_after_a_cut_starts_from_its_first_sample()
    {
        // The clip rises from 0: the first output sample of every play must be the clip's first sample.
        var ramp = new AudioClip("ramp", Enumerable.Range(0, Rate).Select(i => (short)Math.Min(short.MaxValue, i * 4)).ToArray());
        var mixer = new MixerBackend();
        var first = mixer.Play(ramp, 1f, false)!;
        mixer.Render(0.3f); // well up the ramp
        first.Stop();
        mixer.Render(0.01f); // the cut's fade
        mixer.Play(ramp, 1f, false);
        var again = mixer.Render(0.001f);
        for (int i = 0; i < again.Length; i++) Assert.Equal(ramp.Samples[i] / (float)short.MaxValue, again[i], 5);
    }

    [Theory]
    [InlineData(new[] { 441 })]                // a frame at 100 Hz
    [InlineData(new[] { 37, 1024, 513, 8 })]   // odd device periods
    [InlineData(new[] { 2940, 735 })]          // 15 Hz and 60 Hz frames
    public void A_loop_wraps_inside_the_mix_without_a_gap_at_any_period(int[] periods)
    {
        var clip = Sine(cycles: 7);
        var mixer = new MixerBackend();
        mixer.Play(clip, 1f, loop: true);
        var all = new List<float>();
        while (all.Count < Rate / 2)
            foreach (int n in periods)
            {
                var chunk = new float[n];
                mixer.Render(chunk);
                all.AddRange(chunk);
            }
        for (int i = 0; i < all.Count; i++)
            Assert.Equal(clip.Samples[i % clip.Samples.Length] / (float)short.MaxValue, all[i], 5);
    }

    [Fact]
    public void Pausing_holds_every_sound_in_place_and_resuming_goes_on_from_there()
    {
        var clip = Sine(cycles: 400);
        var mixer = new MixerBackend();
        var loop = mixer.Play(clip, 1f, loop: true)!;
        var before = mixer.Render(0.02f);
        mixer.PauseAll();
        var fade = mixer.Render(0.01f);
        var held = mixer.Render(0.2f);
        Assert.All(held, v => Assert.Equal(0f, v));
        Assert.True(loop.IsPlaying); // paused, not over
        Assert.True(MaxStep(fade) < 0.05f, "the pause cut the wave");

        // A click during the pause (a button on the pause panel) is heard.
        mixer.Play(Level(0.01f, 0.25f), 1f, false);
        Assert.Contains(mixer.Render(0.005f), v => v > 0.2f);
        mixer.Render(0.01f);

        mixer.ResumeAll();
        var after = mixer.Render(0.02f);
        // The wave picks up where the fade held it (a few milliseconds after the pause), fading back in.
        bool Continues(int from)
        {
            for (int i = FadeSamples + 2; i < after.Length; i++)
                if (MathF.Abs(clip.Samples[(from + i) % clip.Samples.Length] / (float)short.MaxValue - after[i]) > 1e-3f) return false;
            return true;
        }
        Assert.Contains(Enumerable.Range(before.Length, 2 * FadeSamples), Continues);
        Assert.True(MaxStep(after) < 0.05f, "the resume jumped");
    }

    [Fact]
    public void A_volume_change_ramps_instead_of_stepping()
    {
        var mixer = new MixerBackend();
        var voice = mixer.Play(Level(1f, 0.8f), 1f, false)!;
        mixer.Render(0.01f);
        voice.SetVolume(0f); // muting
        var ramp = mixer.Render(0.01f);
        Assert.True(MaxStep(ramp) <= 0.8f / FadeSamples + 1e-4f);
        Assert.Equal(0f, ramp[^1]);
        Assert.True(voice.IsPlaying); // muted sounds play on, unheard
    }

    [Fact]
    public void Piled_up_sounds_stay_under_full_scale_and_quiet_ones_pass_untouched()
    {
        var mixer = new MixerBackend();
        for (int i = 0; i < 6; i++) mixer.Play(Level(0.1f, 0.7f), 1f, false);
        var loud = mixer.Render(0.05f);
        Assert.All(loud, v => Assert.InRange(v, 0.9f, AudioMixer.Ceiling));
        Assert.Equal(0.3f, AudioMixer.Limit(0.3f));
        Assert.Equal(-0.55f, AudioMixer.Limit(-0.55f));
    }

    [Fact]
    public void When_every_voice_is_busy_the_oldest_one_shot_makes_room_and_loops_stay()
    {
        var mixer = new MixerBackend();
        var loop = mixer.Play(Sine(10), 0.1f, loop: true)!;
        var oldest = mixer.Play(Level(1f), 0.1f, false)!;
        for (int i = 2; i < AudioMixer.MaxVoices; i++) mixer.Play(Level(1f), 0.01f, false);
        var newest = mixer.Play(Level(1f), 0.1f, false)!;
        Assert.False(oldest.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.True(newest.IsPlaying);
        Assert.Equal(AudioMixer.MaxVoices, mixer.Mixer.ActiveVoices);
    }
}
