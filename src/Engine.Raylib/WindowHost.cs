using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Fidgetorium.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// Runs an engine in a desktop window: a portrait 9:16 game viewport letterboxed inside a resizable
/// window (F11 toggles borderless full screen), the engine's devices, audio and text wired to raylib,
/// and a loop that steps the engine by the real frame time and then draws it. It reports where the window
/// is (<see cref="Placement"/>), whether it has the keyboard focus (<see cref="FocusChanged"/>), and can open
/// at a remembered placement.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    static readonly RColor BarColor = new(14, 14, 20, 255);

    readonly WindowHostOptions options;
    readonly Stopwatch clock = Stopwatch.StartNew();
    long lastFrameTicks;
    bool firstFrame = true;
    bool disposed;
    bool focused = true;
    bool counting;
    int budgetStart;

    public WindowHost(GameEngine engine, WindowHostOptions? options = null)
    {
        this.options = options ?? new WindowHostOptions();
        Engine = engine;
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (this.options.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        int w = this.options.Width ?? this.options.Placement?.Width ?? DefaultWidth;
        int h = this.options.Height ?? this.options.Placement?.Height ?? DefaultHeight;
        InitWindow(w, h, this.options.Title);
        if (!IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (this.options.Placement is { } placement) Place(placement with { Width = w, Height = h });
        else if (this.options.Width == null && this.options.Height == null) FitToMonitor();
        counting = !this.options.HoldFrameBudget;
        focused = IsWindowFocused();
        SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Stats.WindowOpenMs = clock.Elapsed.TotalMilliseconds;

        Font = new FontAtlas(this.options.FontPath ?? DefaultFontPath(engine));
        Stats.FontLoadMs = clock.Elapsed.TotalMilliseconds - Stats.WindowOpenMs;
        Renderer = new RaylibRenderer(Font);
        Input = new RaylibInputDevice(this);
        Audio = this.options.NoAudio ? new NullAudioBackend() : new RaylibAudioBackend();

        engine.HasWindow = true;
        engine.Input.Device = Input;
        engine.Audio.Backend = Audio;
        engine.Resources.TextMeasurer = Font;
        ScreenShake = () => engine.Input.ScreenShakeOffset;
        UpdateViewport();
    }

    public GameEngine Engine { get; }
    public RaylibRenderer Renderer { get; }
    public FontAtlas Font { get; }
    public RaylibInputDevice Input { get; }
    public IAudioBackend Audio { get; }
    public FrameStats Stats { get; } = new();
    public int FrameCount { get; private set; }

    /// <summary>Raised at the start of a frame when the window gains (true) or loses (false) the keyboard focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The window has the keyboard focus.</summary>
    public bool Focused => focused;

    /// <summary>
    /// Where the window is now: its position and size when windowed, with <see cref="WindowPlacement.Fullscreen"/>
    /// set while full screen (the rectangle is then the monitor's). Null while minimised.
    /// </summary>
    public WindowPlacement? Placement
    {
        get
        {
            if (IsWindowMinimized()) return null;
            var p = GetWindowPosition();
            return new WindowPlacement((int)p.X, (int)p.Y, GetScreenWidth(), GetScreenHeight(), IsFullscreen);
        }
    }

    /// <summary>The window covers its monitor (borderless or exclusive full screen).</summary>
    public static bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();

    /// <summary>The desktop areas of the connected monitors.</summary>
    public static IReadOnlyList<ScreenArea> Monitors()
    {
        int n = GetMonitorCount();
        var list = new List<ScreenArea>(n);
        for (int i = 0; i < n; i++)
        {
            var at = GetMonitorPosition(i);
            int mw = GetMonitorWidth(i), mh = GetMonitorHeight(i);
            if (mw > 0 && mh > 0) list.Add(new ScreenArea((int)at.X, (int)at.Y, mw, mh));
        }
        return list;
    }

    /// <summary>Moves and sizes the window to <paramref name="placement"/>, kept on a visible monitor, and enters or leaves full screen.</summary>
    public void Place(WindowPlacement placement)
    {
        if (IsFullscreen) ToggleBorderlessWindowed();
        var p = placement.ClampOnto(Monitors());
        SetWindowSize(p.Width, p.Height);
        SetWindowPosition(p.X, p.Y);
        if (p.Fullscreen) ToggleBorderlessWindowed();
        UpdateViewport();
    }

    /// <summary>With <see cref="WindowHostOptions.HoldFrameBudget"/>: count frames toward the budget from the next frame on.</summary>
    public void StartFrameBudget()
    {
        if (counting) return;
        counting = true;
        budgetStart = FrameCount;
    }

    /// <summary>Pixel offset of the whole game picture this frame (screen shake); the input mapping is not moved.</summary>
    public Func<Vector2>? ScreenShake { get; set; }

    /// <summary>The game viewport inside the window in window pixels: left, top (y down), width, height.</summary>
    public int ViewportX { get; private set; }
    public int ViewportTop { get; private set; }
    public int ViewportWidth { get; private set; }
    public int ViewportHeight { get; private set; }

    /// <summary>The game font shipped with the resources, else a system font (CJK first), else null (the built-in font).</summary>
    public static string? DefaultFontPath(GameEngine engine)
    {
        string[] candidates =
        {
            Path.Combine(engine.Options.ResourceRoot, "Fonts", "GameFont.ttf"),
            "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", // Latin and the game's Chinese labels
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        };
        foreach (var c in candidates) if (File.Exists(c)) return c;
        return null;
    }

    /// <summary>Runs until the window closes or the frame budget is spent; saves the screenshot and prints statistics if asked.</summary>
    public int Run()
    {
        while (!WindowShouldClose())
        {
            bool last = counting && options.Frames > 0 && FrameCount - budgetStart + 1 >= options.Frames;
            if (last && options.ScreenshotPath != null)
            {
                var frame = CaptureFrame();
                if (!frame.SavePng(options.ScreenshotPath))
                {
                    Console.Error.WriteLine($"could not save {options.ScreenshotPath}");
                    return 1;
                }
                int colours = frame.DistinctColours(64);
                Console.WriteLine($"saved {options.ScreenshotPath} ({frame.Width}x{frame.Height}, {colours}{(colours >= 64 ? "+" : "")} colours)");
                if (colours < 8)
                {
                    Console.Error.WriteLine("the frame is blank: almost nothing was drawn");
                    return 3;
                }
            }
            else RunFrame();
            if (last) break;
        }
        if (options.PrintStats) Console.WriteLine(Stats.Report());
        return 0;
    }

    /// <summary>Steps the engine by the real time since the last frame and draws it.</summary>
    public void RunFrame() => Frame(capture: false);

    /// <summary>Runs one frame and reads back the game viewport before it is presented.</summary>
    public CapturedFrame CaptureFrame() => Frame(capture: true)!;

    CapturedFrame? Frame(bool capture)
    {
        long start = clock.ElapsedTicks;
        double dt = firstFrame ? 1.0 / 60.0 : (start - lastFrameTicks) / (double)Stopwatch.Frequency;
        float intervalMs = (float)(dt * 1000.0);
        lastFrameTicks = start;

        if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
        bool nowFocused = IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            FocusChanged?.Invoke(nowFocused);
        }
        UpdateViewport();
        Engine.Step(dt); // also keeps the audio backend going
        float stepMs = (float)((clock.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency);

        BeginDrawing();
        ClearBackground(BarColor);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var shake = ScreenShake?.Invoke() ?? Vector2.Zero;
        int winH = GetRenderHeight();
        int glBottom = winH - ViewportTop - ViewportHeight;
        Renderer.Render(Engine, ViewportX + (int)MathF.Round(shake.X), glBottom + (int)MathF.Round(shake.Y), ViewportWidth, ViewportHeight);
        Rlgl.Viewport(0, 0, GetRenderWidth(), winH);
        long renderAllocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        CapturedFrame? captured = capture ? ReadViewport() : null;
        float workMs = (float)((clock.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency);
        EndDrawing();

        if (firstFrame) { Stats.StartupMs = clock.Elapsed.TotalMilliseconds; firstFrame = false; }
        else Stats.Add(workMs, intervalMs, renderAllocated, stepMs);
        FrameCount++;
        return captured;
    }

    unsafe CapturedFrame ReadViewport()
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        ImageCrop(ref image, new Rectangle(ViewportX, ViewportTop, ViewportWidth, ViewportHeight));
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new Color32[image.Width * image.Height];
        new ReadOnlySpan<Color32>(image.Data, pixels.Length).CopyTo(pixels);
        var frame = new CapturedFrame(image.Width, image.Height, pixels);
        UnloadImage(image);
        return frame;
    }

    void UpdateViewport()
    {
        int winW = Math.Max(1, GetRenderWidth()), winH = Math.Max(1, GetRenderHeight());
        int gw = Math.Min(winW, winH * 9 / 16);
        int gh = Math.Min(winH, gw * 16 / 9);
        gw = Math.Max(1, gw); gh = Math.Max(1, gh);
        ViewportWidth = gw; ViewportHeight = gh;
        ViewportX = (winW - gw) / 2;
        ViewportTop = (winH - gh) / 2;
        if (Engine.Screen.Width != gw || Engine.Screen.Height != gh) Engine.Screen.Resize(gw, gh);
    }

    /// <summary>Shrinks the window to a 9:16 size that fits the monitor, keeping 540 × 960 when there is room.</summary>
    static void FitToMonitor()
    {
        int monitor = GetCurrentMonitor();
        int mh = GetMonitorHeight(monitor), mw = GetMonitorWidth(monitor);
        if (mh <= 0 || mw <= 0) return;
        int h = Math.Min(DefaultHeight, mh - 64);
        int w = Math.Min(h * 9 / 16, mw - 32);
        h = w * 16 / 9;
        if (w == DefaultWidth && h == DefaultHeight) return;
        SetWindowSize(w, h);
        SetWindowPosition((mw - w) / 2, Math.Max(0, (mh - h) / 2));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Engine.Input.Device == Input) Engine.Input.Device = null;
        if (Engine.Audio.Backend == Audio) Engine.Audio.Backend = new NullAudioBackend();
        if (Engine.Resources.TextMeasurer == Font) Engine.Resources.TextMeasurer = new ApproximateTextMeasurer();
        Engine.HasWindow = false;
        Audio.Dispose();
        Renderer.Dispose();
        Font.Dispose();
        CloseWindow();
    }
}

/// <summary>A frame read back from the window: the game viewport, top row first.</summary>
public sealed class CapturedFrame
{
    public CapturedFrame(int width, int height, Color32[] pixels) { Width = width; Height = height; Pixels = pixels; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }

    /// <summary>Colour at (x, y) with y counted from the top.</summary>
    public Color32 At(int x, int y) => Pixels[y * Width + x];

    /// <summary>How many different colours the frame holds, counting up to <paramref name="enough"/>.</summary>
    public int DistinctColours(int enough)
    {
        var seen = new HashSet<Color32>();
        foreach (var p in Pixels)
            if (seen.Add(p) && seen.Count >= enough) break;
        return seen.Count;
    }

    public unsafe bool SavePng(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        fixed (Color32* p = Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return ExportImage(image, path);
        }
    }
}
