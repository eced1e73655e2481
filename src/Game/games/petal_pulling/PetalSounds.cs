using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.PetalPulling;

/// <summary>The petal game's own sounds, made at the game's loudness.</summary>
public static class PetalSounds
{
    /// <summary>A petal pulled off: a soft tearing swish and a light rising pluck.</summary>
    public static AudioClip Pick()
    {
        var b = SoundSynth.Buffer(0.26f);
        SoundSynth.Noise(b, 0f, 0.09f, 1500f, 5200f, new Envelope(0.01f, 0.06f, 0.2f, 0.02f), 0.55f, 101, highPassHz: 600f);
        SoundSynth.Tone(b, 0.05f, 0.18f, Waveform.Sine, 620f, 980f, Envelope.Pluck(0.15f, 0.004f), 0.9f);
        SoundSynth.Tone(b, 0.05f, 0.12f, Waveform.Triangle, 1240f, 1960f, Envelope.Pluck(0.08f, 0.004f), 0.2f);
        return SoundRecipes.Finish("petal_pick", b);
    }

    /// <summary>A bee taking off: a short buzz that wavers, rising a little as it goes.</summary>
    public static AudioClip Buzz()
    {
        var b = SoundSynth.Buffer(0.34f);
        SoundSynth.Tone(b, 0f, 0.32f, Waveform.Saw, 190f, 240f, new Envelope(0.03f, 0.12f, 0.7f, 0.1f), 0.7f, 28f, 0.04f);
        SoundSynth.Tone(b, 0f, 0.32f, Waveform.Square, 380f, 470f, new Envelope(0.03f, 0.12f, 0.5f, 0.1f), 0.2f, 28f, 0.04f);
        SoundSynth.LowPass(b, 1900f);
        return SoundRecipes.Finish("bee_buzz", b);
    }

    /// <summary>A flower cleared: two bright bell notes rising a fifth, then a shimmer.</summary>
    public static AudioClip FlowerDone()
    {
        var b = SoundSynth.Buffer(0.9f);
        SoundSynth.Tone(b, 0f, 0.5f, Waveform.Sine, 880f, 880f, Envelope.Pluck(0.4f, 0.004f), 0.7f);
        SoundSynth.Tone(b, 0f, 0.3f, Waveform.Sine, 2640f, 2640f, Envelope.Pluck(0.2f, 0.004f), 0.12f);
        SoundSynth.Tone(b, 0.12f, 0.75f, Waveform.Sine, 1318.5f, 1318.5f, Envelope.Pluck(0.65f, 0.004f), 0.8f);
        SoundSynth.Tone(b, 0.12f, 0.5f, Waveform.Triangle, 2637f, 2637f, Envelope.Pluck(0.35f, 0.004f), 0.1f);
        SoundSynth.Tone(b, 0.24f, 0.6f, Waveform.Sine, 1975.5f, 1975.5f, Envelope.Pluck(0.5f, 0.004f), 0.3f, 6f, 0.004f);
        return SoundRecipes.Finish("flower_done", b);
    }
}
