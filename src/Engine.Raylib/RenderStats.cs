namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// What the renderer submitted: the last frame's counts and totals over the run. A mesh draw is one GL draw
/// call; interface quads, text, sprites, ribbons and particle systems go through raylib's vertex batch, where
/// neighbours with the same texture share one GL draw call (<see cref="BatchedDraws"/>).
/// </summary>
public sealed class RenderStats
{
    /// <summary>Meshes drawn last frame (each its own GL draw call).</summary>
    public int MeshDraws { get; private set; }
    /// <summary>GL draw calls raylib's vertex batch made of them last frame (one per run of items with the same texture).</summary>
    public int BatchedDraws { get; private set; }
    /// <summary>Items (quads, lines of text, particle systems, ribbons) sent through raylib's vertex batch last frame.</summary>
    public int BatchedItems { get; private set; }
    /// <summary>Triangles submitted last frame (meshes, and two per quad).</summary>
    public int Triangles { get; private set; }
    /// <summary>Static batches merged again last frame.</summary>
    public int StaticRebuilds { get; private set; }
    public int DrawCalls => MeshDraws + BatchedDraws;
    /// <summary>Screen pixels of the interface's quads last frame as laid out, and as drawn after culling (text not counted).</summary>
    public double InterfaceAreaListed { get; private set; }
    public double InterfaceArea { get; private set; }

    public long Frames { get; private set; }
    public long TotalMeshDraws { get; private set; }
    public long TotalDrawCalls { get; private set; }
    public long TotalBatchedItems { get; private set; }
    public long TotalTriangles { get; private set; }
    public long TotalStaticRebuilds { get; private set; }
    public double TotalInterfaceAreaListed { get; private set; }
    public double TotalInterfaceArea { get; private set; }
    public int MaxDrawCalls { get; private set; }
    public int MaxTriangles { get; private set; }
    /// <summary>Frames drawn in full, redrawn only where they changed, and shown again unchanged (nothing issued).</summary>
    public long FullFrames { get; private set; }
    public long PartialFrames { get; private set; }
    public long ReusedFrames { get; private set; }
    /// <summary>Frames redrawn in part where only the interface changed: the 3D was not drawn and no samples resolved.</summary>
    public long InterfaceOnlyFrames { get; private set; }
    /// <summary>How the last frame was produced.</summary>
    public FrameDrawing LastDrawing { get; private set; }

    internal void BeginFrame() { MeshDraws = 0; BatchedDraws = 0; BatchedItems = 0; Triangles = 0; StaticRebuilds = 0; InterfaceAreaListed = InterfaceArea = 0; }
    internal void Mesh(int triangles) { MeshDraws++; Triangles += triangles; }

    internal void Batched(bool newDraw, int triangles)
    {
        if (newDraw) BatchedDraws++;
        BatchedItems++;
        Triangles += triangles;
    }
    internal void Rebuilt(int batches) => StaticRebuilds += batches;
    internal void Interface(double listed, double drawn) { InterfaceAreaListed += listed; InterfaceArea += drawn; }

    internal void EndFrame(FrameDrawing drawing = FrameDrawing.Full, bool interfaceOnly = false)
    {
        Frames++;
        LastDrawing = drawing;
        if (interfaceOnly) InterfaceOnlyFrames++;
        if (drawing == FrameDrawing.Reused) ReusedFrames++;
        else if (drawing == FrameDrawing.Partial) PartialFrames++;
        else FullFrames++;
        TotalMeshDraws += MeshDraws;
        TotalDrawCalls += DrawCalls;
        TotalBatchedItems += BatchedItems;
        TotalTriangles += Triangles;
        TotalStaticRebuilds += StaticRebuilds;
        TotalInterfaceAreaListed += InterfaceAreaListed;
        TotalInterfaceArea += InterfaceArea;
        MaxDrawCalls = Math.Max(MaxDrawCalls, DrawCalls);
        MaxTriangles = Math.Max(MaxTriangles, Triangles);
    }

    public string Report()
    {
        if (Frames == 0) return "draw calls per frame: no frames drawn";
        return $"draw calls per frame: mean {TotalDrawCalls / (double)Frames:0.0} (meshes {TotalMeshDraws / (double)Frames:0.0}, " +
               $"{TotalBatchedItems / (double)Frames:0} items in raylib's batch), max {MaxDrawCalls}; " +
               $"triangles per frame: mean {TotalTriangles / (double)Frames:0}, max {MaxTriangles}; static batches rebuilt: {TotalStaticRebuilds} over {Frames} frames " +
               $"({FullFrames} drawn in full, {PartialFrames} in part of which {InterfaceOnlyFrames} only the interface, {ReusedFrames} shown again); " +
               $"interface quads per frame: {TotalInterfaceArea / Frames:0} px drawn of {TotalInterfaceAreaListed / Frames:0} px laid out; " +
               $"last frame: {DrawCalls} draw calls ({MeshDraws} meshes), {Triangles} triangles";
    }
}
