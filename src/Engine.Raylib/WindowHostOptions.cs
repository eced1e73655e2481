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
    /// <summary>Font file for text (.ttf, .otf or .ttc); null or missing uses the built-in font.</summary>
    public string? FontPath { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Anti-aliasing samples per pixel to start with (0: off); <see cref="WindowHost.SetSamples"/> changes it later.</summary>
    public int Samples { get; init; } = 4;
    /// <summary>Hold frames to the display's refresh rate when vsync turns out not to be honoured (see <see cref="FramePacer"/>).</summary>
    public bool FrameCap { get; init; } = true;
    /// <summary>
    /// Keep the last picture off screen and show it again when a frame would draw exactly the same, or redraw only
    /// the part that changed (see <see cref="WindowHost.FrameReuse"/>); off draws every frame in full.
    /// </summary>
    public bool FrameReuse { get; init; } = true;
    /// <summary>Open no audio device (tests).</summary>
    public bool NoAudio { get; init; }
}
