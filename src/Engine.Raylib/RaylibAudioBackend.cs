using System.Buffers.Binary;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Fidgetorium.Engine.Mathematics.Color;

namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Each clip becomes one sound (from its 16-bit mono samples) plus
/// aliases so the same clip can overlap itself; looping voices are restarted in <see cref="Update"/>.
/// Without an audio device (no sound card) it is not ready and every call does nothing.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    const int MaxVoicesPerClip = 8;

    sealed class ClipState
    {
        public RaylibAudioBackend Owner = null!;
        public AudioClip Clip = null!;
        public Sound Source;
        public readonly List<Voice> Voices = new();
    }

    sealed class Voice
    {
        public Sound Sound;
        public bool IsAlias;
        public bool Loop;
        public int Generation;
        public bool Playing => IsSoundPlaying(Sound);
    }

    /// <summary>What a caller holds: it stops acting once its voice has been reused for another play.</summary>
    sealed class Handle : IAudioVoice
    {
        readonly RaylibAudioBackend owner;
        readonly Voice voice;
        readonly int generation;
        public Handle(RaylibAudioBackend owner, Voice voice) { this.owner = owner; this.voice = voice; generation = voice.Generation; }
        bool Current => !owner.disposed && voice.Generation == generation;
        public bool IsPlaying => Current && (voice.Loop || voice.Playing);
        public void Stop() { if (Current) { voice.Loop = false; StopSound(voice.Sound); } }
        public void SetVolume(float volume) { if (Current) SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f)); }
    }

    readonly List<ClipState> clips = new();
    readonly List<Voice> looping = new();
    readonly bool opened;
    bool disposed;

    public RaylibAudioBackend()
    {
        InitAudioDevice();
        opened = true;
        IsReady = IsAudioDeviceReady();
    }

    public bool IsReady { get; }

    public IAudioVoice? Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsReady || disposed || clip.Samples.Length == 0) return null;
        var state = clip.BackendState as ClipState;
        if (state == null || state.Owner != this)
        {
            state = Load(clip);
            if (state == null) return null;
            clip.BackendState = state;
        }
        var voice = FreeVoice(state);
        voice.Generation++;
        voice.Loop = loop;
        SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
        PlaySound(voice.Sound);
        if (loop && !looping.Contains(voice)) looping.Add(voice);
        return new Handle(this, voice);
    }

    Voice FreeVoice(ClipState state)
    {
        foreach (var v in state.Voices) if (!v.Loop && !v.Playing) return v;
        if (state.Voices.Count < MaxVoicesPerClip)
        {
            bool first = state.Voices.Count == 0;
            var v = new Voice { Sound = first ? state.Source : LoadSoundAlias(state.Source), IsAlias = !first };
            state.Voices.Add(v);
            return v;
        }
        // All busy: take over the oldest one-shot (the first in the list that is not looping).
        foreach (var v in state.Voices) if (!v.Loop) { StopSound(v.Sound); return v; }
        var oldest = state.Voices[0];
        oldest.Loop = false;
        looping.Remove(oldest);
        StopSound(oldest.Sound);
        return oldest;
    }

    ClipState? Load(AudioClip clip)
    {
        var bytes = ToWav(clip.Samples, clip.SampleRate);
        var wave = LoadWaveFromMemory(".wav", bytes);
        if (!IsWaveValid(wave)) return null;
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        if (!IsSoundValid(sound)) return null;
        var state = new ClipState { Owner = this, Clip = clip, Source = sound };
        clips.Add(state);
        return state;
    }

    /// <summary>A RIFF/WAVE file in memory: 44-byte header, then 16-bit mono samples.</summary>
    internal static byte[] ToWav(short[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);          // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);          // mono
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);          // block align
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);         // bits
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), samples[i]);
        return b;
    }

    public void Update()
    {
        if (!IsReady || disposed) return;
        for (int i = looping.Count - 1; i >= 0; i--)
        {
            var v = looping[i];
            if (!v.Loop) { looping.RemoveAt(i); continue; }
            if (!v.Playing) PlaySound(v.Sound);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var c in clips)
        {
            foreach (var v in c.Voices) { StopSound(v.Sound); if (v.IsAlias) UnloadSoundAlias(v.Sound); }
            UnloadSound(c.Source);
            if (c.Clip.BackendState == c) c.Clip.BackendState = null;
        }
        clips.Clear();
        looping.Clear();
        if (opened && IsAudioDeviceReady()) CloseAudioDevice();
    }
}
