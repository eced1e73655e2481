using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device as one stream: the device's thread asks for samples and the engine's
/// <see cref="AudioMixer"/> makes them (32-bit float, mono, 44.1 kHz; raylib converts to the device's format).
/// Raylib's own sounds are not used: a sound or alias stopped mid-play starts its next play with one sample of
/// the old position, and their volume steps once per device period; the mixer has neither fault, and loops in the
/// mix. Without an audio device (no sound card, no sound server) it is not ready and every call does nothing.
/// </summary>
public sealed unsafe class RaylibAudioBackend : MixerBackend
{
    /// <summary>
    /// Raylib pans every stream onto the two channels with a sine-like law: in the middle each side gets 0.6875 of
    /// it (−3.3 dB). The stream's volume undoes that, so a clip reaches the speakers at the level it was made.
    /// </summary>
    const float CentrePanGain = 0.5f * 0.5f * (3f - 0.5f * 0.5f);

    /// <summary>The mixer the device thread reads; raylib's stream callback carries no user data.</summary>
    static AudioMixer? live;

    readonly bool opened;
    readonly bool ready;
    AudioStream stream;
    bool disposed;

    public RaylibAudioBackend()
    {
        InitAudioDevice();
        opened = true;
        if (!IsAudioDeviceReady()) return;
        if (Interlocked.CompareExchange(ref live, Mixer, null) != null) return; // one device stream per process
        stream = LoadAudioStream(AudioMixer.SampleRate, 32, 1);
        if (!IsAudioStreamValid(stream))
        {
            live = null;
            return;
        }
        SetAudioStreamCallback(stream, &Fill);
        SetAudioStreamVolume(stream, 1f / CentrePanGain);
        PlayAudioStream(stream);
        ready = true;
    }

    public override bool IsReady => ready && !disposed;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        var mixer = Volatile.Read(ref live);
        if (mixer == null) { output.Clear(); return; }
        try { mixer.Render(output); }
        catch (Exception) { output.Clear(); } // nothing may cross back into the device's thread
    }

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        base.Dispose();
        if (ready)
        {
            StopAudioStream(stream);
            UnloadAudioStream(stream);
            Interlocked.CompareExchange(ref live, null, Mixer);
        }
        if (opened && IsAudioDeviceReady()) CloseAudioDevice();
    }
}
