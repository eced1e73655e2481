using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.FaceKneading;

/// <summary>
/// The face's voice, synthesised like the game's other sounds and made at the game's loudness: a comic "aaah!" while
/// the nose is pulled and a happy "hup!" with a chime when a kiss lands. The voice is a sum of harmonics shaped by
/// the formants of an open "a", with a wobble in the pitch.
/// </summary>
public static class FaceSounds
{
    public static void Register(GameEngine engine)
    {
        engine.Resources.RegisterSound(KneadFace.ScreamClip, Scream);
        engine.Resources.RegisterSound(KneadFace.ActionClip, Action);
    }

    /// <summary>A cartoon scream: a rising, wobbling "aaah" that cracks up at the end, about 1.1 s.</summary>
    public static AudioClip Scream()
    {
        var b = SoundSynth.Buffer(1.15f);
        Vowel(b, 0f, 1.1f, t => 230f + 140f * Smooth(t / 0.25f) + 60f * Smooth((t - 0.75f) / 0.3f), 7.5f, 0.06f, (800f, 1250f, 2600f), 0.9f);
        SoundSynth.Noise(b, 0f, 1.1f, 3500f, 2500f, new Envelope(0.05f, 0.5f, 0.5f, 0.2f), 0.05f, 161, highPassHz: 1500f);
        return SoundRecipes.Finish("knead_scream", b);
    }

    /// <summary>A kiss lands: a short bright "hup!" and a two-note chime.</summary>
    public static AudioClip Action()
    {
        var b = SoundSynth.Buffer(0.5f);
        Vowel(b, 0f, 0.16f, t => 300f + 180f * Smooth(t / 0.12f), 0f, 0f, (600f, 1000f, 2400f), 0.8f);
        SoundSynth.Tone(b, 0.1f, 0.35f, Waveform.Sine, 1046.5f, 1046.5f, Envelope.Pluck(0.25f, 0.003f), 0.35f);
        SoundSynth.Tone(b, 0.18f, 0.3f, Waveform.Sine, 1568f, 1568f, Envelope.Pluck(0.22f, 0.003f), 0.3f);
        return SoundRecipes.Finish("knead_action", b);
    }

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>
    /// A sung vowel from <paramref name="start"/> for <paramref name="length"/> s: pitch <paramref name="pitch"/>(t),
    /// vibrato of <paramref name="vibratoHz"/> and depth <paramref name="vibratoDepth"/> (a share of the pitch),
    /// harmonics weighted by three formants. Soft 10 ms edges.
    /// </summary>
    static void Vowel(float[] buffer, float start, float length, Func<float, float> pitch, float vibratoHz, float vibratoDepth, (float F1, float F2, float F3) formants, float gain)
    {
        const int Harmonics = 24;
        float rate = SoundSynth.SampleRate;
        int from = (int)(start * rate), count = Math.Min(buffer.Length - from, (int)(length * rate));
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / rate;
            float f0 = pitch(t) * (1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t));
            phase += f0 / rate;
            if (phase > 1e6) phase -= Math.Floor(phase);
            float sample = 0f;
            for (int k = 1; k <= Harmonics; k++)
            {
                float hz = f0 * k;
                if (hz > 8000f) break;
                float w = Peak(hz, formants.F1, 140f) + 0.7f * Peak(hz, formants.F2, 180f) + 0.25f * Peak(hz, formants.F3, 260f) + 0.08f / k;
                sample += w * MathF.Sin((float)(2 * Math.PI * (phase * k % 1.0)));
            }
            float edge = MathF.Min(1f, MathF.Min(t / 0.01f, (length - t) / 0.04f));
            buffer[from + i] += sample * gain * MathF.Max(0f, edge);
        }
    }

    static float Peak(float hz, float centre, float width)
    {
        float d = (hz - centre) / width;
        return MathF.Exp(-d * d);
    }
}
