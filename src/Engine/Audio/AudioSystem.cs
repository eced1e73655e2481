namespace Fidgetorium.Engine;

/// <summary>Audio output of one engine (stub until the audio layer lands).</summary>
public sealed class AudioSystem : IDisposable
{
    readonly GameEngine engine;
    internal AudioSystem(GameEngine engine) { this.engine = engine; }
    public void Dispose() { }
}
