namespace Fidgetorium.Engine;

/// <summary>Audio output of one engine: the backend and the master switches (the audio layer fills this in).</summary>
public sealed class AudioSystem : IDisposable
{
    readonly GameEngine engine;
    internal AudioSystem(GameEngine engine) { this.engine = engine; }
    public IAudioBackend Backend { get; set; } = new NullAudioBackend();
    public void Dispose() => Backend.Dispose();
}
