using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Fidgetorium.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// Runs an engine in a desktop window: a portrait 9:16 game viewport letterboxed inside a resizable
/// window, the engine's devices, audio and text wired to raylib, and frames that step the engine by the real
/// frame time and then draw it. It reports where the window is (<see cref="Placement"/>), whether it has the
/// keyboard focus (<see cref="FocusChanged"/>), can open at a remembered placement, toggle full screen, change
/// its anti-aliasing while running (<see cref="SetSamples"/>) and hold frames to the display's rate when vsync is
/// not honoured (<see cref="Pacer"/>). What to do with these (keys, screenshots, how long to run) is the game's.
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
    readonly MultisampleTarget? multisample;
    int samples;
    int targetGeneration = -1;

    public WindowHost(GameEngine engine, WindowHostOptions? options = null)
    {
        this.options = options ?? new WindowHostOptions();
        Engine = engine;
        SetTraceLogLevel(TraceLogLevel.Warning);
        // No anti-aliasing hint: the window's samples would be fixed for its life (and 4x costs ~70 ms to open);
        // the multisampled target below is drawn into instead, and can change while the game runs.
        var flags = ConfigFlags.ResizableWindow;
        if (this.options.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        int w = this.options.Width ?? this.options.Placement?.Width ?? DefaultWidth;
        int h = this.options.Height ?? this.options.Placement?.Height ?? DefaultHeight;
        InitWindow(w, h, this.options.Title);
        if (!IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (this.options.Placement is { } placement) Place(placement with { Width = w, Height = h });
        else if (this.options.Width == null && this.options.Height == null) FitToMonitor();
        focused = IsWindowFocused();
        SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Stats.WindowOpenMs = clock.Elapsed.TotalMilliseconds;
        multisample = MultisampleTarget.TryCreate();
        samples = multisample != null ? Math.Clamp(this.options.Samples, 0, 16) : 0;
        int refresh = GetMonitorRefreshRate(GetCurrentMonitor());
        Pacer.RefreshHz = refresh > 0 ? refresh : 60;
        Pacer.Enabled = this.options.FrameCap;
        FrameReuse = this.options.FrameReuse;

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
    /// <summary>Holds frames to the display's refresh rate when vsync is not honoured.</summary>
    public FramePacer Pacer { get; } = new();
    /// <summary>Milliseconds from the start of the previous frame to the start of the last one.</summary>
    public float LastIntervalMs { get; private set; }

    /// <summary>
    /// A frame that would draw exactly what the last one drew shows the last picture again (kept in the off-screen
    /// target), and one that changed a little is redrawn only where it changed. Off: every frame is drawn in full.
    /// Needs the driver's framebuffer objects (else frames are always drawn).
    /// </summary>
    public bool FrameReuse { get; set; }

    /// <summary>
    /// When set, the game's clock advances by this much each frame whatever the real interval was (a benchmark plays
    /// the game as a display of that rate would, however fast its frames come); null: by the real interval.
    /// </summary>
    public double? FixedStepSeconds { get; set; }

    /// <summary>Anti-aliasing samples per pixel now (0: off).</summary>
    public int Samples => samples;
    /// <summary>The driver lets the samples change (else frames are drawn without anti-aliasing).</summary>
    public bool CanChangeSamples => multisample != null;
    /// <summary>The most samples the driver offers.</summary>
    public int MaxSamples => multisample?.MaxSampleCount ?? 0;

    /// <summary>Draws with <paramref name="count"/> samples per pixel from the next frame on (0 or 1: off; capped at what the driver offers).</summary>
    public void SetSamples(int count)
    {
        if (multisample == null) return;
        samples = Math.Clamp(count, 0, Math.Max(0, multisample.MaxSampleCount));
        if (samples < 2) samples = 0;
    }

    /// <summary>The window's close button (or the system) asked the window to close.</summary>
    public static bool ShouldClose => WindowShouldClose();

    /// <summary>Enters or leaves borderless full screen.</summary>
    public void ToggleFullscreen()
    {
        ToggleBorderlessWindowed();
        UpdateViewport();
    }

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

    /// <summary>Steps the engine by the real time since the last frame and draws it.</summary>
    public void RunFrame() => Frame(capture: false, bare: false);

    /// <summary>Runs one frame and reads back the game viewport before it is presented.</summary>
    public CapturedFrame CaptureFrame() => Frame(capture: true, bare: false)!;

    /// <summary>
    /// Runs one frame like <see cref="CaptureFrame"/> (reused, redrawn in part or drawn in full, as it comes), then draws
    /// the same frame again in full and reads that back too: the two must be the same picture.
    /// </summary>
    public (CapturedFrame Shown, CapturedFrame Full) CaptureFrameAndFullRedraw()
    {
        var shown = Frame(capture: true, bare: false, full: true)!;
        return (shown, fullRedraw!);
    }

    CapturedFrame? fullRedraw;

    /// <summary>
    /// A frame that only clears the window and presents it, at the same anti-aliasing, without stepping the engine:
    /// the floor every scene's frame is compared with.
    /// </summary>
    public void RunBareFrame() => Frame(capture: false, bare: true);

    CapturedFrame? Frame(bool capture, bool bare, bool full = false)
    {
        long start = clock.ElapsedTicks;
        double dt = firstFrame ? 1.0 / 60.0 : (start - lastFrameTicks) / (double)Stopwatch.Frequency;
        float intervalMs = (float)(dt * 1000.0);
        lastFrameTicks = start;
        LastIntervalMs = intervalMs;

        bool nowFocused = IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            FocusChanged?.Invoke(nowFocused);
        }
        UpdateViewport();
        if (!bare) Engine.Step(FixedStepSeconds ?? dt); // also keeps the audio backend going
        float stepMs = Ms(start);

        BeginDrawing();
        int winW = GetRenderWidth(), winH = GetRenderHeight();
        bool reuse = FrameReuse && multisample != null && !bare;
        if (multisample != null && !multisample.Configure(samples, winW, winH, keep: FrameReuse)) samples = 0;
        if (multisample == null || multisample.Generation != targetGeneration || !multisample.HoldsPicture || bare)
        {
            // The picture the target held is gone (re-created, or not kept): the next frame draws everything.
            Renderer.Reuse.Forget();
            targetGeneration = multisample?.Generation ?? -1;
        }
        Renderer.Target = multisample;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var drawing = FrameDrawing.Full;
        bool interfaceOnly = false;
        if (bare)
        {
            // The same targets a drawn frame goes through, with nothing in them.
            multisample?.BeginScene();
            ClearBackground(BarColor);
            Rlgl.DrawRenderBatchActive();
            multisample?.SceneDrawn(0, 0, winW, winH);
            multisample?.CopyScene(0, 0, winW, winH);
            multisample?.BeginInterface();
        }
        else
        {
            var shake = ScreenShake?.Invoke() ?? Vector2.Zero;
            int glBottom = winH - ViewportTop - ViewportHeight;
            int x = ViewportX + (int)MathF.Round(shake.X), y = glBottom + (int)MathF.Round(shake.Y);
            ulong state = FrameSignature.Combine(((ulong)(uint)winW << 32) | (uint)winH, ((ulong)(uint)samples << 32) | (uint)targetGeneration);
            // Only the 3D is drawn with samples, and only its regions need whole tiles.
            Renderer.DamageAlignment = samples > 0 ? 64 : 1;
            drawing = Renderer.Prepare(Engine, x, y, ViewportWidth, ViewportHeight, state, reuse && multisample!.HoldsPicture);
            Renderer.Draw(BarColor);
            interfaceOnly = Renderer.InterfaceOnly;
            Rlgl.Viewport(0, 0, winW, winH);
        }
        long renderAllocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        float workMs = Ms(start);
        Rlgl.DrawRenderBatchActive();
        // The kept final picture onto the window (a reused frame only does this).
        multisample?.Present();
        CapturedFrame? captured = capture ? ReadViewport() : null;
        if (full && !bare)
        {
            Renderer.DrawAgainInFull(BarColor);
            Rlgl.Viewport(0, 0, winW, winH);
            Rlgl.DrawRenderBatchActive();
            multisample?.Present();
            fullRedraw = ReadViewport();
        }
        EndDrawing();
        float presentMs = Ms(start) - workMs;

        if (firstFrame) { Stats.StartupMs = clock.Elapsed.TotalMilliseconds; firstFrame = false; }
        else Stats.Add(workMs, intervalMs, renderAllocated, stepMs, presentMs, bare ? 0 : Renderer.DrawCalls, bare ? 0 : Renderer.Triangles, drawing, interfaceOnly);
        Stats.Samples = samples;
        Stats.Reuse = FrameReuse;
        FrameCount++;
        Pacer.AfterPresent(intervalMs);
        Stats.Capped = Pacer.Capping;
        return captured;
    }

    float Ms(long since) => (float)((clock.ElapsedTicks - since) * 1000.0 / Stopwatch.Frequency);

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
        multisample?.Dispose();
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
