using Fidgetorium.Game.Framework;

namespace Fidgetorium.Game.Games.Balloons;

/// <summary>The balloon game's sounds, synthesised at the game's one loudness.</summary>
public static class BalloonSounds
{
    public static void Register(GameEngine engine)
    {
        var r = engine.Resources;
        r.RegisterSound(boardAnimation.PumpClip, Pump);
        r.RegisterSound(BalloonContor.BurstClip, Burst);
        r.RegisterSound(BalloonContor.MatchClip, Match);
        r.RegisterSound(BalloonFeel.CreakClip, Creak);
    }

    /// <summary>One stroke: air rushing down the barrel and into the balloon, over a soft springy thump.</summary>
    public static AudioClip Pump()
    {
        var b = SoundSynth.Buffer(0.62f);
        SoundSynth.Noise(b, 0f, 0.58f, 350f, 1900f, new Envelope(0.05f, 0.3f, 0.45f, 0.2f), 1f, 161, highPassHz: 140f);
        SoundSynth.Tone(b, 0f, 0.16f, Waveform.Sine, 150f, 80f, Envelope.Pluck(0.13f, 0.004f), 0.55f);
        SoundSynth.Tone(b, 0.02f, 0.2f, Waveform.Sine, 420f, 520f, Envelope.Pluck(0.16f, 0.004f), 0.12f, 18f, 0.03f);
        SoundSynth.LowPass(b, 5000f);
        return SoundRecipes.Finish("balloon_pump", b);
    }

    /// <summary>The burst: a hard crack of noise with a low body and a rubbery flap after it.</summary>
    public static AudioClip Burst()
    {
        var b = SoundSynth.Buffer(0.45f);
        SoundSynth.Noise(b, 0f, 0.3f, 6000f, 900f, Envelope.Pluck(0.16f, 0.001f), 1f, 171);
        SoundSynth.Tone(b, 0f, 0.16f, Waveform.Sine, 180f, 55f, Envelope.Pluck(0.13f, 0.002f), 0.8f);
        SoundSynth.Noise(b, 0.06f, 0.3f, 900f, 300f, new Envelope(0.01f, 0.1f, 0.3f, 0.15f), 0.35f, 172, highPassHz: 90f);
        return SoundRecipes.Finish("balloon_burst", b);
    }

    /// <summary>A balloon matched: a bright two-note "ding-ding" with a bell's shimmer.</summary>
    public static AudioClip Match()
    {
        var b = SoundSynth.Buffer(0.8f);
        SoundSynth.Tone(b, 0f, 0.3f, Waveform.Sine, 987.8f, 987.8f, Envelope.Pluck(0.26f, 0.004f), 0.7f);
        SoundSynth.Tone(b, 0.1f, 0.65f, Waveform.Sine, 1318.5f, 1318.5f, Envelope.Pluck(0.55f, 0.004f), 0.8f);
        SoundSynth.Tone(b, 0.1f, 0.45f, Waveform.Sine, 1318.5f * 2.76f, 1318.5f * 2.76f, Envelope.Pluck(0.3f, 0.004f), 0.18f);
        return SoundRecipes.Finish("balloon_match", b);
    }

    /// <summary>Rubber stretched too far: a wavering, tightening squeak.</summary>
    public static AudioClip Creak()
    {
        var b = SoundSynth.Buffer(0.42f);
        SoundSynth.Tone(b, 0f, 0.4f, Waveform.Triangle, 520f, 760f, new Envelope(0.03f, 0.2f, 0.5f, 0.12f), 0.8f, 24f, 0.05f);
        SoundSynth.Tone(b, 0f, 0.4f, Waveform.Sine, 1040f, 1520f, new Envelope(0.03f, 0.15f, 0.3f, 0.12f), 0.25f, 24f, 0.05f);
        SoundSynth.LowPass(b, 4000f);
        return SoundRecipes.Finish("balloon_creak", b);
    }
}
