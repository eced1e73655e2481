namespace Fidgetorium.Engine.Audio;

/// <summary>
/// A ready backend that mixes in software (<see cref="AudioMixer"/>) and leaves the samples for someone to take:
/// a device's stream pulls <see cref="Render"/>, and tests and tools render the mix offline.
/// </summary>
public class MixerBackend : IAudioBackend
{
    public AudioMixer Mixer { get; } = new();

    public virtual bool IsReady => true;

    public IAudioVoice? Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsReady || clip.Samples.Length == 0) return null;
        if (clip.SampleRate != AudioMixer.SampleRate)
            throw new ArgumentException($"sound '{clip.Name}' is at {clip.SampleRate} Hz; the mixer plays {AudioMixer.SampleRate} Hz");
        return Mixer.Play(clip, volume, loop);
    }

    public void PauseAll() => Mixer.PauseAll();
    public void ResumeAll() => Mixer.ResumeAll();
    public virtual void Update() { }

    /// <summary>The next <paramref name="output"/>.Length samples of the mix.</summary>
    public void Render(Span<float> output) => Mixer.Render(output);

    /// <summary>The next <paramref name="seconds"/> of the mix, as a new buffer.</summary>
    public float[] Render(float seconds)
    {
        var b = new float[(int)MathF.Round(seconds * AudioMixer.SampleRate)];
        Mixer.Render(b);
        return b;
    }

    public virtual void Dispose() => Mixer.StopAll();
}
