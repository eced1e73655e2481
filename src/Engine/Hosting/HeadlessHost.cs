namespace Fidgetorium.Engine;

/// <summary>
/// Runs an engine without a window at a fixed 1/60 s per frame, for tests and benchmarks.
/// Scripted input is layered on top by the input layer.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public HeadlessHost(EngineOptions? options = null)
    {
        Engine = new GameEngine(options);
    }

    public GameEngine Engine { get; }

    /// <summary>Runs one frame (or <paramref name="frames"/> frames).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FrameTime);
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Runs frames until the condition holds; false when <paramref name="timeoutSeconds"/> of real time pass first.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 10f)
    {
        int max = (int)MathF.Ceiling(timeoutSeconds / FrameTime);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose() => Engine.Dispose();
}
