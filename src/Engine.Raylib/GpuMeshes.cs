using System.Numerics;
using static Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// GPU copies of our meshes: uploaded on first use and again whenever the mesh's version changes. A dynamic mesh whose
/// layout is unchanged keeps its buffers: only its positions and normals are written over (glBufferSubData).
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    const int UnloadAfterFrames = 600;

    sealed class Entry
    {
        public RMesh Handle;
        public int Version, Layout;
        public bool Dynamic;
        public Mesh Owner = null!;
        public long LastUsed;
        public bool Valid;
    }

    readonly List<Entry> live = new();
    long frame;

    // Raylib's buffer slots of a mesh.
    const int PositionBuffer = 0, NormalBuffer = 2;

    public int LiveCount => live.Count;

    /// <summary>Meshes built (buffers created) and vertex data written over in place, since the start.</summary>
    public long Builds { get; private set; }
    public long VertexUpdates { get; private set; }

    /// <summary>The uploaded mesh, or false when it cannot be drawn (empty, or too many vertices for 16-bit indices).</summary>
    public bool TryGet(Mesh mesh, out RMesh handle)
    {
        if (mesh.RendererState is not Entry e)
        {
            e = new Entry { Owner = mesh, Version = mesh.Version - 1 };
            mesh.RendererState = e;
            live.Add(e);
        }
        if (e.Version != mesh.Version)
        {
            if (e.Valid && e.Dynamic && mesh.Dynamic && e.Layout == mesh.LayoutVersion) UpdateVertices(mesh, e.Handle);
            else
            {
                if (e.Valid) { UnloadMesh(e.Handle); e.Valid = false; }
                e.Valid = Upload(mesh, out e.Handle);
                e.Dynamic = mesh.Dynamic;
                e.Layout = mesh.LayoutVersion;
                Builds++;
            }
            e.Version = mesh.Version;
        }
        e.LastUsed = frame;
        handle = e.Handle;
        return e.Valid;
    }

    void UpdateVertices(Mesh mesh, RMesh m)
    {
        UpdateMeshBuffer(m, PositionBuffer, (ReadOnlySpan<Vector3>)mesh.Vertices, 0);
        if (mesh.Normals.Length == mesh.VertexCount) UpdateMeshBuffer(m, NormalBuffer, (ReadOnlySpan<Vector3>)mesh.Normals, 0);
        VertexUpdates++;
    }

    static bool Upload(Mesh mesh, out RMesh m)
    {
        m = default;
        int n = mesh.VertexCount;
        if (n == 0 || mesh.TriangleCount == 0 || n > ushort.MaxValue + 1) return false;
        m = new RMesh(n, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        mesh.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        var normals = m.NormalsAs<Vector3>();
        if (mesh.Normals.Length == n) mesh.Normals.AsSpan().CopyTo(normals); else normals.Fill(Vector3.UnitY);
        var uv = m.TexCoordsAs<Vector2>();
        if (mesh.UV.Length == n) mesh.UV.AsSpan().CopyTo(uv); else uv.Clear();
        if (mesh.Colors is { } colors && colors.Length == n)
        {
            m.AllocColors();
            colors.AsSpan().CopyTo(m.ColorsAs<Color32>());
        }
        var idx = m.IndicesAs<ushort>();
        var tris = mesh.Triangles;
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        UploadMesh(ref m, mesh.Dynamic);
        return true;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var e = live[i];
            if (frame - e.LastUsed < UnloadAfterFrames) continue;
            if (e.Valid) UnloadMesh(e.Handle);
            if (e.Owner.RendererState == e) e.Owner.RendererState = null;
            live.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in live)
        {
            if (e.Valid) UnloadMesh(e.Handle);
            if (e.Owner.RendererState == e) e.Owner.RendererState = null;
        }
        live.Clear();
    }
}
