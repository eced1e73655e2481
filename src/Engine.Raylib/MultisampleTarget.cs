using System.Runtime.InteropServices;

namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// The off-screen pictures a frame is drawn into before it is put on the window. Raylib's own anti-aliasing is a hint
/// fixed when the window opens; drawing the 3D into a multisampled target here lets the sample count change while the
/// game runs. Only the 3D needs the samples: it is resolved into a kept single-sample "scene" picture, and the
/// interface (axis-aligned quads and text whose edges are in their textures) is drawn single-sample over a copy of
/// that in a kept "final" picture, which is what the window shows. So a frame where only the interface changed copies
/// the scene there and draws the interface again, without touching the samples. Without samples the 3D is drawn into
/// a single-sample scene picture with depth; without a kept picture (frames not reused) the 3D goes to a multisampled
/// target resolved onto the window, or straight to the window, and the interface onto the window after it.
/// rlgl has no call that allocates a multisampled renderbuffer, so the few GL 3.0 entry points needed are looked up
/// from the driver here. A driver that refuses a target drops to the simpler arrangement and is not asked again.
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
    // Where the 3D is drawn: multisampled, or single-sample (the scene picture itself) when kept without samples.
    uint fbo, color, depth;
    // Kept with samples: the 3D resolved.
    uint sceneFbo, sceneColor;
    // Kept: the scene with the interface over it, what the window shows (again, when a frame is reused).
    uint finalFbo, finalColor;
    bool keepRefused;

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

    /// <summary>Samples of the target now (0: no anti-aliasing).</summary>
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

    /// <summary>The targets are re-created (or dropped) whenever this changes: the pictures they held are gone.</summary>
    public int Generation { get; private set; }
    /// <summary>The last picture is kept between frames (the scene and final pictures exist).</summary>
    public bool HoldsPicture => finalFbo != 0;

    /// <summary>
    /// Makes the targets <paramref name="samples"/> deep at the window's size (re-created when either changed).
    /// <paramref name="keep"/> asks for the kept scene and final pictures (for showing the last picture again and
    /// redrawing it in part); a driver that refuses them is not asked again, and frames are then drawn in full.
    /// False when the driver refuses the samples; anti-aliasing is then off.
    /// </summary>
    public bool Configure(int samples, int width, int height, bool keep = false)
    {
        samples = Math.Min(samples, MaxSampleCount);
        if (samples < 2) samples = 0;
        bool keeping = keep && !keepRefused;
        bool wanted = samples > 0 || keeping;
        if (samples == Samples && width == Width && height == Height && wanted == (fbo != 0) && keeping == (finalFbo != 0)) return true;
        Release();
        Generation++;
        Samples = samples; Width = width; Height = height;
        if (!wanted) return true;
        if (!Create(samples, withDepth: true, out fbo, out color, out depth))
        {
            Release();
            Samples = 0;
            if (samples > 0) return false;
            keepRefused = true;
            return true;
        }
        if (keeping)
        {
            bool made = Create(0, withDepth: false, out finalFbo, out finalColor, out _);
            if (made && samples > 0) made = Create(0, withDepth: false, out sceneFbo, out sceneColor, out _);
            if (!made)
            {
                keepRefused = true;
                ReleaseKept();
                // Without samples there is nothing left to draw off screen for: frames go straight to the window.
                if (samples == 0) Release();
            }
        }
        bindFramebuffer(Framebuffer, 0);
        return true;
    }

    /// <summary>A framebuffer with a colour renderbuffer (and depth), <paramref name="samples"/> deep; false when incomplete.</summary>
    bool Create(int samples, bool withDepth, out uint f, out uint c, out uint d)
    {
        uint nf, nc, nd = 0;
        genFramebuffers(1, &nf);
        genRenderbuffers(1, &nc);
        // Zero samples is plain single-sample storage.
        bindRenderbuffer(Renderbuffer, nc);
        renderbufferStorageMultisample(Renderbuffer, samples, Rgba8, Width, Height);
        if (withDepth)
        {
            genRenderbuffers(1, &nd);
            bindRenderbuffer(Renderbuffer, nd);
            renderbufferStorageMultisample(Renderbuffer, samples, Depth24Stencil8, Width, Height);
        }
        bindRenderbuffer(Renderbuffer, 0);
        bindFramebuffer(Framebuffer, nf);
        framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, nc);
        if (withDepth) framebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, nd);
        bool complete = checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        bindFramebuffer(Framebuffer, 0);
        f = nf; c = nc; d = nd;
        return complete;
    }

    /// <summary>The 3D is drawn from here on: into the target (multisampled, or the kept scene picture), else into the window.</summary>
    public void BeginScene()
    {
        bindFramebuffer(Framebuffer, fbo);
        sceneDrawn = true;
    }

    // The scene picture was drawn into since the last present: a rasteriser may still be working on it. A copy of a
    // resolved scene is then queued behind the resolve (a draw, so the frame goes on being built while the samples are
    // rasterised); without samples the copy stays a memory copy (it waits for the 3D, but costs next to nothing, where a
    // draw over the changed area would cost as much as drawing it).
    bool sceneDrawn;

    /// <summary>
    /// The 3D inside a rectangle (window pixels, origin bottom-left) is drawn: with samples and a kept picture it is
    /// resolved into the scene picture there. Nothing otherwise (without samples the target is the scene picture;
    /// without a kept one <see cref="CopyScene"/> resolves the whole frame).
    /// </summary>
    public void SceneDrawn(int x, int y, int w, int h)
    {
        if (sceneFbo == 0 || !Clip(ref x, ref y, ref w, ref h)) return;
        Blit(fbo, sceneFbo, x, y, w, h);
    }

    /// <summary>
    /// A rectangle (window pixels, origin bottom-left) of a frame whose 3D is drawn is to get its interface: with a kept
    /// picture the scene is copied into the final picture there; otherwise the samples are resolved onto the window
    /// (the whole frame, which is then always drawn in full). Copy every rectangle before <see cref="BeginInterface"/>:
    /// a software rasteriser finishes what is queued before it copies, once for the lot.
    /// </summary>
    public void CopyScene(int x, int y, int w, int h)
    {
        if (Direct && fbo != 0) return;
        if (finalFbo != 0)
        {
            if (Clip(ref x, ref y, ref w, ref h)) Blit(sceneFbo != 0 ? sceneFbo : fbo, finalFbo, x, y, w, h, queued: sceneDrawn && sceneFbo != 0);
        }
        else if (fbo != 0) Blit(fbo, 0, 0, 0, Width, Height);
    }

    /// <summary>The interface is drawn from here on: into the kept final picture, else into the window.</summary>
    public void BeginInterface() => bindFramebuffer(Framebuffer, Direct && fbo != 0 ? fbo : finalFbo);

    /// <summary>
    /// This frame, without samples, goes wholly into the 3D target and is shown from there: the interface is drawn
    /// over the 3D in place, nothing is copied, and the kept pictures are left as they were (the renderer then draws
    /// the next frame that is not drawn in full in full instead). A run of frames that all change everywhere (a busy
    /// level) so skips the copy that waits for the rasteriser to finish the 3D before the interface can be built.
    /// It holds until <see cref="Present"/>.
    /// </summary>
    public bool Direct { get; set; }

    /// <summary>Puts the kept final picture onto the window's back buffer (else it is there already) and draws into the window again.</summary>
    public void Present()
    {
        if (Direct && fbo != 0) Blit(fbo, 0, 0, 0, Width, Height);
        else if (finalFbo != 0) Blit(finalFbo, 0, 0, 0, Width, Height);
        bindFramebuffer(Framebuffer, 0);
        sceneDrawn = false;
        Direct = false;
    }

    bool Clip(ref int x, ref int y, ref int w, ref int h)
    {
        if (w <= 0 || h <= 0) return false;
        int x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
        x = Math.Max(0, x); y = Math.Max(0, y);
        w = x1 - x; h = y1 - y;
        return w > 0 && h > 0;
    }

    /// <summary>
    /// Copies (or resolves) a rectangle from one framebuffer to the same place in another (0: the window). Mesa's
    /// software rasteriser copies between pictures of one format as plain memory, but first waits for everything
    /// queued on the source to be rasterised; <paramref name="queued"/> asks for the copy to be queued as a draw
    /// behind that work instead (a scissor makes it one), so the frame goes on being built meanwhile.
    /// </summary>
    void Blit(uint from, uint to, int x, int y, int w, int h, bool queued = false)
    {
        if (queued)
        {
            Raylib_cs.Rlgl.EnableScissorTest();
            Raylib_cs.Rlgl.Scissor(x, y, w, h);
        }
        else Raylib_cs.Rlgl.DisableScissorTest();
        bindFramebuffer(ReadFramebuffer, from);
        bindFramebuffer(DrawFramebuffer, to);
        blitFramebuffer(x, y, x + w, y + h, x, y, x + w, y + h, ColorBufferBit, Nearest);
        if (queued) Raylib_cs.Rlgl.DisableScissorTest();
    }

    void ReleaseKept()
    {
        Delete(ref finalFbo, ref finalColor);
        Delete(ref sceneFbo, ref sceneColor);
    }

    void Delete(ref uint framebuffer, ref uint colour)
    {
        if (framebuffer != 0) { uint f = framebuffer; deleteFramebuffers(1, &f); }
        if (colour != 0) { uint c = colour; deleteRenderbuffers(1, &c); }
        framebuffer = colour = 0;
    }

    void Release()
    {
        ReleaseKept();
        Delete(ref fbo, ref color);
        if (depth != 0) { uint d = depth; deleteRenderbuffers(1, &d); }
        depth = 0;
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
