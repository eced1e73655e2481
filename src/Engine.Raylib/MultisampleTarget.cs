using System.Runtime.InteropServices;

namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// An off-screen framebuffer with multisampled colour and depth that a frame is drawn into and then resolved onto
/// the window. Raylib's own anti-aliasing is a hint fixed when the window opens; drawing through this target lets the
/// sample count change while the game runs (0 draws straight into the window, or into a single-sample target that keeps
/// the last picture when frames are reused). rlgl has no call that allocates a
/// multisampled renderbuffer, so the few GL 3.0 entry points needed are looked up from the driver here.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    const uint ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A, Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0;
    const uint FramebufferComplete = 0x8CD5, ColorBufferBit = 0x4000, Nearest = 0x2600, MaxSamples = 0x8D57;

    readonly delegate* unmanaged<int, uint*, void> genFramebuffers, deleteFramebuffers, genRenderbuffers, deleteRenderbuffers;
    readonly delegate* unmanaged<uint, uint, void> bindFramebuffer, bindRenderbuffer;
    readonly delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    readonly delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    readonly delegate* unmanaged<uint, uint> checkFramebufferStatus;
    readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    readonly delegate* unmanaged<uint, int*, void> getIntegerv;
    uint fbo, color, depth;
    // With samples and a kept picture: the resolved picture, so a reused frame copies it instead of resolving again.
    uint resolvedFbo, resolvedColor;

    MultisampleTarget(Func<string, IntPtr> proc)
    {
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)proc("glGenFramebuffers");
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)proc("glDeleteFramebuffers");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)proc("glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)proc("glDeleteRenderbuffers");
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)proc("glBindFramebuffer");
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)proc("glBindRenderbuffer");
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)proc("glFramebufferRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)proc("glRenderbufferStorageMultisample");
        checkFramebufferStatus = (delegate* unmanaged<uint, uint>)proc("glCheckFramebufferStatus");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)proc("glBlitFramebuffer");
        getIntegerv = (delegate* unmanaged<uint, int*, void>)proc("glGetIntegerv");
    }

    bool Loaded => genFramebuffers != null && deleteFramebuffers != null && genRenderbuffers != null && deleteRenderbuffers != null
        && bindFramebuffer != null && bindRenderbuffer != null && framebufferRenderbuffer != null
        && renderbufferStorageMultisample != null && checkFramebufferStatus != null && blitFramebuffer != null && getIntegerv != null;

    /// <summary>Samples of the target now (0: frames go straight to the window).</summary>
    public int Samples { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>The most samples the driver offers.</summary>
    public int MaxSampleCount { get; private set; }

    /// <summary>The target for the current GL context, or null when the driver lacks what it needs.</summary>
    public static MultisampleTarget? TryCreate()
    {
        var proc = ProcLoader();
        if (proc == null) return null;
        var t = new MultisampleTarget(proc);
        if (!t.Loaded) return null;
        int max = 0;
        t.getIntegerv(MaxSamples, &max);
        t.MaxSampleCount = max;
        return t;
    }

    /// <summary>The target is re-created (or dropped) whenever this changes: the picture it held is gone.</summary>
    public int Generation { get; private set; }
    /// <summary>The target holds the last picture between frames (it exists: multisampled, or single-sample when kept).</summary>
    public bool HoldsPicture => fbo != 0;

    /// <summary>
    /// Makes the target <paramref name="samples"/> deep at the window's size (re-created when either changed).
    /// Without samples the frames go straight to the window, unless <paramref name="keep"/> asks for a
    /// single-sample target that keeps the last picture (for showing it again); a driver that refuses one is not asked again.
    /// False when the driver refuses the samples; the target is then off.
    /// </summary>
    public bool Configure(int samples, int width, int height, bool keep = false)
    {
        samples = Math.Min(samples, MaxSampleCount);
        if (samples < 2) samples = 0;
        bool wanted = samples > 0 || (keep && !singleRefused);
        if (samples == Samples && width == Width && height == Height && wanted == (fbo != 0)) return true;
        Release();
        Generation++;
        Samples = samples; Width = width; Height = height;
        if (!wanted) return true;
        uint f, c, d;
        genFramebuffers(1, &f);
        genRenderbuffers(1, &c);
        genRenderbuffers(1, &d);
        fbo = f; color = c; depth = d;
        // Zero samples is plain single-sample storage.
        bindRenderbuffer(Renderbuffer, color);
        renderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        bindRenderbuffer(Renderbuffer, depth);
        renderbufferStorageMultisample(Renderbuffer, samples, Depth24Stencil8, width, height);
        bindRenderbuffer(Renderbuffer, 0);
        bindFramebuffer(Framebuffer, fbo);
        framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, color);
        framebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, depth);
        bool complete = checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        if (complete && samples > 0 && keep)
        {
            uint rf, rc;
            genFramebuffers(1, &rf);
            genRenderbuffers(1, &rc);
            resolvedFbo = rf; resolvedColor = rc;
            bindRenderbuffer(Renderbuffer, resolvedColor);
            renderbufferStorageMultisample(Renderbuffer, 0, Rgba8, width, height);
            bindRenderbuffer(Renderbuffer, 0);
            bindFramebuffer(Framebuffer, resolvedFbo);
            framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, resolvedColor);
            // Without it the samples are resolved onto the window every frame, as when nothing is kept.
            if (checkFramebufferStatus(Framebuffer) != FramebufferComplete) ReleaseResolved();
        }
        bindFramebuffer(Framebuffer, 0);
        if (complete) return true;
        Release();
        Samples = 0;
        if (samples == 0) { singleRefused = true; return true; }
        return false;
    }

    bool singleRefused;

    /// <summary>Draws go into the target from here on (nothing when it is off).</summary>
    public void Bind()
    {
        if (fbo != 0) bindFramebuffer(Framebuffer, fbo);
    }

    /// <summary>
    /// Resolves the samples inside a rectangle (window pixels, origin bottom-left) into the kept resolved picture;
    /// nothing when there is none (<see cref="Resolve"/> then resolves the whole frame onto the window).
    /// </summary>
    public void ResolveArea(int x, int y, int w, int h)
    {
        if (fbo == 0 || resolvedFbo == 0 || w <= 0 || h <= 0) return;
        int x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
        x = Math.Max(0, x); y = Math.Max(0, y);
        if (x1 <= x || y1 <= y) return;
        bindFramebuffer(ReadFramebuffer, fbo);
        bindFramebuffer(DrawFramebuffer, resolvedFbo);
        blitFramebuffer(x, y, x1, y1, x, y, x1, y1, ColorBufferBit, Nearest);
        bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// Puts the picture onto the window's back buffer (the kept resolved picture, the samples resolved, or the kept
    /// single-sample picture copied) and draws into the window again.
    /// </summary>
    public void Resolve()
    {
        if (fbo == 0) return;
        bindFramebuffer(ReadFramebuffer, resolvedFbo != 0 ? resolvedFbo : fbo);
        bindFramebuffer(DrawFramebuffer, 0);
        blitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColorBufferBit, Nearest);
        bindFramebuffer(Framebuffer, 0);
    }

    void ReleaseResolved()
    {
        if (resolvedFbo != 0) { uint f = resolvedFbo; deleteFramebuffers(1, &f); }
        if (resolvedColor != 0) { uint c = resolvedColor; deleteRenderbuffers(1, &c); }
        resolvedFbo = resolvedColor = 0;
    }

    void Release()
    {
        ReleaseResolved();
        if (fbo != 0) { uint f = fbo; deleteFramebuffers(1, &f); }
        if (color != 0) { uint c = color; deleteRenderbuffers(1, &c); }
        if (depth != 0) { uint d = depth; deleteRenderbuffers(1, &d); }
        fbo = color = depth = 0;
    }

    public void Dispose() => Release();

    /// <summary>How GL entry points are found on this system (null when no GL library is found).</summary>
    static Func<string, IntPtr>? ProcLoader()
    {
        if (OperatingSystem.IsWindows())
        {
            if (!NativeLibrary.TryLoad("opengl32.dll", out var gl)) return null;
            if (!NativeLibrary.TryGetExport(gl, "wglGetProcAddress", out var wgl)) return null;
            var get = (delegate* unmanaged<byte*, IntPtr>)wgl;
            // wglGetProcAddress knows only what came after GL 1.1; the rest are the library's own exports.
            return name =>
            {
                var p = Lookup(get, name);
                if ((long)p is >= -1 and <= 3) p = NativeLibrary.TryGetExport(gl, name, out var e) ? e : IntPtr.Zero;
                return p;
            };
        }
        if (OperatingSystem.IsMacOS())
        {
            if (!NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var gl)) return null;
            return name => NativeLibrary.TryGetExport(gl, name, out var p) ? p : IntPtr.Zero;
        }
        foreach (var lib in new[] { "libGL.so.1", "libGL.so" })
        {
            if (!NativeLibrary.TryLoad(lib, out var gl)) continue;
            if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var glx)) continue;
            var get = (delegate* unmanaged<byte*, IntPtr>)glx;
            return name => Lookup(get, name);
        }
        return null;
    }

    static IntPtr Lookup(delegate* unmanaged<byte*, IntPtr> get, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return get(p);
    }
}
