using System.Numerics;

namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates (v up), optional vertex colours and
/// indices, three per triangle. Triangles wind counter-clockwise as seen from the side their normals
/// face. Every change bumps <see cref="Version"/> so the renderer uploads the mesh again. A mesh whose vertices move every
/// frame (a soft body) is marked <see cref="Dynamic"/> and reports its in-place edits with <see cref="MarkVerticesChanged"/>:
/// its layout (<see cref="LayoutVersion"/>) stays, so the renderer keeps its buffers and only sends the new positions and
/// normals.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Vector2[] uv = Array.Empty<Vector2>();
    Color32[]? colors;
    int[] triangles = Array.Empty<int>();
    // The normals that RecalculateNormals wrote itself: refilled in place next time (an array given through Normals may be shared).
    Vector3[]? ownNormals;

    public Mesh(string name = "mesh") { Name = name; }

    public string Name { get; set; }

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); LayoutChanged(); } }
    public Vector3[] Normals { get => normals; set { normals = value ?? Array.Empty<Vector3>(); ownNormals = null; LayoutChanged(); } }
    /// <summary>Texture coordinates, v up (0 is the bottom row of a texture).</summary>
    public Vector2[] UV { get => uv; set { uv = value ?? Array.Empty<Vector2>(); LayoutChanged(); } }
    /// <summary>Per-vertex colours multiplied into the material colour; null means white.</summary>
    public Color32[]? Colors { get => colors; set { colors = value; LayoutChanged(); } }
    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles { get => triangles; set { triangles = value ?? Array.Empty<int>(); LayoutChanged(); } }

    /// <summary>
    /// The vertices will be moved often (a soft body): the renderer keeps the mesh's GPU buffers and overwrites the
    /// positions and normals when only those changed, instead of building the mesh again.
    /// </summary>
    public bool Dynamic { get; set; }

    /// <summary>
    /// Bumped when anything but the values of the positions and normals changes: an array replaced, the
    /// texture coordinates, colours or triangles. Equal layout versions mean equal vertex and index counts.
    /// </summary>
    public int LayoutVersion { get; private set; }

    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    /// <summary>The local box around the positions.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Coarser stand-ins for when the mesh covers few pixels (the generated primitives have them). Any change
    /// to the mesh drops them, as they would no longer match it.
    /// </summary>
    public MeshLod? Lod { get; set; }

    /// <summary>Slot for the renderer's GPU copy.</summary>
    public object? RendererState { get; set; }

    /// <summary>Records that the arrays were edited in place.</summary>
    public void MarkChanged() { RecalculateBounds(); LayoutChanged(); }

    /// <summary>
    /// Records that the positions (and with <paramref name="recalculateNormals"/> the normals, recomputed here) were
    /// edited in place, nothing else: the layout stays, so a <see cref="Dynamic"/> mesh is re-sent as its vertex data
    /// alone. Allocates nothing once the normals are this mesh's own.
    /// </summary>
    public void MarkVerticesChanged(bool recalculateNormals = true)
    {
        RecalculateBounds();
        if (recalculateNormals) ComputeNormals();
        Changed();
    }

    void LayoutChanged()
    {
        LayoutVersion++;
        Changed();
    }

    void Changed()
    {
        Version++;
        Lod = null;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++) { min = Vector3.Min(min, vertices[i]); max = Vector3.Max(max, vertices[i]); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted), pointing out of the counter-clockwise side.</summary>
    public void RecalculateNormals()
    {
        bool sameCount = normals.Length == vertices.Length;
        ComputeNormals();
        if (sameCount) Changed(); else LayoutChanged();
    }

    void ComputeNormals()
    {
        var n = ownNormals != null && ownNormals.Length == vertices.Length ? ownNormals : new Vector3[vertices.Length];
        if (n == ownNormals) Array.Clear(n);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // Counter-clockwise as seen in our left-handed frame: the algebraic cross points away from the viewer.
            var face = -Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        ownNormals = n;
    }

    /// <summary>Replaces everything at once (one version bump).</summary>
    public void Set(Vector3[] positions, Vector3[] normals, Vector2[] uv, int[] triangles, Color32[]? colors = null)
    {
        if (normals.Length != positions.Length || uv.Length != positions.Length)
            throw new ArgumentException("normals and uv need one entry per vertex");
        if (colors != null && colors.Length != positions.Length) throw new ArgumentException("colors need one entry per vertex");
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangles need three indices each");
        foreach (var i in triangles)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"index {i} is outside the {positions.Length} vertices");
        vertices = positions; this.normals = normals; this.uv = uv; this.triangles = triangles; this.colors = colors;
        ownNormals = null;
        RecalculateBounds();
        LayoutChanged();
    }
}
