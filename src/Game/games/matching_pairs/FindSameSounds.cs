using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.MatchingPairs;

/// <summary>The card game's sounds, made at the game's one loudness.</summary>
public static class FindSameSounds
{
    public const string Flip = "MUSIC/FindSame/Flip", Pair = "MUSIC/FindSame/Pair", Miss = "MUSIC/FindSame/Miss";
    public const string Shuffle = "MUSIC/FindSame/Shuffle", Win = "MUSIC/FindSame/Win";

    public static void Register(GameEngine engine)
    {
        var r = engine.Resources;
        r.RegisterSound(Flip, CardFlip);
        r.RegisterSound(Pair, PairFound);
        r.RegisterSound(Miss, Mismatch);
        r.RegisterSound(Shuffle, Riffle);
        r.RegisterSound(Win, AllFound);
    }

    /// <summary>A card snapped over: a papery flick over a soft tap on the table.</summary>
    public static AudioClip CardFlip()
    {
        var b = SoundSynth.Buffer(0.12f);
        SoundSynth.Noise(b, 0f, 0.05f, 6500f, 2500f, Envelope.Pluck(0.035f, 0.004f), 0.9f, 61, highPassHz: 1200f);
        SoundSynth.Noise(b, 0.035f, 0.06f, 2200f, 900f, Envelope.Pluck(0.04f, 0.004f), 0.5f, 62, highPassHz: 300f);
        SoundSynth.Tone(b, 0.04f, 0.07f, Waveform.Sine, 240f, 150f, Envelope.Pluck(0.05f, 0.004f), 0.5f);
        return SoundRecipes.Finish("card_flip", b);
    }

    /// <summary>Two bright rising bell notes: a pair found.</summary>
    public static AudioClip PairFound()
    {
        const float E6 = 1318.5f, B6 = 1975.5f;
        var b = SoundSynth.Buffer(0.75f);
        SoundSynth.Tone(b, 0f, 0.45f, Waveform.Sine, E6, E6, Envelope.Pluck(0.35f, 0.004f), 0.7f);
        SoundSynth.Tone(b, 0f, 0.3f, Waveform.Sine, E6 * 2f, E6 * 2f, Envelope.Pluck(0.2f, 0.004f), 0.15f);
        SoundSynth.Tone(b, 0.11f, 0.6f, Waveform.Sine, B6, B6, Envelope.Pluck(0.5f, 0.004f), 0.7f);
        SoundSynth.Tone(b, 0.11f, 0.4f, Waveform.Sine, B6 * 2f, B6 * 2f, Envelope.Pluck(0.25f, 0.004f), 0.12f);
        return SoundRecipes.Finish("pair_found", b);
    }

    /// <summary>A soft falling "bonk-bonk": the two cards were different and turn back.</summary>
    public static AudioClip Mismatch()
    {
        var b = SoundSynth.Buffer(0.36f);
        SoundSynth.Tone(b, 0f, 0.14f, Waveform.Triangle, 440f, 400f, Envelope.Pluck(0.11f, 0.004f), 0.7f);
        SoundSynth.Tone(b, 0.15f, 0.2f, Waveform.Triangle, 330f, 290f, Envelope.Pluck(0.16f, 0.004f), 0.7f);
        SoundSynth.LowPass(b, 2400f);
        return SoundRecipes.Finish("card_mismatch", b);
    }

    /// <summary>A riffle: a quick run of card flicks slowing down as the deck settles.</summary>
    public static AudioClip Riffle()
    {
        var b = SoundSynth.Buffer(1.7f);
        float at = 0.01f;
        for (int i = 0; i < 18; i++)
        {
            SoundSynth.Noise(b, at, 0.04f, 5200f, 2000f, Envelope.Pluck(0.025f, 0.004f), 0.6f + 0.02f * (i % 3), 70 + i, highPassHz: 900f);
            at += 0.045f + 0.004f * i;
        }
        SoundSynth.Tone(b, at, 0.12f, Waveform.Sine, 200f, 140f, Envelope.Pluck(0.09f, 0.004f), 0.5f);
        SoundSynth.LowPass(b, 6000f); // softens the flicks' sharpest grains
        return SoundRecipes.Finish("card_riffle", b);
    }

    /// <summary>Every pair found: a quick rising run of the pair's bells.</summary>
    public static AudioClip AllFound()
    {
        float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f };
        var b = SoundSynth.Buffer(1.2f);
        for (int i = 0; i < notes.Length; i++)
        {
            float at = 0.09f * i, len = i == notes.Length - 1 ? 0.9f : 0.35f;
            SoundSynth.Tone(b, at, len, Waveform.Sine, notes[i], notes[i], Envelope.Pluck(len * 0.8f, 0.004f), 0.6f);
            SoundSynth.Tone(b, at, len * 0.6f, Waveform.Triangle, notes[i] * 2f, notes[i] * 2f, Envelope.Pluck(len * 0.4f, 0.004f), 0.1f);
        }
        return SoundRecipes.Finish("cards_all_found", b);
    }
}
