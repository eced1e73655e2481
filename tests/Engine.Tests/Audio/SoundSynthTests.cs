
namespace Fidgetorium.Engine.Tests;

public class SoundSynthTests
{
    public static TheoryData<string, float> Recipes => new()
    {
        { "Pop", 2f }, { "Click", 2f }, { "Knock", 2f }, { "GlassBreak", 2f }, { "Whoosh", 2f }, { "Squeak", 2f },
        { "Chime", 2f }, { "Pump", 2f }, { "BalloonPop", 2f }, { "DiceRattle", 2f }, { "HammerHit", 2f },
        { "VictoryJingle", 3f }, { "FailJingle", 3f },
    };

    static AudioClip Make(string recipe) => recipe switch
    {
        "Pop" => SoundRecipes.Pop(),
        "Click" => SoundRecipes.Click(),
        "Knock" => SoundRecipes.Knock(),
        "GlassBreak" => SoundRecipes.GlassBreak(),
        "Whoosh" => SoundRecipes.Whoosh(),
        "Squeak" => SoundRecipes.Squeak(),
        "Chime" => SoundRecipes.Chime(),
        "Pump" => SoundRecipes.Pump(),
        "BalloonPop" => SoundRecipes.BalloonPop(),
        "DiceRattle" => SoundRecipes.DiceRattle(),
        "HammerHit" => SoundRecipes.HammerHit(),
        "VictoryJingle" => SoundRecipes.VictoryJingle(),
        "FailJingle" => SoundRecipes.FailJingle(),
        _ => throw new ArgumentException(recipe),
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Recipes_are_short_normalised_and_soft_edged(string recipe, float maxSeconds)
    {
        var clip = Make(recipe);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.03f, maxSeconds);
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, (int)(0.79f * short.MaxValue), (int)(0.81f * short.MaxValue));
        // No hard edge at either end: the first half millisecond and the last sample are quiet.
        int head = clip.Samples.Take(22).Max(s => Math.Abs((int)s));
        Assert.True(head < peak / 2, $"{recipe} starts with a click ({head} of {peak})");
        Assert.InRange(Math.Abs((int)clip.Samples[^1]), 0, peak / 50);
        Assert.Equal(clip.Samples, Make(recipe).Samples); // deterministic
    }

    [Fact]
    public void A_higher_pop_has_a_higher_pitch()
    {
        Assert.True(ZeroCrossings(SoundRecipes.Pop(2f).Samples) > 1.5f * ZeroCrossings(SoundRecipes.Pop(1f).Samples));
    }

    [Fact]
    public void Noise_is_low_passed_by_its_cutoff()
    {
        float Rate(float cutoff)
        {
            var b = SoundSynth.Buffer(0.5f);
            SoundSynth.Noise(b, 0f, 0.5f, cutoff, cutoff, new Envelope(0f, 0f, 1f, 0f), 1f, seed: 5);
            return ZeroCrossings(b) / 0.5f;
        }
        float dull = Rate(400f), bright = Rate(8000f);
        Assert.InRange(dull, 200f, 1200f); // about twice the cutoff crossings per second
        Assert.True(bright > 5f * dull);
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Triangle, 440f)]
    [InlineData(Waveform.Square, 220f)]
    public void Tones_sound_at_their_pitch(Waveform wave, float hz)
    {
        var b = SoundSynth.Buffer(1f);
        SoundSynth.Tone(b, 0f, 1f, wave, hz, hz, new Envelope(0f, 0f, 1f, 0f), 0.5f);
        Assert.InRange(ZeroCrossings(b), 2 * hz - 4, 2 * hz + 4);
        Assert.InRange(b.Max(MathF.Abs), 0.35f, 0.5001f);
    }

    [Theory]
    [InlineData(0f, 0f)]          // starts from silence
    [InlineData(0.005f, 0.5f)]    // half way up the 10 ms attack
    [InlineData(0.01f, 1f)]       // top of the attack
    [InlineData(0.5f, 0.3f)]      // long after the decay: the sustain level
    [InlineData(0.95f, 0.075f)]   // half way through the 0.1 s release: a quarter of the level
    [InlineData(1f, 0f)]          // the note has ended
    public void Envelope_shapes_a_note(float t, float expected)
    {
        var env = new Envelope(0.01f, 0.05f, 0.3f, 0.1f);
        Assert.Equal(expected, env.At(t, 1f), 0.005f);
    }

    [Fact]
    public void Wav_bytes_hold_a_pcm_header_and_the_samples()
    {
        var clip = new AudioClip("t", new short[] { 0, 1000, -1000, short.MaxValue });
        var wav = clip.ToWavBytes();
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        Assert.Equal(-1000, BitConverter.ToInt16(wav, 48));
    }

    static int ZeroCrossings(short[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    static int ZeroCrossings(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }
}
