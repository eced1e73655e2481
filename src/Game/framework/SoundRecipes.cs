namespace Fidgetorium.Game.Framework;

/// <summary>
/// The game's sounds, synthesised with the engine's <see cref="SoundSynth"/>: short (jingles up to 3 s, everything
/// else up to 2 s), soft-edged, and all made at the game's one loudness (<see cref="Finish"/>), so a pop, a
/// rattle and a jingle sound equally loud however different their peaks.
/// </summary>
public static class SoundRecipes
{
    const float C5 = 523.25f, D5 = 587.33f, E5 = 659.25f, G5 = 783.99f, A5 = 880f, C6 = 1046.5f, E6 = 1318.5f, G4 = 392f;

    /// <summary>A bubble pop: a quick downward blip. <paramref name="pitch"/> 1 is the middle; 0.5 is an octave lower.</summary>
    public static AudioClip Pop(float pitch = 1f)
    {
        pitch = Math.Clamp(pitch, 0.25f, 4f);
        var b = SoundSynth.Buffer(0.12f);
        SoundSynth.Tone(b, 0f, 0.1f, Waveform.Sine, 950f * pitch, 320f * pitch, Envelope.Pluck(0.07f, 0.002f), 1f);
        SoundSynth.Noise(b, 0f, 0.02f, 3000f, 1200f, Envelope.Pluck(0.015f, 0.001f), 0.25f, 11);
        return Finish($"pop_{pitch:0.##}", b);
    }

    /// <summary>The wrong pop (a red bubble, a missed task): a dull, buzzing pop that falls a fifth.</summary>
    public static AudioClip RedPop()
    {
        var b = SoundSynth.Buffer(0.3f);
        SoundSynth.Tone(b, 0f, 0.28f, Waveform.Square, 330f, 220f, new Envelope(0.004f, 0.16f, 0.25f, 0.08f), 0.6f);
        SoundSynth.Tone(b, 0f, 0.12f, Waveform.Sine, 520f, 180f, Envelope.Pluck(0.09f, 0.002f), 0.7f);
        SoundSynth.Noise(b, 0f, 0.03f, 2200f, 800f, Envelope.Pluck(0.02f, 0.001f), 0.3f, 13);
        SoundSynth.LowPass(b, 2600f);
        return Finish("red_pop", b);
    }

    /// <summary>A light interface click.</summary>
    public static AudioClip Click()
    {
        var b = SoundSynth.Buffer(0.05f);
        SoundSynth.Tone(b, 0f, 0.045f, Waveform.Triangle, 1900f, 1300f, Envelope.Pluck(0.025f, 0.0015f), 0.8f);
        SoundSynth.Noise(b, 0f, 0.015f, 5000f, 2500f, Envelope.Pluck(0.008f, 0.001f), 0.35f, 21);
        return Finish("click", b);
    }

    /// <summary>A knock on wood.</summary>
    public static AudioClip Knock()
    {
        var b = SoundSynth.Buffer(0.18f);
        SoundSynth.Tone(b, 0f, 0.17f, Waveform.Sine, 210f, 140f, Envelope.Pluck(0.12f, 0.002f), 1f);
        SoundSynth.Tone(b, 0f, 0.06f, Waveform.Triangle, 520f, 430f, Envelope.Pluck(0.04f, 0.001f), 0.45f);
        SoundSynth.Noise(b, 0f, 0.03f, 1800f, 700f, Envelope.Pluck(0.02f, 0.001f), 0.5f, 31);
        return Finish("knock", b);
    }

    /// <summary>Glass shattering: a bright crack, then tinkling shards.</summary>
    public static AudioClip GlassBreak()
    {
        var b = SoundSynth.Buffer(1.1f);
        SoundSynth.Noise(b, 0f, 0.35f, 7000f, 2500f, Envelope.Pluck(0.25f, 0.002f), 0.9f, 41, highPassHz: 900f);
        var rng = new Random(42);
        for (int i = 0; i < 14; i++)
        {
            float at = 0.01f + (float)rng.NextDouble() * 0.7f;
            float hz = 2200f + (float)rng.NextDouble() * 3200f;
            float len = 0.12f + (float)rng.NextDouble() * 0.25f;
            SoundSynth.Tone(b, at, len, Waveform.Sine, hz, hz * 0.985f, Envelope.Pluck(len, 0.002f), 0.22f);
        }
        SoundSynth.LowPass(b, 9000f);
        return Finish("glass_break", b);
    }

    /// <summary>A soft whoosh of air (a swipe, a fling).</summary>
    public static AudioClip Whoosh()
    {
        var b = SoundSynth.Buffer(0.5f);
        SoundSynth.Noise(b, 0f, 0.25f, 300f, 2400f, new Envelope(0.15f, 0.2f, 0.8f, 0.1f), 1f, 51, highPassHz: 120f);
        SoundSynth.Noise(b, 0.22f, 0.26f, 2400f, 350f, new Envelope(0.01f, 0.2f, 0.5f, 0.2f), 0.9f, 52, highPassHz: 120f);
        return Finish("whoosh", b);
    }

    /// <summary>A rubbery squeak (wiping a pane).</summary>
    public static AudioClip Squeak()
    {
        var b = SoundSynth.Buffer(0.26f);
        SoundSynth.Tone(b, 0f, 0.25f, Waveform.Triangle, 950f, 1350f, new Envelope(0.03f, 0.15f, 0.6f, 0.06f), 0.8f, 14f, 0.03f);
        SoundSynth.Tone(b, 0f, 0.25f, Waveform.Sine, 1900f, 2700f, new Envelope(0.03f, 0.1f, 0.3f, 0.06f), 0.2f, 14f, 0.03f);
        return Finish("squeak", b);
    }

    /// <summary>A bell-like chime (a find, a reward).</summary>
    public static AudioClip Chime()
    {
        var b = SoundSynth.Buffer(1.3f);
        SoundSynth.Tone(b, 0f, 1.25f, Waveform.Sine, C6, C6, Envelope.Pluck(1.1f, 0.004f), 0.8f);
        SoundSynth.Tone(b, 0f, 0.9f, Waveform.Sine, C6 * 2.76f, C6 * 2.76f, Envelope.Pluck(0.6f, 0.004f), 0.25f);
        SoundSynth.Tone(b, 0f, 0.7f, Waveform.Sine, G5 * 2f, G5 * 2f, Envelope.Pluck(0.5f, 0.004f), 0.2f);
        return Finish("chime", b);
    }

    /// <summary>A bright rising arpeggio that ends on a held chord.</summary>
    public static AudioClip VictoryJingle()
    {
        var b = SoundSynth.Buffer(2.2f);
        float[] notes = { C5, E5, G5, C6 };
        for (int i = 0; i < notes.Length; i++)
            Note(b, i * 0.14f, 0.3f, notes[i], 0.7f);
        float chord = notes.Length * 0.14f + 0.05f;
        foreach (var hz in new[] { C5, E5, G5, C6 }) Note(b, chord, 1.5f, hz, 0.45f);
        Note(b, chord, 1.5f, E6, 0.2f);
        return Finish("victory", b);
    }

    /// <summary>A gentle falling "wah-wah" for a lost round.</summary>
    public static AudioClip FailJingle()
    {
        var b = SoundSynth.Buffer(1.9f);
        float[] notes = { G4, G4 * 0.944f, G4 * 0.891f };
        for (int i = 0; i < notes.Length; i++)
            SoundSynth.Tone(b, i * 0.36f, 0.34f, Waveform.Square, notes[i], notes[i] * 0.98f, new Envelope(0.02f, 0.2f, 0.6f, 0.08f), 0.5f);
        SoundSynth.Tone(b, 1.08f, 0.8f, Waveform.Square, G4 * 0.84f, G4 * 0.80f, new Envelope(0.02f, 0.4f, 0.5f, 0.3f), 0.5f, 5.5f, 0.012f);
        SoundSynth.LowPass(b, 2200f);
        return Finish("fail", b);
    }

    /// <summary>One stroke of a hand pump: a rising rush of air over a soft thump.</summary>
    public static AudioClip Pump()
    {
        var b = SoundSynth.Buffer(0.4f);
        SoundSynth.Noise(b, 0f, 0.38f, 250f, 1400f, new Envelope(0.06f, 0.25f, 0.4f, 0.1f), 1f, 61, highPassHz: 80f);
        SoundSynth.Tone(b, 0f, 0.15f, Waveform.Sine, 110f, 70f, Envelope.Pluck(0.12f, 0.004f), 0.6f);
        return Finish("pump", b);
    }

    /// <summary>A balloon bursting: a sharp burst of noise with a low body.</summary>
    public static AudioClip BalloonPop()
    {
        var b = SoundSynth.Buffer(0.3f);
        SoundSynth.Noise(b, 0f, 0.25f, 4500f, 700f, Envelope.Pluck(0.14f, 0.0015f), 1f, 71);
        SoundSynth.Tone(b, 0f, 0.12f, Waveform.Sine, 160f, 60f, Envelope.Pluck(0.1f, 0.002f), 0.7f);
        return Finish("balloon_pop", b);
    }

    /// <summary>Dice rattling in a cup and settling.</summary>
    public static AudioClip DiceRattle()
    {
        var b = SoundSynth.Buffer(0.7f);
        var rng = new Random(81);
        float at = 0f;
        for (int i = 0; i < 12 && at < 0.6f; i++)
        {
            float gain = 0.5f + (float)rng.NextDouble() * 0.5f;
            float hz = 1200f + (float)rng.NextDouble() * 900f;
            SoundSynth.Noise(b, at, 0.03f, 3500f, 1500f, Envelope.Pluck(0.02f, 0.001f), gain, 82 + i, highPassHz: 400f);
            SoundSynth.Tone(b, at, 0.04f, Waveform.Triangle, hz, hz * 0.9f, Envelope.Pluck(0.03f, 0.001f), gain * 0.4f);
            at += 0.03f + (float)rng.NextDouble() * 0.05f + i * 0.004f; // the hits spread out as the dice settle
        }
        return Finish("dice_rattle", b);
    }

    /// <summary>A hammer striking: a heavy thud with a short metallic ring.</summary>
    public static AudioClip HammerHit()
    {
        var b = SoundSynth.Buffer(0.45f);
        SoundSynth.Tone(b, 0f, 0.3f, Waveform.Sine, 130f, 55f, Envelope.Pluck(0.22f, 0.002f), 1f);
        SoundSynth.Noise(b, 0f, 0.06f, 2600f, 800f, Envelope.Pluck(0.04f, 0.001f), 0.7f, 91);
        SoundSynth.Tone(b, 0f, 0.4f, Waveform.Sine, 840f, 830f, Envelope.Pluck(0.3f, 0.002f), 0.18f);
        SoundSynth.Tone(b, 0f, 0.3f, Waveform.Sine, 1390f, 1380f, Envelope.Pluck(0.2f, 0.002f), 0.1f);
        return Finish("hammer_hit", b);
    }

    /// <summary>
    /// Every event of the game sits at this loudness (<see cref="Loudness"/>: K-weighted, loudest 100 ms) — low
    /// enough that the sharpest rattle fits under <see cref="Ceiling"/> with a little bending of its clicks.
    /// </summary>
    public const float ReferenceLoudness = -20f;
    /// <summary>No sample of a clip goes above this (−2 dBFS); the mixer keeps their sum under full scale.</summary>
    public const float Ceiling = 0.79f;

    /// <summary>Makes the clip at the game's loudness.</summary>
    public static AudioClip Finish(string name, float[] buffer) => SoundSynth.ToClipAtLoudness(name, buffer, ReferenceLoudness, Ceiling);

    static void Note(float[] b, float at, float len, float hz, float gain)
    {
        SoundSynth.Tone(b, at, len, Waveform.Triangle, hz, hz, new Envelope(0.01f, len * 0.6f, 0.35f, Math.Min(0.25f, len * 0.4f)), gain);
        SoundSynth.Tone(b, at, len, Waveform.Sine, hz * 2f, hz * 2f, Envelope.Pluck(len * 0.5f, 0.01f), gain * 0.2f);
    }
}
