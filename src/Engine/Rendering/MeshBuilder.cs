using System.Numerics;

namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for a <see cref="Mesh"/>. Triangles added through the "facing" calls
/// are turned so they wind counter-clockwise as seen from the side their vertex normals point to.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> indices = new();

    public int VertexCount => positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle wound counter-clockwise seen from its normals' side; degenerate ones are dropped.</summary>
    public void AddTriangleFacing(int a, int b, int c)
    {
        var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (cross.LengthSquared() < 1e-14f) return;
        var n = normals[a] + normals[b] + normals[c];
        // In our left-handed frame a counter-clockwise triangle has its algebraic cross pointing away from the viewer.
        if (Vector3.Dot(cross, n) > 0) (b, c) = (c, b);
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    /// <summary>Two triangles over a quad a-b-c-d (corners in order around it, either direction).</summary>
    public void AddQuadFacing(int a, int b, int c, int d)
    {
        AddTriangleFacing(a, b, c);
        AddTriangleFacing(a, c, d);
    }

    /// <summary>
    /// A flat rectangle facing <paramref name="normal"/>, seen from outside with <paramref name="up"/> up:
    /// u runs to the viewer's right, v up.
    /// </summary>
    public void AddFace(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight, int columns = 1, int rows = 1)
    {
        var right = Vector3.Cross(normal, up); // the viewer's right in a left-handed frame
        int start = positions.Count;
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= columns; c++)
            {
                float u = c / (float)columns, v = r / (float)rows;
                var p = center + right * ((u * 2f - 1f) * halfWidth) + up * ((v * 2f - 1f) * halfHeight);
                AddVertex(p, normal, new Vector2(u, v));
            }
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int i = start + r * (columns + 1) + c;
                AddQuadFacing(i, i + 1, i + columns + 2, i + columns + 1);
            }
    }

    /// <summary>Moves every vertex added so far (used to stack parts).</summary>
    public void Offset(int fromVertex, Vector3 delta)
    {
        for (int i = fromVertex; i < positions.Count; i++) positions[i] += delta;
    }

    public Vector3 PositionOf(int i) => positions[i];
    public void SetPosition(int i, Vector3 p) => positions[i] = p;
    public void SetNormal(int i, Vector3 n) => normals[i] = Vector3.Normalize(n);

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.Set(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
        return mesh;
    }
}
