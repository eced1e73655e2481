namespace Fidgetorium.Engine.Raylib;

/// <summary>How the window host opens and runs.</summary>
public sealed class WindowHostOptions
{
    public string Title { get; init; } = "Fidgetorium";
    /// <summary>Window size; null fits a 9:16 window (540 × 960 when the monitor has room) to the monitor.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>
    /// Where to open the window (a remembered placement); it is moved onto a visible monitor first, and
    /// <see cref="Width"/> / <see cref="Height"/> still win over its size. Null centres a fitted window.
    /// </summary>
    public WindowPlacement? Placement { get; init; }
    /// <summary>Stop after this many frames (0 runs until the window closes).</summary>
    public int Frames { get; init; }
    /// <summary>Frames are not counted toward <see cref="Frames"/> until <see cref="WindowHost.StartFrameBudget"/> is called.</summary>
    public bool HoldFrameBudget { get; init; }
    /// <summary>After the last frame, save the game viewport to this PNG.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Print frame-time statistics at exit.</summary>
    public bool PrintStats { get; init; }
    /// <summary>Font file for text (.ttf, .otf or .ttc); null or missing uses the built-in font.</summary>
    public string? FontPath { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Open no audio device (tests).</summary>
    public bool NoAudio { get; init; }
}
