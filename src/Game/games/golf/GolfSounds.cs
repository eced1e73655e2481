using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.Golf;

/// <summary>The golf sounds, at the game's one loudness (<see cref="SoundRecipes.Finish"/>).</summary>
public static class GolfSounds
{
    /// <summary>The ball against a rail or an obstacle: a short, bright clack.</summary>
    public static AudioClip Knock()
    {
        var b = SoundSynth.Buffer(0.12f);
        SoundSynth.Tone(b, 0f, 0.1f, Waveform.Sine, 1250f, 980f, Envelope.Pluck(0.05f, 0.001f), 0.8f);
        SoundSynth.Tone(b, 0f, 0.11f, Waveform.Sine, 420f, 330f, Envelope.Pluck(0.07f, 0.0015f), 0.6f);
        SoundSynth.Noise(b, 0f, 0.02f, 6000f, 2500f, Envelope.Pluck(0.012f, 0.001f), 0.5f, 111);
        return SoundRecipes.Finish("golf_knock", b);
    }

    /// <summary>The putter meeting the ball: a soft, hollow tock.</summary>
    public static AudioClip Putt()
    {
        var b = SoundSynth.Buffer(0.2f);
        SoundSynth.Tone(b, 0f, 0.18f, Waveform.Sine, 720f, 610f, Envelope.Pluck(0.09f, 0.0015f), 0.9f);
        SoundSynth.Tone(b, 0f, 0.16f, Waveform.Triangle, 240f, 180f, Envelope.Pluck(0.1f, 0.002f), 0.5f);
        SoundSynth.Noise(b, 0f, 0.025f, 3500f, 1200f, Envelope.Pluck(0.015f, 0.001f), 0.35f, 112);
        SoundSynth.LowPass(b, 5000f);
        return SoundRecipes.Finish("golf_putt", b);
    }

    /// <summary>The ball dropping into the cup: a rattle of three quick knocks, then a bright ding.</summary>
    public static AudioClip Cup()
    {
        var b = SoundSynth.Buffer(0.9f);
        float[] at = { 0f, 0.07f, 0.12f };
        for (int i = 0; i < at.Length; i++)
        {
            float gain = 0.8f - i * 0.2f;
            SoundSynth.Tone(b, at[i], 0.08f, Waveform.Sine, 900f - i * 80f, 700f - i * 60f, Envelope.Pluck(0.05f, 0.001f), gain);
            SoundSynth.Noise(b, at[i], 0.02f, 4000f, 1500f, Envelope.Pluck(0.012f, 0.001f), gain * 0.4f, 113 + i);
        }
        SoundSynth.Tone(b, 0.2f, 0.68f, Waveform.Sine, 1568f, 1568f, Envelope.Pluck(0.55f, 0.004f), 0.45f);
        SoundSynth.Tone(b, 0.2f, 0.5f, Waveform.Sine, 2349f, 2349f, Envelope.Pluck(0.35f, 0.004f), 0.18f);
        return SoundRecipes.Finish("golf_cup", b);
    }
}
