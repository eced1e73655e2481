namespace Fidgetorium.Engine.Audio;

/// <summary>
/// A software mixer: every playing sound is a voice that reads its clip sample by sample, and
/// <see cref="Render"/> adds the voices into one mono stream at <see cref="SampleRate"/>. Doing the mixing here
/// rather than in the device keeps its rules exact whatever the device and the frame rate:
/// <list type="bullet">
/// <item>A stopped, paused or re-levelled voice never jumps: its gain ramps over <see cref="FadeSeconds"/>.</item>
/// <item>A looping voice wraps inside the mix, sample to sample, with no gap at the seam.</item>
/// <item>A voice starts from its clip's first sample on a fresh voice: nothing of an earlier play is left over.</item>
/// <item>The sum is softly limited below full scale, so piled-up sounds never clip.</item>
/// </list>
/// Play, stop and pause come from the game's thread and <see cref="Render"/> from the device's; a lock keeps them
/// apart, and rendering allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    /// <summary>How long a cut, a pause or a volume change takes to ramp (4 ms).</summary>
    public const float FadeSeconds = 0.004f;
    /// <summary>The most voices that sound at once; the oldest one-shot makes room for a new one.</summary>
    public const int MaxVoices = 48;
    /// <summary>Where the soft limit starts and the ceiling it never reaches.</summary>
    public const float LimitKnee = 0.6f, Ceiling = 0.94f;

    static readonly float Step = 1f / (FadeSeconds * SampleRate);

    readonly object gate = new();
    readonly Voice[] voices = new Voice[MaxVoices];
    int count;
    long started;

    public AudioMixer()
    {
        for (int i = 0; i < voices.Length; i++) voices[i] = new Voice();
    }

    /// <summary>Voices still sounding (a stopping voice counts until its fade is done).</summary>
    public int ActiveVoices { get { lock (gate) return count; } }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="volume"/> (0..1); looping voices play until stopped.</summary>
    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (gate)
        {
            Voice v;
            if (count < voices.Length) v = voices[count++];
            else v = Oldest();
            v.Begin(clip.Samples, Math.Clamp(volume, 0f, 1f), loop, ++started);
            return new Handle(this, v, v.Serial);
        }
    }

    /// <summary>The oldest voice, preferring one-shots (a loop is what the player hears as steady).</summary>
    Voice Oldest()
    {
        Voice? best = null;
        for (int pass = 0; pass < 2 && best == null; pass++)
            for (int i = 0; i < count; i++)
            {
                var v = voices[i];
                if (pass == 0 && v.Loop) continue;
                if (best == null || v.Serial < best.Serial) best = v;
            }
        return best!;
    }

    /// <summary>Pauses every voice sounding now (each fades out and holds its place); voices started later play on.</summary>
    public void PauseAll()
    {
        lock (gate) for (int i = 0; i < count; i++) if (!voices[i].Stopping) voices[i].Held = true;
    }

    /// <summary>Resumes the voices <see cref="PauseAll"/> held, each from where it stopped, fading in.</summary>
    public void ResumeAll()
    {
        lock (gate) for (int i = 0; i < count; i++) voices[i].Held = false;
    }

    /// <summary>Stops every voice (with the short fade).</summary>
    public void StopAll()
    {
        lock (gate) for (int i = 0; i < count; i++) voices[i].Stopping = true;
    }

    /// <summary>Writes the next <paramref name="output"/>.Length samples of the mix (−1..1).</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            for (int i = 0; i < count; i++) voices[i].MixInto(output);
            // Finished voices leave the list; order does not matter for the mix.
            for (int i = count - 1; i >= 0; i--)
                if (voices[i].Done)
                {
                    var done = voices[i];
                    voices[i] = voices[count - 1];
                    voices[count - 1] = done;
                    done.Clear();
                    count--;
                }
        }
        for (int i = 0; i < output.Length; i++) output[i] = Limit(output[i]);
    }

    /// <summary>Unchanged below <see cref="LimitKnee"/>; above it, bent smoothly towards <see cref="Ceiling"/>.</summary>
    public static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimitKnee) return x;
        const float room = Ceiling - LimitKnee;
        float bent = LimitKnee + room * MathF.Tanh((a - LimitKnee) / room);
        return x < 0 ? -bent : bent;
    }

    bool IsCurrent(Voice v, long serial) => v.Serial == serial && !v.Done;

    sealed class Voice
    {
        short[] samples = Array.Empty<short>();
        int position;
        float gain, target;
        public bool Loop, Held, Stopping, Done = true;
        public long Serial;

        public void Begin(short[] clip, float volume, bool loop, long serial)
        {
            samples = clip;
            position = 0;
            target = volume;
            gain = volume;
            Loop = loop;
            Held = Stopping = Done = false;
            Serial = serial;
        }

        public void Clear()
        {
            samples = Array.Empty<short>();
            Done = true;
        }

        public void SetVolume(float volume) => target = Math.Clamp(volume, 0f, 1f);

        public bool Playing => !Done && !Stopping;

        public void MixInto(Span<float> output)
        {
            if (Done) return;
            float goal = Stopping || Held ? 0f : target;
            const float scale = 1f / short.MaxValue;
            int length = samples.Length;
            for (int i = 0; i < output.Length; i++)
            {
                if (gain != goal)
                {
                    gain = gain < goal ? MathF.Min(goal, gain + Step) : MathF.Max(goal, gain - Step);
                }
                else if (gain == 0f && (Stopping || Held))
                {
                    // Faded out: a stopped voice ends, a held one keeps its place.
                    if (Stopping) Done = true;
                    return;
                }
                output[i] += samples[position] * scale * gain;
                if (++position >= length)
                {
                    if (!Loop) { Done = true; return; }
                    position = 0;
                }
            }
        }
    }

    /// <summary>What a caller holds: it stops acting once its voice has ended or been given to another sound.</summary>
    sealed class Handle : IAudioVoice
    {
        readonly AudioMixer mixer;
        readonly Voice voice;
        readonly long serial;

        public Handle(AudioMixer mixer, Voice voice, long serial) { this.mixer = mixer; this.voice = voice; this.serial = serial; }

        public bool IsPlaying { get { lock (mixer.gate) return mixer.IsCurrent(voice, serial) && voice.Playing; } }

        public void Stop()
        {
            lock (mixer.gate) if (mixer.IsCurrent(voice, serial)) voice.Stopping = true;
        }

        public void SetVolume(float volume)
        {
            lock (mixer.gate) if (mixer.IsCurrent(voice, serial)) voice.SetVolume(volume);
        }
    }
}
