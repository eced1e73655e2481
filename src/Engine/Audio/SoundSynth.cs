namespace Fidgetorium.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// An attack-decay-sustain-release envelope in seconds. The attack rises along a smooth curve, the decay
/// falls exponentially towards <see cref="Sustain"/>, and the last <see cref="Release"/> seconds of a note
/// fade to silence.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A plucked shape: quick soft attack, then a fall to silence over <paramref name="decay"/> seconds.</summary>
    public static Envelope Pluck(float decay, float attack = 0.003f) => new(attack, decay, 0f, Math.Min(0.02f, decay));

    /// <summary>Level (0..1) at <paramref name="t"/> seconds into a note lasting <paramref name="duration"/> seconds.</summary>
    public float At(float t, float duration)
    {
        if (t < 0f || t >= duration) return 0f;
        float level;
        if (Attack > 0f && t < Attack)
        {
            float a = t / Attack;
            level = a * a * (3f - 2f * a);
        }
        else
        {
            float td = t - Attack;
            level = Decay > 0f ? Sustain + (1f - Sustain) * MathF.Exp(-5f * td / Decay) : Sustain;
        }
        float releaseStart = duration - Release;
        if (Release > 0f && t > releaseStart)
        {
            float r = 1f - (t - releaseStart) / Release;
            level *= r * r;
        }
        return level;
    }
}

/// <summary>
/// Pure C# sound synthesis into float buffers (−1..1, 44.1 kHz mono): tones with envelopes and pitch
/// sweeps, low-passed noise bursts, then <see cref="ToClip"/> (by peak) or <see cref="ToClipAtLoudness"/> (by loudness)
/// makes 16-bit PCM of them.
/// Deterministic: the same calls (and seeds) give the same samples.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>A silent buffer of <paramref name="seconds"/>.</summary>
    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Ceiling(seconds * SampleRate))];

    /// <summary>
    /// Adds a tone starting at <paramref name="start"/> seconds: the pitch glides exponentially from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/>; <paramref name="vibratoHz"/>/<paramref name="vibratoDepth"/>
    /// (a fraction of the pitch) wobble it.
    /// </summary>
    public static void Tone(float[] buffer, float start, float duration, Waveform wave, float fromHz, float toHz,
        Envelope envelope, float gain, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        double phase = 0;
        float ratio = toHz / fromHz;
        for (int i = 0; i < count; i++)
        {
            int idx = first + i;
            if ((uint)idx >= (uint)buffer.Length) break;
            float t = i / (float)SampleRate;
            float u = count > 1 ? i / (float)(count - 1) : 0f;
            float f = fromHz * MathF.Pow(ratio, u);
            if (vibratoDepth > 0f) f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            buffer[idx] += Oscillator(wave, (float)phase) * envelope.At(t, duration) * gain;
        }
    }

    /// <summary>One cycle of a waveform at <paramref name="phase"/> (0..1). Square and saw are softened so they do not buzz.</summary>
    public static float Oscillator(Waveform wave, float phase)
    {
        float s = MathF.Sin(2f * MathF.PI * phase);
        switch (wave)
        {
            case Waveform.Sine: return s;
            case Waveform.Square: return MathF.Tanh(4f * s) * 0.8f;
            case Waveform.Triangle:
                float p = phase + 0.25f;
                if (p >= 1f) p -= 1f;
                return 1f - 4f * MathF.Abs(p - 0.5f);
            default:
                // A few harmonics of a saw: bright but not harsh.
                return (s + 0.5f * MathF.Sin(4f * MathF.PI * phase) + 0.33f * MathF.Sin(6f * MathF.PI * phase)
                        + 0.25f * MathF.Sin(8f * MathF.PI * phase)) * 0.55f;
        }
    }

    /// <summary>
    /// Adds noise through a two-pole low-pass whose cutoff glides from <paramref name="fromCutoffHz"/> to
    /// <paramref name="toCutoffHz"/>. A <paramref name="highPassHz"/> &gt; 0 also removes the rumble below it.
    /// </summary>
    public static void Noise(float[] buffer, float start, float duration, float fromCutoffHz, float toCutoffHz,
        Envelope envelope, float gain, int seed, float highPassHz = 0f)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        uint rng = (uint)seed * 2654435761u + 0x9E3779B9u;
        if (rng == 0) rng = 1;
        float lp1 = 0f, lp2 = 0f, hp = 0f;
        float hpK = highPassHz > 0f ? OnePole(highPassHz) : 0f;
        float ratio = toCutoffHz / fromCutoffHz;
        for (int i = 0; i < count; i++)
        {
            int idx = first + i;
            if ((uint)idx >= (uint)buffer.Length) break;
            rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
            float white = (rng / (float)uint.MaxValue) * 2f - 1f;
            float u = count > 1 ? i / (float)(count - 1) : 0f;
            float k = OnePole(fromCutoffHz * MathF.Pow(ratio, u));
            lp1 += k * (white - lp1);
            lp2 += k * (lp1 - lp2);
            float v = lp2;
            if (hpK > 0f) { hp += hpK * (v - hp); v -= hp; }
            buffer[idx] += v * envelope.At(i / (float)SampleRate, duration) * gain;
        }
    }

    /// <summary>Coefficient of a one-pole low-pass at <paramref name="cutoffHz"/>.</summary>
    static float OnePole(float cutoffHz) => 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoffHz, 1f, SampleRate * 0.45f) / SampleRate);

    /// <summary>Smooths a whole buffer with a one-pole low-pass (takes the edge off bright mixes).</summary>
    public static void LowPass(float[] buffer, float cutoffHz)
    {
        float k = OnePole(cutoffHz), y = 0f;
        for (int i = 0; i < buffer.Length; i++) { y += k * (buffer[i] - y); buffer[i] = y; }
    }

    /// <summary>
    /// Makes a clip: removes any DC offset, fades the last few milliseconds, scales so the loudest
    /// sample is <paramref name="peak"/> of full scale, and converts to 16-bit samples.
    /// </summary>
    public static AudioClip ToClip(string name, float[] buffer, float peak = 0.8f)
    {
        Tidy(buffer);
        float max = Peak(buffer);
        return ToPcm(name, buffer, max > 1e-9f ? peak / max : 0f, float.PositiveInfinity);
    }

    /// <summary>
    /// Makes a clip at a loudness (see <see cref="Loudness"/>) instead of a peak: removes any DC offset, fades the
    /// last few milliseconds, then scales until the clip reads <paramref name="loudnessDb"/>. Where that would lift a
    /// sharp transient above <paramref name="ceiling"/> of full scale, the transient is bent softly under it (and the
    /// level found again), so a rattle of clicks can be as loud as a held note without clipping.
    /// </summary>
    public static AudioClip ToClipAtLoudness(string name, float[] buffer, float loudnessDb, float ceiling = 0.7f)
    {
        Tidy(buffer);
        float measured = Loudness.ShortTerm(buffer, SampleRate);
        if (measured <= Loudness.Silence) return ToPcm(name, buffer, 0f, ceiling);
        float gain = MathF.Pow(10f, (loudnessDb - measured) / 20f);
        var trial = new float[buffer.Length];
        for (int round = 0; round < 24; round++)
        {
            for (int i = 0; i < buffer.Length; i++) trial[i] = SoftLimit(buffer[i] * gain, ceiling);
            float error = loudnessDb - Loudness.ShortTerm(trial, SampleRate);
            if (MathF.Abs(error) < 0.05f) break;
            gain *= MathF.Pow(10f, error / 20f);
        }
        return ToPcm(name, buffer, gain, ceiling);
    }

    /// <summary>DC offset out, the last 5 ms faded.</summary>
    static void Tidy(float[] buffer)
    {
        double mean = 0;
        for (int i = 0; i < buffer.Length; i++) mean += buffer[i];
        mean /= buffer.Length;
        int fade = Math.Min(buffer.Length, SampleRate / 200);
        for (int i = 0; i < buffer.Length; i++)
        {
            float v = buffer[i] - (float)mean;
            int fromEnd = buffer.Length - 1 - i;
            if (fromEnd < fade) v *= fromEnd / (float)fade;
            buffer[i] = v;
        }
    }

    static float Peak(float[] buffer)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        return max;
    }

    /// <summary>Unchanged up to three quarters of the ceiling, then bent smoothly towards it.</summary>
    static float SoftLimit(float x, float ceiling)
    {
        if (float.IsPositiveInfinity(ceiling)) return x;
        float knee = ceiling * 0.75f, a = MathF.Abs(x);
        if (a <= knee) return x;
        float room = ceiling - knee;
        float bent = knee + room * MathF.Tanh((a - knee) / room);
        return x < 0 ? -bent : bent;
    }

    static AudioClip ToPcm(string name, float[] buffer, float gain, float ceiling)
    {
        var samples = new short[buffer.Length];
        int top = float.IsPositiveInfinity(ceiling) ? short.MaxValue : (int)(ceiling * short.MaxValue);
        for (int i = 0; i < buffer.Length; i++)
            samples[i] = (short)Math.Clamp((int)MathF.Round(SoftLimit(buffer[i] * gain, ceiling) * short.MaxValue), -top, top);
        return new AudioClip(name, samples, SampleRate);
    }
}
