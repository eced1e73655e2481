
namespace Fidgetorium.Engine.Tests;

/// <summary>Records the callbacks it receives, in order, into a shared journal.</summary>
public class Recorder : Component
{
    public List<string> Journal = new();
    public string Label = "r";
    protected internal override void Awake() => Journal.Add($"{Label}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Label}.Start");
    protected internal override void Update() => Journal.Add($"{Label}.Update");
    protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");
    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");
    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}

public static class Hosts
{
    public static HeadlessHost New() => new(new EngineOptions());
}

public static class Allocations
{
    /// <summary>
    /// Managed bytes one window of <paramref name="frames"/> calls allocates once warm: the least of three
    /// windows, so a one-off runtime allocation (tiered compilation, type loading) does not count, while a
    /// real per-frame allocation shows in every window.
    /// </summary>
    public static long SteadyState(Action frame, int warmup = 60, int frames = 100)
    {
        for (int i = 0; i < warmup; i++) frame();
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
