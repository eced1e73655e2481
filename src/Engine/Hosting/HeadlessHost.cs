using System.Numerics;

namespace Fidgetorium.Engine.Hosting;

/// <summary>
/// Runs an engine without a window at a fixed 1/60 s per frame, for tests and benchmarks, with scripted
/// input: a <see cref="ScriptedInputDevice"/> is installed on the engine, and every scripted action takes
/// effect on the next <see cref="Step"/>. Actions that name frames (<see cref="Tap"/>, <see cref="Drag"/>)
/// run those frames themselves.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double FrameTime = 1.0 / 60.0;

    public HeadlessHost(EngineOptions? options = null)
    {
        Engine = new GameEngine(options);
        Device = new ScriptedInputDevice();
        Engine.Input.Device = Device;
    }

    public GameEngine Engine { get; }

    /// <summary>The scripted device the engine reads; set anything on it directly for finer control.</summary>
    public ScriptedInputDevice Device { get; }

    /// <summary>Runs one frame (or <paramref name="frames"/> frames).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FrameTime);
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(double seconds) => Step(Math.Max(1, (int)Math.Ceiling(seconds / FrameTime - 1e-4)));

    /// <summary>Runs frames until the condition holds; false when <paramref name="timeoutSeconds"/> of real time pass first.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 10)
    {
        int max = (int)Math.Ceiling(timeoutSeconds / FrameTime);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- pointer (the finger) ------------------------------------------------------------------

    /// <summary>Puts the finger down at a screen point (pixels, origin bottom-left).</summary>
    public void Press(Vector2 screen)
    {
        Device.PointerPosition = screen;
        Device.SetButton(MouseButton.Left, true);
    }

    /// <summary>Moves the pointer, held or not.</summary>
    public void MoveTo(Vector2 screen) => Device.PointerPosition = screen;

    /// <summary>Lifts the finger where the pointer is.</summary>
    public void Release() => Device.SetButton(MouseButton.Left, false);

    /// <summary>Press, one frame, release, one frame.</summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Step();
        Release();
        Step();
    }

    /// <summary>
    /// Presses at the first point, moves through the others spending <paramref name="framesPerPoint"/> frames
    /// at each point, releases at the last and runs one more frame.
    /// </summary>
    public void Drag(IEnumerable<Vector2> path, int framesPerPoint = 1)
    {
        if (framesPerPoint < 1) throw new ArgumentOutOfRangeException(nameof(framesPerPoint));
        bool first = true;
        foreach (var point in path)
        {
            if (first) { Press(point); first = false; }
            else MoveTo(point);
            Step(framesPerPoint);
        }
        if (first) throw new ArgumentException("a drag needs at least one point", nameof(path));
        Release();
        Step();
    }

    /// <summary>Presses on an object's position as the main camera sees it.</summary>
    public void PressOn(GameObject target) => Press(ScreenPointOf(target));

    /// <summary>Taps on an object's position as the main camera sees it.</summary>
    public void TapOn(GameObject target) => Tap(ScreenPointOf(target));

    /// <summary>Where the main camera shows an object's position, in screen pixels.</summary>
    public Vector2 ScreenPointOf(GameObject target)
    {
        var camera = Camera.MainOf(Engine) ?? throw new InvalidOperationException("there is no main camera to aim through");
        var p = camera.WorldToScreenPoint(target.Transform.Position);
        if (!(p.Z > 0f)) throw new InvalidOperationException($"'{target.Name}' is not in front of the main camera");
        return new Vector2(p.X, p.Y);
    }

    // ---- tilt, shake, keys ---------------------------------------------------------------------

    /// <summary>Holds the accelerometer at a reading in g until <see cref="ClearTilt"/>.</summary>
    public void Tilt(Vector3 g) => Engine.Input.SetAccelerationOverride(g);

    /// <summary>Gives the accelerometer back to the keys, mouse and gamepad.</summary>
    public void ClearTilt() => Engine.Input.SetAccelerationOverride(null);

    /// <summary>Shakes the device: a burst starts on the next frame.</summary>
    public void Shake() => Engine.Input.Shake();

    public void HoldKey(Key key) => Device.SetKey(key, true);
    public void ReleaseKey(Key key) => Device.SetKey(key, false);

    /// <summary>Holds a key for one frame, then lets go and runs one more frame.</summary>
    public void TapKey(Key key)
    {
        HoldKey(key);
        Step();
        ReleaseKey(key);
        Step();
    }

    public void Dispose() => Engine.Dispose();
}
