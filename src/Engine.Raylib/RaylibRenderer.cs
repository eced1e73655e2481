using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Fidgetorium.Engine.Mathematics.Color;
using Material = Fidgetorium.Engine.Rendering.Material;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// Draws one frame of an engine into the game viewport of the window: every camera pass (opaque meshes,
/// transparent meshes back to front, sprites, particles), then the interface draw list, then overlays. Through the
/// host's <see cref="MultisampleTarget"/> the camera passes go into the (multisampled) scene picture and the interface
/// single-sample over it.
/// Only issues draw calls: what to draw comes from <see cref="RenderQueue"/> and the <see cref="CanvasDrawList"/>.
/// Small meshes that look the same are merged each frame and drawn in one call (<see cref="DynamicBatch"/>).
/// With frame reuse (<see cref="Prepare"/>), a frame that draws what the last one drew issues nothing, and one
/// that changed a little is redrawn only inside the damaged regions (see <see cref="FrameReuse"/>).
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    readonly RenderQueue queue = new();
    readonly GpuTextures textures = new();
    readonly GpuMeshes meshes = new();
    readonly DynamicBatch dynamic = new();
    readonly LitShader shader;
    readonly List<Rect> clips = new();
    readonly CanvasCulling culling = new();
    RMaterial material;
    // Viewport of the game screen inside the window, in GL pixels (origin bottom-left).
    int vx, vy, vw, vh;

    public RaylibRenderer(FontAtlas font)
    {
        Font = font;
        shader = new LitShader();
        material = LoadMaterialDefault();
        material.Shader = shader.Lit;
    }

    public FontAtlas Font { get; }
    public RenderQueue Queue => queue;
    /// <summary>Drawn after the interface (banners, dialogs of the desktop shell).</summary>
    public CanvasDrawList Overlay { get; } = new();
    /// <summary>Draw calls and triangles of the last frame, and totals over the run.</summary>
    public RenderStats Stats { get; } = new();
    /// <summary>GL draw calls of the last frame (see <see cref="RenderStats.DrawCalls"/>).</summary>
    public int DrawCalls => Stats.DrawCalls;
    /// <summary>Triangles submitted in the last frame (a quad or glyph counts two).</summary>
    public int Triangles => Stats.Triangles;
    internal GpuTextures Textures => textures;

    /// <summary>Uploads a texture's pending changes now (normally done when it is first drawn each frame).</summary>
    public void Upload(Rendering.Texture2D texture) => textures.Get(texture);

    /// <summary>Sends a mesh's pending changes now (normally done when it is first drawn each frame); false when it cannot be drawn.</summary>
    public bool Upload(Rendering.Mesh mesh) => meshes.TryGet(mesh, out _);

    /// <summary>Meshes whose GPU buffers were built, and dynamic meshes whose vertex data was written over in place, since the start.</summary>
    public (long Builds, long VertexUpdates) MeshUploads => (meshes.Builds, meshes.VertexUpdates);

    /// <summary>Renders the engine's scene and interface into the viewport (GL pixels) of the current frame.</summary>
    public void Render(GameEngine engine, int viewportX, int viewportY, int viewportWidth, int viewportHeight)
    {
        Prepare(engine, viewportX, viewportY, viewportWidth, viewportHeight, 0, reuseFrames: false);
        Draw(null);
    }

    readonly FrameReuse reuse = new();
    CanvasDrawList canvas = null!, culledCanvas = null!, culledOverlay = null!;
    readonly CanvasCulling overlayCulling = new();
    double canvasAreaIn, canvasAreaOut;
    FrameDrawing drawing;
    // The region of a partial frame being drawn, in game-screen pixels and in GL pixels.
    RectInt region;
    int damageX, damageY, damageW, damageH;

    /// <summary>
    /// Regions where the 3D is redrawn are widened to multiples of this many window pixels. Mesa's software rasteriser
    /// works in 64-pixel tiles, and with anti-aliasing its clears and draws inside a scissor that cuts a tile were seen
    /// to leave samples of the old picture (a shadow blended twice along a region's edge); whole tiles redraw exactly.
    /// The interface is drawn single-sample and needs no widening.
    /// </summary>
    public int DamageAlignment { get; set; } = 1;

    /// <summary>Decides whether the last picture can be shown again or redrawn in part (see <see cref="FrameReuse"/>).</summary>
    public FrameReuse Reuse => reuse;
    /// <summary>How the frame being drawn is produced (after <see cref="Prepare"/>).</summary>
    public FrameDrawing Drawing => drawing;

    /// <summary>
    /// Collects this frame's drawing (camera passes, interface) for the viewport (GL pixels) and, when
    /// <paramref name="reuseFrames"/>, compares it with the last frame's: the answer says whether to draw it all,
    /// only inside the damaged regions, or nothing. <paramref name="hostState"/> is what else the picture depends on
    /// (window size, anti-aliasing). Then <see cref="Draw"/>.
    /// </summary>
    public FrameDrawing Prepare(GameEngine engine, int viewportX, int viewportY, int viewportWidth, int viewportHeight, ulong hostState, bool reuseFrames)
    {
        vx = viewportX; vy = viewportY; vw = viewportWidth; vh = viewportHeight;
        Stats.BeginFrame();
        queue.Build(engine);
        Stats.Rebuilt(queue.StaticRebuilds);
        canvas = engine.Services.Get(static () => new CanvasDrawList());
        canvas.Clear();
        engine.UI.BuildDrawList(canvas);
        // The lists as drawn: without what is hidden or transparent (each culling keeps its own output).
        culledCanvas = culling.Apply(canvas, vw, vh);
        canvasAreaIn = culling.AreaIn; canvasAreaOut = culling.AreaOut;
        culledOverlay = overlayCulling.Apply(Overlay, vw, vh);
        if (!reuseFrames)
        {
            reuse.Forget();
            keptStale = false;
            return drawing = FrameDrawing.Full;
        }
        hostState = FrameSignature.Combine(hostState, (ulong)Font.Builds);
        hostState = FrameSignature.Combine(hostState, Font.TextureId);
        var signature = reuse.Begin(vw, vh, FrameSignature.Combine(hostState, ((ulong)(uint)vx << 32) | (uint)vy));
        signature.AddQueue(queue);
        // The lists as laid out: culling cuts what lies under a moving opaque quad differently every frame, while
        // the picture (what the laid-out list shows) stays the same.
        signature.AddCanvas(canvas, Font);
        signature.AddCanvas(Overlay, Font);
        drawing = reuse.Decide();
        // Without samples, the second frame in a row drawn in full goes straight to the 3D target (see
        // MultisampleTarget.Direct); the kept pictures then hold an older frame, so the next one not drawn in full
        // is drawn in full the usual way.
        bool direct = false;
        if (Target is { Samples: 0, HoldsPicture: true } target)
        {
            if (keptStale && drawing != FrameDrawing.Full) drawing = FrameDrawing.Full;
            else direct = target.Direct = drawing == FrameDrawing.Full && lastDrawing == FrameDrawing.Full;
        }
        keptStale = direct;
        lastDrawing = drawing;
        return drawing;
    }

    bool keptStale;
    FrameDrawing lastDrawing = FrameDrawing.Reused;

    /// <summary>
    /// Draws what <see cref="Prepare"/> collected, first clearing to <paramref name="clear"/> when given: everything,
    /// or in a partial frame each damaged region in turn (scissored, with only the interface commands that reach it);
    /// nothing for a reused frame.
    /// </summary>
    public void Draw(RColor? clear)
    {
        if (drawing == FrameDrawing.Reused)
        {
            // Nothing is issued, and unused GPU copies do not age while the picture stands.
            DrawnRegionCount = 0;
            Stats.EndFrame(FrameDrawing.Reused);
            return;
        }
        DrawRegions(clear);
        Stats.Interface(canvasAreaIn, canvasAreaOut);
        Stats.Interface(overlayCulling.AreaIn, overlayCulling.AreaOut);
        textures.EndFrame();
        meshes.EndFrame();
        Stats.EndFrame(drawing, InterfaceOnly);
    }

    /// <summary>
    /// Draws the frame <see cref="Draw"/> just drew (or reused) again, in full, through the same targets (3D, then the
    /// interface): what the frame would have shown without reuse, to compare with. The draws are counted again.
    /// </summary>
    public void DrawAgainInFull(RColor clear)
    {
        var was = drawing;
        drawing = FrameDrawing.Full;
        DrawRegions(clear);
        drawing = was;
    }

    readonly (int X, int Y, int W, int H)[] drawnRegions = new (int, int, int, int)[FrameReuse.MaxRegions + 1];

    /// <summary>The window rectangles (GL pixels) where the last <see cref="Draw"/> redrew the 3D in a partial frame (none when only the interface changed).</summary>
    public int DrawnRegionCount { get; private set; }
    /// <summary>The last <see cref="Draw"/> redrew only the interface (a partial frame with no 3D region).</summary>
    public bool InterfaceOnly => drawing == FrameDrawing.Partial && DrawnRegionCount == 0;
    public (int X, int Y, int W, int H) DrawnRegion(int i) => drawnRegions[i];

    /// <summary>
    /// The off-screen pictures the host draws through (null: everything goes to the framebuffer bound now). The 3D is
    /// drawn into its scene target and resolved, then the interface over the scene picture (see <see cref="MultisampleTarget"/>).
    /// </summary>
    internal MultisampleTarget? Target { get; set; }

    /// <summary>
    /// Draws the frame: first the 3D (cleared to <paramref name="clear"/> when given) everywhere, or in a partial frame
    /// only inside the regions where a camera pass changed, widened to <see cref="DamageAlignment"/>; then the interface
    /// and overlays everywhere, or inside every region that changed (3D or interface), not widened.
    /// </summary>
    void DrawRegions(RColor? clear)
    {
        bool partial = drawing == FrameDrawing.Partial;
        int sceneRegions = partial ? reuse.SceneRegionCount : 1;
        DrawnRegionCount = 0;
        dynamic.BeginFrame();
        if (sceneRegions > 0) Target?.BeginScene();
        for (int r = 0; r < sceneRegions; r++)
        {
            if (partial)
            {
                SetDamage(reuse.SceneRegion(r), DamageAlignment);
                drawnRegions[DrawnRegionCount++] = (damageX, damageY, damageW, damageH);
            }
            Flush();
            NoScissor();
            if (clear is { } c) ClearBackground(c);
            for (int i = 0; i < queue.PassCount; i++) DrawPass(queue[i]);
        }
        Flush();
        Rlgl.DisableScissorTest();
        if (Target is { } target)
        {
            if (!partial) target.SceneDrawn(0, 0, int.MaxValue / 2, int.MaxValue / 2);
            else for (int r = 0; r < DrawnRegionCount; r++) target.SceneDrawn(drawnRegions[r].X, drawnRegions[r].Y, drawnRegions[r].W, drawnRegions[r].H);
        }

        int interfaceRegions = partial ? reuse.RegionCount : 1;
        if (Target is { } over)
        {
            // The regions never overlap: all of them are copied first, then drawn over.
            if (!partial) over.CopyScene(0, 0, int.MaxValue / 2, int.MaxValue / 2);
            else
                for (int r = 0; r < interfaceRegions; r++)
                {
                    SetDamage(reuse.Region(r), 1);
                    over.CopyScene(damageX, damageY, damageW, damageH);
                }
            over.BeginInterface();
        }
        for (int r = 0; r < interfaceRegions; r++)
        {
            if (partial) SetDamage(reuse.Region(r), 1);
            Begin2D();
            NoScissor();
            DrawCanvas(culledCanvas);
            DrawCanvas(culledOverlay);
            End2D();
        }
        Rlgl.DisableScissorTest();
    }

    /// <summary>Makes <paramref name="damaged"/> (game-screen pixels) the region being redrawn, widened to multiples of <paramref name="step"/> window pixels.</summary>
    void SetDamage(RectInt damaged, int step)
    {
        region = damaged;
        damageX = vx + region.X; damageY = vy + region.Y; damageW = region.Width; damageH = region.Height;
        if (step <= 1) return;
        int x1 = damageX + damageW, y1 = damageY + damageH;
        damageX = Math.Max(0, damageX) / step * step; damageY = Math.Max(0, damageY) / step * step;
        x1 = (x1 + step - 1) / step * step; y1 = (y1 + step - 1) / step * step;
        damageW = x1 - damageX; damageH = y1 - damageY;
        region = new RectInt(damageX - vx, damageY - vy, damageW, damageH);
    }

    /// <summary>Scissor to a GL rectangle, inside the damage in a partial frame.</summary>
    void Scissor(int x, int y, int w, int h)
    {
        if (drawing == FrameDrawing.Partial)
        {
            int x1 = Math.Min(x + w, damageX + damageW), y1 = Math.Min(y + h, damageY + damageH);
            x = Math.Max(x, damageX); y = Math.Max(y, damageY);
            w = x1 - x; h = y1 - y;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    /// <summary>No scissor of our own: the damage in a partial frame, else none.</summary>
    void NoScissor()
    {
        if (drawing == FrameDrawing.Partial) { Rlgl.EnableScissorTest(); Rlgl.Scissor(damageX, damageY, damageW, damageH); }
        else Rlgl.DisableScissorTest();
    }

    /// <summary>An interface quad or line of text lies outside the region of a partial frame being redrawn.</summary>
    bool OutsideDamage(in CanvasCommand c) =>
        drawing == FrameDrawing.Partial && RectInt.Intersect(FrameSignature.CommandArea(in c, Font), region).IsEmpty;

    // ---------------------------------------------------------------- raylib's vertex batch

    // The texture of the batch's open draw; none right after a flush.
    uint batchTexture = uint.MaxValue;

    /// <summary>Counts an item sent through raylib's vertex batch: a new GL draw call whenever the texture changes.</summary>
    void Batched(uint texture, int triangles)
    {
        Stats.Batched(texture != batchTexture, triangles);
        batchTexture = texture;
    }

    void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        batchTexture = uint.MaxValue;
    }

    // ---------------------------------------------------------------- 3D

    void DrawPass(CameraPass pass)
    {
        var r = pass.PixelRect;
        int x = vx + (int)MathF.Round(r.X), y = vy + (int)MathF.Round(r.Y);
        int w = Math.Max(1, (int)MathF.Round(r.Width)), h = Math.Max(1, (int)MathF.Round(r.Height));
        Rlgl.Viewport(x, y, w, h);
        Scissor(x, y, w, h);
        if (pass.ClearBackground)
        {
            ClearBackground(Convert.ToRaylib(pass.BackgroundColor.WithAlpha(1f)));
        }
        else
        {
            // Depth only: this camera draws over the earlier ones.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        NoScissor();

        Rlgl.SetMatrixProjection(Convert.ToRaylib(pass.Projection));
        Rlgl.SetMatrixModelView(Convert.ToRaylib(pass.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        shader.SetScene(queue.LightDirection, queue.LightColor, queue.AmbientColor, pass.Position);

        DrawMeshes(CollectionsMarshal.AsSpan(pass.Opaque), reorder: true, pass);

        Rlgl.DisableDepthMask();
        DrawMeshes(CollectionsMarshal.AsSpan(pass.Transparent), reorder: false, pass);

        Rlgl.DisableBackfaceCulling();
        var sprites = CollectionsMarshal.AsSpan(pass.Sprites);
        for (int i = 0; i < sprites.Length; i++) DrawSprite(in sprites[i]);
        for (int i = 0; i < pass.Lines.Count; i++) DrawLine(pass.Lines[i], pass);
        for (int i = 0; i < pass.Trails.Count; i++) DrawTrail(pass.Trails[i], pass);
        for (int i = 0; i < pass.Particles.Count; i++) DrawParticles(pass.Particles[i], pass);
        Flush();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Small meshes that look the same share a draw call (on by default; off draws every mesh on its own).</summary>
    public bool MergeSmallMeshes { get; set; } = true;

    // Per draw of the list being drawn: its merged group (or one of the marks below), the next draw of that group,
    // and whether it lies outside the region of a partial frame being redrawn.
    int[] groupOf = new int[256], nextInGroup = new int[256];
    bool[] outside = new bool[256];
    // Per group: its first draw (where it is drawn), its last draw, and what its draws look like.
    readonly List<(int First, int Last, Material Material, bool Coloured)> groups = new();
    const int Alone = -2;

    /// <summary>
    /// Draws a list of meshes. Small ones that look the same (<see cref="DynamicBatch.SameLook"/>) are merged into one draw
    /// (<see cref="DynamicBatch"/>), drawn where the group's first mesh stands. With <paramref name="reorder"/> (opaque
    /// meshes, which the depth test sorts out) any of them join; otherwise (blended meshes, back to front) a mesh joins
    /// only when it covers none of the screen of the meshes it would then be drawn before (<see cref="ClearBetween"/>).
    /// The groups are the same in a partial frame as in a full one (so each group is drawn at the same place in the
    /// order, and meshes meeting at equal depth keep their order); draws outside the damage are then left out.
    /// </summary>
    void DrawMeshes(ReadOnlySpan<MeshDraw> list, bool reorder, CameraPass pass)
    {
        if (groupOf.Length < list.Length)
        {
            int size = Math.Max(list.Length, groupOf.Length * 2);
            groupOf = new int[size]; nextInGroup = new int[size]; areas = new RectInt[size]; outside = new bool[size];
        }
        groups.Clear();
        var screen = new RectInt(0, 0, vw, vh);
        bool partial = drawing == FrameDrawing.Partial;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var d = ref list[i];
            nextInGroup[i] = -1;
            // Where the mesh can touch pixels: outside the region of a partial frame it is not drawn; blended
            // meshes also need it to decide which of them may share a draw.
            outside[i] = false;
            if (partial || !reorder)
            {
                var area = FrameSignature.MeshArea(in d, pass, screen);
                outside[i] = partial && RectInt.Intersect(area, region).IsEmpty;
                areas[i] = area;
            }
            var m = d.Material;
            // Blending in the opaque pass (a see-through colour) depends on order: such meshes keep their own draw.
            if (!MergeSmallMeshes || !DynamicBatch.Mergeable(d.Mesh) || (reorder && m.Color.A < 1f)) { groupOf[i] = Alone; continue; }
            bool coloured = d.Mesh.Colors is { } colours && colours.Length == d.Mesh.VertexCount;
            int g = -1;
            // The latest group of the same look (the one the fewest draws lie between).
            for (int k = groups.Count - 1; k >= 0; k--)
            {
                if (groups[k].Coloured != coloured || !DynamicBatch.SameLook(groups[k].Material, m)) continue;
                if (reorder || ClearBetween(groups[k].First, i)) g = k;
                break;
            }
            if (g < 0) { g = groups.Count; groups.Add((i, i, m, coloured)); }
            else { var e = groups[g]; nextInGroup[e.Last] = i; groups[g] = e with { Last = i }; }
            groupOf[i] = g;
        }
        for (int i = 0; i < list.Length; i++)
        {
            int g = groupOf[i];
            if (g == Alone) { if (!outside[i]) DrawMesh(in list[i]); continue; }
            if (groups[g].First == i) DrawGroup(list, groups[g]);
        }
    }

    /// <summary>How many blended draws a mesh may be moved before to join its group (bounds the checks).</summary>
    const int MaxBlendedReach = 128;
    RectInt[] areas = new RectInt[256];

    /// <summary>
    /// Whether blended draw <paramref name="i"/> can be drawn at <paramref name="first"/> instead: every draw in between
    /// that would then come after it lies elsewhere on screen, so the order of their blending cannot show. Those of
    /// groups started before <paramref name="first"/> are drawn before it either way.
    /// </summary>
    bool ClearBetween(int first, int i)
    {
        if (i - first > MaxBlendedReach) return false;
        var area = areas[i];
        for (int j = first + 1; j < i; j++)
        {
            int g = groupOf[j];
            if (g >= 0 && groups[g].First <= first) continue;
            if (!RectInt.Intersect(areas[j], area).IsEmpty) return false;
        }
        return true;
    }

    void DrawGroup(ReadOnlySpan<MeshDraw> list, (int First, int Last, Material Material, bool Coloured) group)
    {
        Bind(group.Material, group.Coloured);
        if (group.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
        dynamic.Begin(group.Coloured);
        for (int i = group.First; i >= 0; i = nextInGroup[i])
        {
            if (outside[i]) continue;
            ref readonly var d = ref list[i];
            if (!dynamic.Fits(d.Mesh)) { DrawMerged(); dynamic.Begin(group.Coloured); }
            dynamic.Add(d.Mesh, d.World);
        }
        DrawMerged();
        if (group.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    void DrawMerged()
    {
        if (dynamic.IsEmpty) return;
        Raylib_cs.Raylib.DrawMesh(dynamic.Upload(), material, Matrix4x4.Identity);
        Stats.Mesh(dynamic.TriangleCount);
    }

    void DrawMesh(in MeshDraw d)
    {
        if (!meshes.TryGet(d.Mesh, out var mesh)) return;
        var m = d.Material;
        // The upload keeps vertex colours only when there is one per vertex.
        bool coloured = d.Mesh.Colors is { } colours && colours.Length == d.Mesh.VertexCount;
        Bind(m, coloured);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.DrawMesh(mesh, material, Convert.ToRaylib(d.World));
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        Stats.Mesh(d.Mesh.TriangleCount);
    }

    /// <summary>Sets the raylib material and the shader's values for meshes of <paramref name="m"/>.</summary>
    unsafe void Bind(Material m, bool coloured)
    {
        var tex = m.MainTexture != null ? textures.Get(m.MainTexture) : new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToRaylib(m.Color);
        material.Shader = shader.For(m, coloured);
        shader.SetMaterial(m, coloured);
    }

    void DrawSprite(in SpriteDraw s)
    {
        var tex = textures.Get(s.Texture);
        var c = Convert.ToRaylib(s.Color);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(s.UV0.X, s.UV0.Y); Rlgl.Vertex3f(s.P0.X, s.P0.Y, s.P0.Z);
        Rlgl.TexCoord2f(s.UV1.X, s.UV1.Y); Rlgl.Vertex3f(s.P1.X, s.P1.Y, s.P1.Z);
        Rlgl.TexCoord2f(s.UV2.X, s.UV2.Y); Rlgl.Vertex3f(s.P2.X, s.P2.Y, s.P2.Z);
        Rlgl.TexCoord2f(s.UV3.X, s.UV3.Y); Rlgl.Vertex3f(s.P3.X, s.P3.Y, s.P3.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Batched(tex.Id, 2);
    }

    void DrawParticles(ParticleSystem ps, CameraPass pass)
    {
        uint id = ps.Texture != null ? textures.Get(ps.Texture).Id : Rlgl.GetTextureIdDefault();
        var live = ps.Live;
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < live.Count; i++)
        {
            var p = live[i];
            float half = p.Size * 0.5f;
            float cos = MathF.Cos(p.Rotation * Mathf.Deg2Rad), sin = MathF.Sin(p.Rotation * Mathf.Deg2Rad);
            var right = (pass.Right * cos + pass.Up * sin) * half;
            var up = (pass.Up * cos - pass.Right * sin) * half;
            var c = p.Color.ToColor32();
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(p.Position - right - up, 0, 0);
            Vertex(p.Position + right - up, 1, 0);
            Vertex(p.Position + right + up, 1, 1);
            Vertex(p.Position - right + up, 0, 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Batched(id, live.Count * 2);
    }

    void DrawLine(LineRenderer line, CameraPass pass)
    {
        BeginRibbon(line.Texture);
        int n = line.PositionCount;
        var prev = line.WorldPosition(0);
        for (int i = 1; i < n; i++)
        {
            var next = line.WorldPosition(i);
            float t0 = (i - 1) / (float)(n - 1), t1 = i / (float)(n - 1);
            RibbonSegment(pass, prev, next,
                Mathf.Lerp(line.StartWidth, line.EndWidth, t0), Mathf.Lerp(line.StartWidth, line.EndWidth, t1),
                Color.Lerp(line.StartColor, line.EndColor, t0), Color.Lerp(line.StartColor, line.EndColor, t1), t0, t1);
            prev = next;
        }
        EndRibbon();
    }

    void DrawTrail(TrailRenderer trail, CameraPass pass)
    {
        BeginRibbon(trail.Texture);
        int n = trail.PointCount;
        float life = MathF.Max(trail.Time, 1e-4f);
        var prev = trail.GetPoint(0);
        float prevT = Math.Clamp(trail.GetAge(0) / life, 0f, 1f);
        // The newest end follows the object itself, so the trail never lags behind it.
        for (int i = 1; i <= n; i++)
        {
            var next = i < n ? trail.GetPoint(i) : trail.Transform.Position;
            float t = i < n ? Math.Clamp(trail.GetAge(i) / life, 0f, 1f) : 0f;
            RibbonSegment(pass, prev, next,
                Mathf.Lerp(trail.StartWidth, trail.EndWidth, prevT), Mathf.Lerp(trail.StartWidth, trail.EndWidth, t),
                Color.Lerp(trail.StartColor, trail.EndColor, prevT), Color.Lerp(trail.StartColor, trail.EndColor, t), prevT, t);
            prev = next; prevT = t;
        }
        EndRibbon();
    }

    int ribbonQuads;
    uint ribbonTexture;

    void BeginRibbon(Rendering.Texture2D? texture)
    {
        ribbonQuads = 0;
        ribbonTexture = texture != null ? textures.Get(texture).Id : Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(ribbonTexture);
        Rlgl.Begin(DrawMode.Quads);
    }

    void EndRibbon()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Batched(ribbonTexture, ribbonQuads * 2);
    }

    /// <summary>One quad of a ribbon from a to b, turned to face the camera.</summary>
    void RibbonSegment(CameraPass pass, Vector3 a, Vector3 b, float wa, float wb, Color ca, Color cb, float ua, float ub)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-12f) return;
        var side = Vector3.Cross(along, pass.Position - (a + b) * 0.5f);
        if (side.LengthSquared() < 1e-12f) side = pass.Up;
        side = Vector3.Normalize(side);
        ribbonQuads++;
        var c0 = ca.ToColor32(); var c1 = cb.ToColor32();
        Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A);
        Vertex(a - side * (wa * 0.5f), ua, 0);
        Vertex(a + side * (wa * 0.5f), ua, 1);
        Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A);
        Vertex(b + side * (wb * 0.5f), ub, 1);
        Vertex(b - side * (wb * 0.5f), ub, 0);
    }

    static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---------------------------------------------------------------- interface

    void Begin2D()
    {
        Flush();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, vw, vh, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    void End2D()
    {
        Flush();
        NoScissor();
        clips.Clear();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawCanvas(CanvasDrawList list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var cmd = list[i];
            if (cmd.Kind != CanvasCommandKind.Text && Font.EndText()) batchTexture = uint.MaxValue;
            if (cmd.Kind is CanvasCommandKind.Quad or CanvasCommandKind.Text && OutsideDamage(in cmd)) continue;
            switch (cmd.Kind)
            {
                case CanvasCommandKind.Quad: DrawQuad(in cmd); break;
                case CanvasCommandKind.Text:
                    if (!string.IsNullOrEmpty(cmd.Text))
                    {
                        Font.Draw(cmd.Text, new Vector2(cmd.P0.X, vh - cmd.P0.Y), cmd.FontSize, Convert.ToRaylib(cmd.Color), Convert.ToRaylib(cmd.OutlineColor), cmd.OutlineWidth);
                        Batched(Font.TextureId, 2 * cmd.Text.Length);
                    }
                    break;
                case CanvasCommandKind.PushClip:
                {
                    var r = cmd.Clip;
                    if (clips.Count > 0) r = Rect.Intersect(r, clips[^1]);
                    clips.Add(r);
                    ApplyClip(r);
                    break;
                }
                case CanvasCommandKind.PopClip:
                    if (clips.Count > 0) clips.RemoveAt(clips.Count - 1);
                    if (clips.Count > 0) ApplyClip(clips[^1]);
                    else { Flush(); NoScissor(); }
                    break;
            }
        }
        if (Font.EndText()) batchTexture = uint.MaxValue;
        if (clips.Count > 0) { Flush(); NoScissor(); clips.Clear(); }
    }

    void DrawQuad(in CanvasCommand q)
    {
        uint id = q.Texture != null ? textures.Get(q.Texture).Id : Rlgl.GetTextureIdDefault();
        var c = Convert.ToRaylib(q.Color);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(q.UV0.X, q.UV0.Y); Rlgl.Vertex2f(q.P0.X, vh - q.P0.Y);
        Rlgl.TexCoord2f(q.UV1.X, q.UV1.Y); Rlgl.Vertex2f(q.P1.X, vh - q.P1.Y);
        Rlgl.TexCoord2f(q.UV2.X, q.UV2.Y); Rlgl.Vertex2f(q.P2.X, vh - q.P2.Y);
        Rlgl.TexCoord2f(q.UV3.X, q.UV3.Y); Rlgl.Vertex2f(q.P3.X, vh - q.P3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Batched(id, 2);
    }

    void ApplyClip(Rect r)
    {
        Flush();
        int x0 = (int)MathF.Floor(r.XMin), y0 = (int)MathF.Floor(r.YMin);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        Scissor(vx + x0, vy + y0, x1 - x0, y1 - y0);
    }


    public unsafe void Dispose()
    {
        textures.Dispose();
        meshes.Dispose();
        dynamic.Dispose();
        // The material only borrows its shader and textures: free just its map array.
        MemFree(material.Maps);
        shader.Dispose();
    }
}
