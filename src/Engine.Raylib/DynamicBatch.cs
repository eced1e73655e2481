using System.Numerics;
using static Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// Merges small moving meshes that look the same (one material's values) into one vertex buffer each frame, so a
/// run of shards, pips or nails costs one draw call instead of one each. Positions and normals are moved into the
/// world on the CPU and the merged mesh is drawn with an identity model matrix. Every small mesh is drawn this way,
/// even alone, so what a mesh looks like never depends on what it was merged with (a frame redrawn in part
/// matches one drawn in full). Buffers are reused and grow as needed: nothing is allocated at steady state.
/// </summary>
internal sealed class DynamicBatch : IDisposable
{
    /// <summary>Meshes with at most this many vertices are merged; bigger ones are drawn from their own GPU copy.</summary>
    public const int MaxMeshVertices = 512;
    /// <summary>16-bit indices address this many vertices in one merged buffer.</summary>
    public const int MaxBatchVertices = ushort.MaxValue + 1;
    // raylib keeps the index buffer after the six vertex attribute buffers.
    const int IndexBuffer = 6;

    Vector3[] positions = new Vector3[1024];
    Vector3[] normals = new Vector3[1024];
    Vector2[] uvs = new Vector2[1024];
    Color32[] colours = new Color32[1024];
    ushort[] indices = new ushort[3072];
    int vertexCount, indexCount;
    bool coloured;

    /// <summary>GPU buffers of the frame's merged meshes, one per merged draw, reused from frame to frame.</summary>
    readonly List<RMesh> pool = new();
    int used;

    public int VertexCount => vertexCount;
    public int TriangleCount => indexCount / 3;
    public bool IsEmpty => indexCount == 0;

    /// <summary>A mesh small enough to merge (and one that draws something).</summary>
    public static bool Mergeable(Mesh mesh) => mesh.VertexCount is > 0 and <= MaxMeshVertices && mesh.TriangleCount > 0;

    /// <summary>Whether two materials draw the same (texture, colours, flags, texture placement), so their meshes can share a draw.</summary>
    public static bool SameLook(Material a, Material b) =>
        ReferenceEquals(a, b)
        || (a.MainTexture == b.MainTexture && a.Color.ToColor32() == b.Color.ToColor32() && a.Emission == b.Emission
            && a.Unlit == b.Unlit && a.DoubleSided == b.DoubleSided && a.Transparent == b.Transparent
            && a.MainTextureScale == b.MainTextureScale && a.MainTextureOffset == b.MainTextureOffset);

    /// <summary>Whether <paramref name="mesh"/> still fits the merged buffer being filled.</summary>
    public bool Fits(Mesh mesh) => vertexCount + mesh.VertexCount <= MaxBatchVertices;

    /// <summary>Starts a merged mesh, with vertex colours or without.</summary>
    public void Begin(bool withColours)
    {
        vertexCount = indexCount = 0;
        coloured = withColours;
    }

    /// <summary>Adds <paramref name="mesh"/> placed by <paramref name="world"/> (row vectors) to the merged mesh.</summary>
    public void Add(Mesh mesh, in Matrix4x4 world)
    {
        int n = mesh.VertexCount, k = mesh.Triangles.Length;
        Grow(ref positions, vertexCount + n); Grow(ref normals, vertexCount + n); Grow(ref uvs, vertexCount + n);
        if (coloured) Grow(ref colours, vertexCount + n);
        Grow(ref indices, indexCount + k);
        Append(mesh, world, positions.AsSpan(vertexCount, n), normals.AsSpan(vertexCount, n), uvs.AsSpan(vertexCount, n),
            coloured ? colours.AsSpan(vertexCount, n) : Span<Color32>.Empty, indices.AsSpan(indexCount, k), vertexCount);
        vertexCount += n;
        indexCount += k;
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    /// <summary>
    /// Writes <paramref name="mesh"/>'s vertices moved by <paramref name="world"/>: positions transformed, normals by the
    /// inverse transpose (so a squashed mesh keeps normals square to its faces; left unnormalised, as the shader
    /// normalises them as it does for a mesh drawn with its own model matrix), texture coordinates and colours as
    /// they are, and indices shifted by <paramref name="baseVertex"/>. Missing normals are up and missing texture
    /// coordinates zero, as in the mesh's own GPU copy; an index outside the mesh points at its first vertex.
    /// </summary>
    public static void Append(Mesh mesh, in Matrix4x4 world, Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> uv,
        Span<Color32> colours, Span<ushort> indices, int baseVertex)
    {
        int n = mesh.VertexCount;
        var src = mesh.Vertices;
        for (int i = 0; i < n; i++) positions[i] = Vector3.Transform(src[i], world);

        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        var srcNormals = mesh.Normals;
        if (srcNormals.Length == n)
        {
            for (int i = 0; i < n; i++) normals[i] = Vector3.TransformNormal(srcNormals[i], normalMatrix);
        }
        else
        {
            normals[..n].Fill(Vector3.TransformNormal(Vector3.UnitY, normalMatrix));
        }

        if (mesh.UV.Length == n) mesh.UV.AsSpan().CopyTo(uv); else uv[..n].Clear();
        if (!colours.IsEmpty)
        {
            if (mesh.Colors is { } c && c.Length == n) c.AsSpan().CopyTo(colours);
            else colours[..n].Fill(new Color32(255, 255, 255, 255));
        }

        var tris = mesh.Triangles;
        for (int i = 0; i < tris.Length; i++)
        {
            int t = tris[i];
            indices[i] = (ushort)(baseVertex + ((uint)t < (uint)n ? t : 0));
        }
    }

    /// <summary>
    /// Sends the merged mesh to a GPU buffer of this frame and returns it, ready for one draw with an identity model
    /// matrix (its counts are those of the merged mesh, its buffers may hold more).
    /// </summary>
    public unsafe RMesh Upload()
    {
        if (used == pool.Count) pool.Add(default);
        var m = pool[used];
        if (m.VaoId == 0 || m.VertexCount < vertexCount || m.TriangleCount * 3 < indexCount)
        {
            if (m.VaoId != 0) UnloadMesh(m);
            int vertices = Math.Max(m.VertexCount, 1024), triangles = Math.Max(m.TriangleCount, 1024);
            while (vertices < vertexCount) vertices *= 2;
            while (triangles * 3 < indexCount) triangles *= 2;
            m = new RMesh(Math.Min(vertices, MaxBatchVertices), triangles);
            m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
            UploadMesh(ref m, true);
            pool[used] = m;
        }
        used++;
        fixed (Vector3* p = positions) UpdateMeshBuffer(m, RMesh.VboIdIndexVertices, p, vertexCount * sizeof(Vector3), 0);
        fixed (Vector3* p = normals) UpdateMeshBuffer(m, RMesh.VboIdIndexNormals, p, vertexCount * sizeof(Vector3), 0);
        fixed (Vector2* p = uvs) UpdateMeshBuffer(m, RMesh.VboIdIndexTexCoords, p, vertexCount * sizeof(Vector2), 0);
        if (coloured) fixed (Color32* p = colours) UpdateMeshBuffer(m, RMesh.VboIdIndexColors, p, vertexCount * sizeof(Color32), 0);
        fixed (ushort* p = indices) UpdateMeshBuffer(m, IndexBuffer, p, indexCount * sizeof(ushort), 0);
        var draw = m;
        draw.VertexCount = vertexCount;
        draw.TriangleCount = indexCount / 3;
        return draw;
    }

    /// <summary>The next frame's merged meshes reuse this one's buffers.</summary>
    public void BeginFrame() => used = 0;

    public void Dispose()
    {
        foreach (var m in pool) if (m.VaoId != 0) UnloadMesh(m);
        pool.Clear();
    }
}
