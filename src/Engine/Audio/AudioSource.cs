namespace Fidgetorium.Engine.Audio;

/// <summary>
/// Plays sounds from a scene object through the engine's audio backend. Without a device it stays
/// silent, yet <see cref="IsPlaying"/> follows a virtual play head in game time (true until the clip's
/// length has passed, or for ever while looping), so game logic that waits for a sound behaves the same.
/// With <see cref="PlayOnAwake"/> the clip starts when the source starts (its first frame, so values set
/// right after creation apply) and again whenever it is re-enabled. Disabling or destroying the source stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    float volume = 1f;
    bool mute;
    IAudioVoice? voice;
    readonly List<(IAudioVoice Voice, float Scale)> oneShots = new();
    double playStart, playEnd = double.NegativeInfinity, oneShotEnd = double.NegativeInfinity;
    bool playing, looping;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0..1, applied at once to what is playing.</summary>
    public float Volume
    {
        get => volume;
        set { volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    /// <summary>Silences this source; its sounds keep playing, unheard.</summary>
    public bool Mute
    {
        get => mute;
        set { mute = value; ApplyVolume(); }
    }

    /// <summary>True while the clip (or a one-shot) plays, heard or not.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!IsAlive) return false;
            double now = Engine.Time.Time;
            bool main = playing && (voice != null ? voice.IsPlaying : looping || now < playEnd);
            if (!main) playing = false;
            return main || OneShotPlaying(now);
        }
    }

    /// <summary>Seconds since the clip started (0 when stopped); wraps while looping.</summary>
    public float Time
    {
        get
        {
            if (!IsPlaying || !playing || Clip == null || Clip.Length <= 0f) return 0f;
            float t = (float)(Engine.Time.Time - playStart);
            return looping ? t % Clip.Length : MathF.Min(t, Clip.Length);
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the start (restarting it if it was playing).</summary>
    public void Play()
    {
        StopMain();
        if (Clip == null || !IsActiveAndEnabled) return;
        looping = Loop;
        playStart = Engine.Time.Time;
        playEnd = playStart + Clip.Length;
        playing = Clip.Length > 0f;
        if (playing) voice = Engine.Audio.Start(Clip, Heard(), looping);
    }

    /// <summary>Plays a clip once on top of whatever plays, at <paramref name="volumeScale"/> times this source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || clip.Length <= 0f || !IsActiveAndEnabled) return;
        double now = Engine.Time.Time;
        oneShotEnd = Math.Max(oneShotEnd, now + clip.Length);
        for (int i = oneShots.Count - 1; i >= 0; i--) if (!oneShots[i].Voice.IsPlaying) oneShots.RemoveAt(i);
        float scale = Math.Clamp(volumeScale, 0f, 1f);
        var v = Engine.Audio.Start(clip, Heard() * scale, false);
        if (v != null) oneShots.Add((v, scale));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        for (int i = 0; i < oneShots.Count; i++) oneShots[i].Voice.Stop();
        oneShots.Clear();
        oneShotEnd = double.NegativeInfinity;
    }

    void StopMain()
    {
        voice?.Stop();
        voice = null;
        playing = false;
        playEnd = double.NegativeInfinity;
    }

    bool OneShotPlaying(double now)
    {
        if (!(now < oneShotEnd)) return false;
        if (!Engine.Audio.HasDevice) return true;
        for (int i = 0; i < oneShots.Count; i++) if (oneShots[i].Voice.IsPlaying) return true;
        return false;
    }

    float Heard() => mute ? 0f : volume;

    internal void ApplyVolume()
    {
        if (voice == null && oneShots.Count == 0) return;
        voice?.SetVolume(Engine.Audio.EffectiveVolume(Heard()));
        for (int i = 0; i < oneShots.Count; i++) oneShots[i].Voice.SetVolume(Engine.Audio.EffectiveVolume(Heard() * oneShots[i].Scale));
    }

    protected internal override void OnEnable()
    {
        Engine.Audio.Add(this);
        // Coming back after being switched off replays, as a fresh start would.
        if (HasStarted && PlayOnAwake && Clip != null) Play();
    }

    protected internal override void Start()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Engine.Audio.Remove(this);
    }

    protected internal override void OnDestroy()
    {
        Stop();
        Engine.Audio.Remove(this);
    }
}
