
/*
 * Checks generated sound by counting sign changes, which gives pitch or bandwidth without a
 * spectrum, then checks the note envelope and the WAV bytes against exact numbers. The generator
 * tests use an envelope with no attack or release and full sustain, so that the shape of a note
 * does not disturb the count.
 */
namespace Fidgetorium.Engine.Tests;

public class SoundSynthTests
{
    [Fact]
    public void Noise_is_low_passed_by_its_cutoff()
    {
        // Both cutoffs use the same seed, so the two rates differ through the cutoff alone.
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
        // A wave changes sign twice per period, so 440 Hz for one second gives about 880.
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
        // For a note of 1 s the release starts at 0.9 s. At 0.95 s half of it is left, and 0.3 *
        // 0.5 * 0.5 = 0.075.
        var env = new Envelope(0.01f, 0.05f, 0.3f, 0.1f);
        Assert.Equal(expected, env.At(t, 1f), 0.005f);
    }

    [Fact]
    public void Wav_bytes_hold_a_pcm_header_and_the_samples()
    {
        var clip = new AudioClip("t", new short[] { 0, 1000, -1000, short.MaxValue });
        var wav = clip.ToWavBytes();
        // Four 16-bit samples take 8 bytes after the 44-byte header, which puts the third sample,
        // -1000, at 44 + 2 * 2 = 48.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        Assert.Equal(-1000, BitConverter.ToInt16(wav, 48));
    }

    /// <summary>
    /// Zero counts as positive, so a wave that lands exactly on zero while passing through is
    /// counted once.
    /// </summary>
    static int ZeroCrossings(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }
}
