using System.Buffers.Binary;

namespace Fidgetorium.Engine.Audio;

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

    /// <summary>The clip as a complete WAV file (PCM, 16-bit, mono), as audio devices load from memory.</summary>
    public byte[] ToWavBytes()
    {
        int dataBytes = Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);          // format chunk size
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);           // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);          // bits per sample
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], Samples[i]);
        return bytes;
    }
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
    /// <summary>Holds every sound playing now where it is (fading out); sounds started afterwards play.</summary>
    void PauseAll();
    /// <summary>Lets the sounds held by <see cref="PauseAll"/> go on from where they were (fading in).</summary>
    void ResumeAll();
    /// <summary>Called once per frame (stream upkeep).</summary>
    void Update();
}

/// <summary>A backend without a device: every sound is silent and ends at once.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsReady => false;
    public IAudioVoice? Play(AudioClip clip, float volume, bool loop) => null;
    public void PauseAll() { }
    public void ResumeAll() { }
    public void Update() { }
    public void Dispose() { }
}
