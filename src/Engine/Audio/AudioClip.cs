namespace Fidgetorium.Engine;

/// <summary>A sound as 16-bit mono PCM samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
    /// <summary>Slot for the audio backend's loaded copy.</summary>
    public object? BackendState { get; set; }
}

/// <summary>One playing sound.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    void Stop();
    void SetVolume(float volume);
}

/// <summary>Where sound goes: the window's audio device, or nowhere.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is no audio device: play calls return null and do nothing.</summary>
    bool IsReady { get; }
    IAudioVoice? Play(AudioClip clip, float volume, bool loop);
    /// <summary>Called once per frame (looping and stream upkeep).</summary>
    void Update();
}

/// <summary>A backend without a device: every sound is silent and ends at once.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsReady => false;
    public IAudioVoice? Play(AudioClip clip, float volume, bool loop) => null;
    public void Update() { }
    public void Dispose() { }
}
