/*
 * Checks loudness readings against synthetic signals whose level can be worked out by hand. Sine
 * makes most of the input, Cases feeds single readings, and the other tests cover scaling a buffer
 * to a wanted loudness and following loudness over time.
 */
namespace Fidgetorium.Engine.Tests;

public class LoudnessTests
{
    const int Rate = SoundSynth.SampleRate;

    /// <summary>
    /// A negative total makes the buffer as long as the tone. Otherwise at + seconds must fit
    /// within total, or the write runs off the array and throws.
    /// </summary>
    static float[] Sine(float hz, float amplitude, float seconds, float at = 0f, float total = -1f)
    {
        var b = new float[(int)((total < 0 ? seconds : total) * Rate)];
        int first = (int)(at * Rate);
        for (int i = 0; i < (int)(seconds * Rate); i++) b[first + i] = amplitude * MathF.Sin(MathF.Tau * hz * i / Rate);
        return b;
    }

    /// <summary>
    /// A full-scale sine has an RMS of 0.707, about -3 dB, and a tenth of the amplitude is 20 dB
    /// lower, -23. The 50 ms burst fills half of a 100 ms window; half the power takes off 3 dB
    /// more, giving -26.
    /// </summary>
    public static TheoryData<string, float[], float, float> Cases => new()
    {
        // name, samples, expected loudness, tolerance
        { "full-scale 1 kHz sine", Sine(1000f, 1f, 0.5f), -3.0f, 0.3f },
        { "1 kHz sine at a tenth", Sine(1000f, 0.1f, 0.5f), -23.0f, 0.3f },
        { "4 kHz reads louder (the ear's keen range)", Sine(4000f, 0.1f, 0.5f), -19.5f, 0.6f },
        { "the loudest 100 ms counts, not the silence around it", Sine(1000f, 0.1f, 0.2f, at: 0.4f, total: 1.5f), -23.0f, 0.3f },
        { "a 50 ms burst counts over the whole window", Sine(1000f, 0.1f, 0.05f, at: 0.1f, total: 0.3f), -26.0f, 0.4f },
        { "silence", new float[Rate / 2], Loudness.Silence, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Loudness_follows_the_ear_and_the_loudest_window(string name, float[] samples, float expected, float tolerance)
    {
        Assert.True(MathF.Abs(Loudness.ShortTerm(samples, Rate) - expected) <= tolerance + 1e-4f, $"{name}: {Loudness.ShortTerm(samples, Rate):0.00}");
    }

    [Fact]
    public void A_clip_made_at_a_loudness_reads_it_and_a_sharp_rattle_is_bent_under_the_ceiling()
    {
        // Sparse clicks: reaching -20 by gain alone would put their peaks far above full scale.
        var rattle = new float[Rate / 2];
        for (int k = 0; k < 8; k++)
            for (int i = 0; i < 40; i++) rattle[k * 2700 + i] = MathF.Exp(-i / 8f) * (i % 2 == 0 ? 1f : -1f);
        var clip = SoundSynth.ToClipAtLoudness("rattle", rattle, -20f, ceiling: 0.79f);
        Assert.InRange(Loudness.ShortTerm(clip.Samples, clip.SampleRate), -20.1f, -19.9f);
        // The widening to int comes first because Math.Abs throws on short.MinValue.
        Assert.True(clip.Samples.Max(s => Math.Abs((int)s)) <= 0.79f * short.MaxValue);

        var hum = SoundSynth.ToClipAtLoudness("hum", Sine(300f, 0.9f, 0.5f), -20f, ceiling: 0.79f);
        Assert.InRange(Loudness.ShortTerm(hum.Samples, hum.SampleRate), -20.1f, -19.9f);
    }

    [Fact]
    public void A_track_follows_a_sound_through_time()
    {
        // The tone lasts from 0.5 to 0.8 s, so entries 10, 60 and 90 lie before, inside and after
        // it.
        var b = Sine(1000f, 0.1f, 0.3f, at: 0.5f, total: 1f);
        var track = Loudness.Track(b, Rate);
        Assert.Equal(100, track.Length); // one value per 10 ms
        Assert.Equal(Loudness.Silence, track[10]);
        Assert.InRange(track[60], -23.3f, -22.7f);
        Assert.True(track[90] < -80f, $"{track[90]} after the sound ended");
    }
}
