using System.Numerics;

namespace Fidgetorium.Game.Framework;

/// <summary>
/// The moment a level is lost, played in the level itself before the result screen comes: the culprit (the red
/// bubble, the broken glass, the time bar, ...) blinks bright and pulses in size three times, the screen shakes
/// briefly (the engine's vibration, so only when the player has vibration on) and a short sting plays.
/// <para>
/// Levels reach it through <see cref="BaseScene.PlayLosingMoment"/>, which also sets the reason line of the result
/// screen; the base plays it with the time bar as culprit for a loss that no game played a moment for. Works in game
/// time, so it freezes with the pause.
/// </para>
/// </summary>
public sealed class LossMoment : Component
{
    /// <summary>How long the blink lasts; the result screen waits at least this long after a loss.</summary>
    public const float Seconds = 0.5f;
    public const float ShakeSeconds = 0.3f;
    public const int Blinks = 3;
    /// <summary>The sting every losing moment plays unless the game plays its own culprit sound.</summary>
    public const string StingClip = "MUSIC/Comm/LoseSting";
    public static readonly Color FlashColor = Color.FromHex("#fff1d6");

    readonly List<(object Part, Color Color)> tinted = new();
    Transform? culprit;
    Vector3 culpritScale;
    float age = -1f;
    AudioSource? audio;

    /// <summary>The moment is under way (or was played and not cleared).</summary>
    public bool Played { get; private set; }
    /// <summary>The culprit of the last moment, for tests and for games that add their own mark to it.</summary>
    public GameObject? Culprit => culprit?.GameObject;

    /// <summary>
    /// Plays the moment on <paramref name="culpritObject"/> (null: no flash). <paramref name="clip"/> null plays the
    /// sting, an empty string plays nothing (the game already plays the culprit's own sound).
    /// </summary>
    public void Play(GameObject? culpritObject, string? clip = null)
    {
        Restore();
        Played = true;
        age = 0f;
        Engine.Input.Vibrate(ShakeSeconds);
        if (clip != "") PlaySound(clip ?? StingClip);
        if (culpritObject == null || !culpritObject.IsAlive) return;
        culprit = culpritObject.Transform;
        culpritScale = culprit.LocalScale;
        foreach (var sr in culpritObject.GetComponentsInChildren<SpriteRenderer>()) tinted.Add((sr, sr.Color));
        foreach (var g in culpritObject.GetComponentsInChildren<Graphic>()) tinted.Add((g, g.Color));
        foreach (var mr in culpritObject.GetComponentsInChildren<MeshRenderer>())
            if (mr.Material is { } m) tinted.Add((m, m.Emission));
    }

    void PlaySound(string clip)
    {
        var sound = Engine.Resources.LoadSound(clip);
        if (sound == null) return;
        if (audio == null)
        {
            audio = GameObject.AddComponent<AudioSource>();
            audio.PlayOnAwake = false;
        }
        audio.Clip = sound;
        audio.Play();
    }

    /// <summary>The sting: two quick falling buzzes, low and short, so the jingle of the result screen still comes fresh.</summary>
    public static AudioClip Sting()
    {
        var b = SoundSynth.Buffer(0.42f);
        SoundSynth.Tone(b, 0f, 0.16f, Waveform.Square, 330f, 290f, new Envelope(0.004f, 0.1f, 0.5f, 0.04f), 0.55f);
        SoundSynth.Tone(b, 0.17f, 0.24f, Waveform.Square, 262f, 196f, new Envelope(0.004f, 0.16f, 0.4f, 0.06f), 0.55f);
        SoundSynth.Tone(b, 0f, 0.4f, Waveform.Sine, 110f, 80f, Envelope.Pluck(0.3f, 0.003f), 0.6f);
        SoundSynth.LowPass(b, 2400f);
        return SoundRecipes.Finish("lose_sting", b);
    }

    /// <summary>0..1..0 three times over <see cref="Seconds"/>.</summary>
    public static float Pulse(float age)
    {
        if (age < 0f || age >= Seconds) return 0f;
        float phase = age / Seconds * Blinks;
        return MathF.Sin((phase - MathF.Floor(phase)) * MathF.PI);
    }

    protected override void Update()
    {
        if (age < 0f) return;
        age += Engine.Time.DeltaTime;
        if (age >= Seconds)
        {
            Restore();
            return;
        }
        float k = Pulse(age);
        if (culprit != null && culprit.GameObject.IsAlive) culprit.LocalScale = culpritScale * (1f + 0.18f * k);
        foreach (var (part, color) in tinted)
        {
            switch (part)
            {
                case SpriteRenderer sr when sr.IsAlive: sr.Color = Color.Lerp(color, FlashColor.WithAlpha(color.A), k * 0.8f); break;
                case Graphic g when g.IsAlive: g.Color = Color.Lerp(color, FlashColor.WithAlpha(color.A), k * 0.8f); break;
                case Material m: m.Emission = Color.Lerp(color, FlashColor, k * 0.7f); break;
            }
        }
    }

    /// <summary>Puts the culprit back as it was (the moment's end, or a new moment).</summary>
    void Restore()
    {
        age = -1f;
        if (culprit != null && culprit.GameObject.IsAlive) culprit.LocalScale = culpritScale;
        foreach (var (part, color) in tinted)
        {
            switch (part)
            {
                case SpriteRenderer sr when sr.IsAlive: sr.Color = color; break;
                case Graphic g when g.IsAlive: g.Color = color; break;
                case Material m: m.Emission = color; break;
            }
        }
        tinted.Clear();
        culprit = null;
    }
}
