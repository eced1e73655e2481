namespace Fidgetorium.Engine.Audio;

/// <summary>
/// Audio output of one engine: the backend (the window's device, or none), the master switches and the
/// playing sources. Without a ready device every play call is skipped, silently.
/// Call <see cref="Update"/> once per frame (the host does).
/// </summary>
public sealed class AudioSystem : IDisposable
{
    readonly GameEngine engine;
    readonly List<AudioSource> sources = new();
    readonly List<object> pauseHolders = new();
    bool muted;
    float masterVolume = 1f;

    internal AudioSystem(GameEngine engine) { this.engine = engine; }

    /// <summary>Where sound goes. Replacing it does not dispose the old one (nor carries a pause over).</summary>
    public IAudioBackend Backend { get; set; } = new NullAudioBackend();

    /// <summary>True while anything holds the sound paused (see <see cref="Pause"/>).</summary>
    public bool Paused => pauseHolders.Count > 0;

    /// <summary>
    /// Pauses every sound playing now, on behalf of <paramref name="holder"/> (a menu over the game, a video, the lost
    /// window focus): each fades out and holds its place until the last holder lets go. Sounds started while paused
    /// (the clicks of that menu's buttons) play as usual. Holding twice counts once.
    /// </summary>
    public void Pause(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (pauseHolders.Contains(holder)) return;
        pauseHolders.Add(holder);
        if (pauseHolders.Count == 1) Backend.PauseAll();
    }

    /// <summary>Lets go of <paramref name="holder"/>'s pause; when no holder is left, the held sounds go on from where they were.</summary>
    public void Resume(object holder)
    {
        if (!pauseHolders.Remove(holder) || pauseHolders.Count > 0) return;
        Backend.ResumeAll();
    }

    /// <summary>True when sound can actually be heard (a device is ready).</summary>
    public bool HasDevice => Backend.IsReady;

    /// <summary>Silences everything (the shell's mute key); sounds keep playing, unheard.</summary>
    public bool Muted
    {
        get => muted;
        set { if (muted != value) { muted = value; RefreshVolumes(); } }
    }

    /// <summary>Scales every sound, 0..1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (masterVolume != value) { masterVolume = value; RefreshVolumes(); }
        }
    }

    /// <summary>What a sound at <paramref name="volume"/> plays at after the master switches.</summary>
    public float EffectiveVolume(float volume) => muted ? 0f : Math.Clamp(volume, 0f, 1f) * masterVolume;

    /// <summary>Plays a clip once, not tied to any object (interface sounds). Null without a device.</summary>
    public IAudioVoice? PlayOneShot(AudioClip? clip, float volume = 1f) => Start(clip, volume, false);

    /// <summary>Per-frame upkeep of the backend (cheap when there is no device).</summary>
    public void Update()
    {
        if (Backend.IsReady) Backend.Update();
    }

    internal IAudioVoice? Start(AudioClip? clip, float volume, bool loop)
    {
        if (clip == null || clip.Samples.Length == 0 || !Backend.IsReady) return null;
        try { return Backend.Play(clip, EffectiveVolume(volume), loop); }
        catch (Exception ex)
        {
            engine.Log.Error($"sound '{clip.Name}' could not be played: {ex.Message}");
            return null;
        }
    }

    internal void Add(AudioSource source) { if (!sources.Contains(source)) sources.Add(source); }
    internal void Remove(AudioSource source) => sources.Remove(source);
    internal int SourceCount => sources.Count;

    void RefreshVolumes()
    {
        for (int i = 0; i < sources.Count; i++) sources[i].ApplyVolume();
    }

    public void Dispose()
    {
        for (int i = sources.Count - 1; i >= 0; i--) sources[i].Stop();
        sources.Clear();
        Backend.Dispose();
    }
}
