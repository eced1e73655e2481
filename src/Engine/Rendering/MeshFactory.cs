using System.Numerics;

namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// Generated primitives centred on the origin, with outward normals and counter-clockwise winding as
/// seen from outside. Sizes follow the usual editor primitives: a unit cube, a sphere of diameter 1,
/// a cylinder and capsule 2 tall, a 10 × 10 plane facing up, a unit quad facing the default camera (−z).
/// </summary>
public static class MeshFactory
{
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var e = size * 0.5f;
        b.AddFace(new(e.X, 0, 0), Vector3.UnitX, Vector3.UnitY, e.Z, e.Y);
        b.AddFace(new(-e.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, e.Z, e.Y);
        b.AddFace(new(0, e.Y, 0), Vector3.UnitY, Vector3.UnitZ, e.X, e.Z);
        b.AddFace(new(0, -e.Y, 0), -Vector3.UnitY, -Vector3.UnitZ, e.X, e.Z);
        b.AddFace(new(0, 0, e.Z), Vector3.UnitZ, Vector3.UnitY, e.X, e.Y);
        b.AddFace(new(0, 0, -e.Z), -Vector3.UnitZ, Vector3.UnitY, e.X, e.Y);
        return b.ToMesh("Cube");
    }

    /// <summary>A width × height rectangle in the xy plane facing −z (towards a camera looking along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        b.AddFace(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, width * 0.5f, height * 0.5f);
        return b.ToMesh("Quad");
    }

    /// <summary>A width × depth rectangle in the xz plane facing +y, split into a grid; u along +x, v along +z.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 10)
    {
        if (subdivisions < 1) throw new ArgumentOutOfRangeException(nameof(subdivisions));
        var b = new MeshBuilder();
        b.AddFace(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, width * 0.5f, depth * 0.5f, subdivisions, subdivisions);
        return b.ToMesh("Plane");
    }

    /// <summary>A uv sphere; u goes around (to the right seen from outside), v from the bottom pole to the top.</summary>
    /// <remarks>Comes with coarser levels of detail (halving the segments down to 6) for small spheres on screen.</remarks>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16)
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments));
        return WithSphereLevels(radius, segments, rings, 2, SphereMesh);
    }

    /// <summary>
    /// The upper half of a uv sphere (<paramref name="rings"/> rings from the equator to the top pole), open at
    /// the equator: for a bump whose lower half is buried in a solid (a die's pips). v runs from the rim to the pole.
    /// </summary>
    /// <remarks>Comes with coarser levels of detail like <see cref="Sphere"/>.</remarks>
    public static Mesh Dome(float radius = 0.5f, int segments = 32, int rings = 8)
    {
        if (segments < 3 || rings < 1) throw new ArgumentOutOfRangeException(nameof(segments));
        return WithSphereLevels(radius, segments, rings, 1, DomeMesh);
    }

    /// <summary>The mesh at full detail with coarser levels that halve the segments (and rings with them) down to 6.</summary>
    /// <param name="ringsPerHalfTurn">Rings over 180° of latitude for a rings count of 1 (2 for a sphere's, 1 for a dome's 90°).</param>
    static Mesh WithSphereLevels(float radius, int segments, int rings, int ringsPerHalfTurn, Func<float, int, int, Mesh> make)
    {
        var mesh = make(radius, segments, rings);
        var steps = new List<(int Segments, int Rings)> { (segments, rings) };
        int fewest = ringsPerHalfTurn;
        for (int s = segments / 2; s >= 6; s /= 2) steps.Add((s, Math.Max(fewest, (int)MathF.Round(rings * s / (float)segments))));
        if (steps.Count == 1) return mesh;
        var errors = new float[steps.Count];
        // A dome's ring spans half the latitude of a sphere's with as many rings.
        for (int i = 0; i < errors.Length; i++) errors[i] = SphereError(radius, steps[i].Segments, steps[i].Rings * 2 / ringsPerHalfTurn);
        mesh.Lod = new MeshLod(mesh, errors, level => make(radius, steps[level].Segments, steps[level].Rings));
        return mesh;
    }

    static Mesh SphereMesh(float radius, int segments, int rings)
    {
        var b = new MeshBuilder();
        AddSphereBand(b, radius, segments, rings, -MathF.PI / 2, MathF.PI / 2, 0f, 0f, 1f);
        return b.ToMesh("Sphere");
    }

    static Mesh DomeMesh(float radius, int segments, int rings)
    {
        var b = new MeshBuilder();
        AddSphereBand(b, radius, segments, rings, 0f, MathF.PI / 2, 0f, 0f, 1f);
        return b.ToMesh("Dome");
    }

    /// <summary>
    /// How far the flat facets of a uv sphere sink below the true surface: at the middle of a cell's diagonal,
    /// which spans half a step around and half a step up from either end.
    /// </summary>
    static float SphereError(float radius, int segments, int rings)
    {
        float around = MathF.PI / segments, up = MathF.PI / (2f * rings);
        return radius * (1f - MathF.Cos(MathF.Sqrt(around * around + up * up)));
    }

    /// <summary>Radius 0.5 and height 2 by default, with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 32)
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        int start = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            var dir = Around(s, segments);
            float u = s / (float)segments;
            b.AddVertex(dir * radius + new Vector3(0, -h, 0), dir, new Vector2(u, 0));
            b.AddVertex(dir * radius + new Vector3(0, h, 0), dir, new Vector2(u, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int i = start + s * 2;
            b.AddQuadFacing(i, i + 2, i + 3, i + 1);
        }
        AddCap(b, radius, h, Vector3.UnitY, segments);
        AddCap(b, radius, -h, -Vector3.UnitY, segments);
        return b.ToMesh("Cylinder");
    }

    /// <summary>A cone standing on its base (at y = −height/2) with the tip up.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 32)
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        float slope = radius / height;
        for (int s = 0; s < segments; s++)
        {
            // One tip vertex per side, with the normal of the side's middle, keeps the shading smooth.
            var d0 = Around(s, segments); var d1 = Around(s + 1, segments); var dm = Around(s + 0.5f, segments);
            int a = b.AddVertex(d0 * radius - new Vector3(0, h, 0), d0 + Vector3.UnitY * slope, new Vector2(s / (float)segments, 0));
            int c = b.AddVertex(d1 * radius - new Vector3(0, h, 0), d1 + Vector3.UnitY * slope, new Vector2((s + 1) / (float)segments, 0));
            int tip = b.AddVertex(new Vector3(0, h, 0), dm + Vector3.UnitY * slope, new Vector2((s + 0.5f) / segments, 1));
            b.AddTriangleFacing(a, c, tip);
        }
        AddCap(b, radius, -h, -Vector3.UnitY, segments);
        return b.ToMesh("Cone");
    }

    /// <summary>A capsule along y: radius 0.5 and total height 2 by default.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 32, int rings = 16)
    {
        var b = new MeshBuilder();
        float half = MathF.Max(0f, height * 0.5f - radius);
        int hemi = Math.Max(1, rings / 2);
        // Bottom half sphere, then the top one; the band between their equators is the straight part.
        AddSphereBand(b, radius, segments, hemi, -MathF.PI / 2, 0f, -half, 0f, 0.5f);
        AddSphereBand(b, radius, segments, hemi, 0f, MathF.PI / 2, half, 0.5f, 1f, joinPrevious: true);
        return b.ToMesh("Capsule");
    }

    /// <summary>A box with rounded edges and corners: good for dice, buttons and soft bubbles.</summary>
    /// <remarks>
    /// Comes with coarser levels of detail (2 corner segments, then 1 with a vertex in the middle of each corner
    /// cell, then 1) for boxes whose rounding covers few pixels.
    /// <paramref name="faces"/> leaves out the sides that can never be seen (an underside standing on a board, a
    /// side pressed against a wall): each face is its flat middle with the half of every rounded edge and corner
    /// that bends away from it, so the box is open where a face is missing.
    /// <paramref name="buried"/> names sides sunk at least <paramref name="radius"/> deep into something solid (a
    /// plank standing in the floor): they are left out, and the other faces stop where they begin to bend toward them.
    /// </remarks>
    public static Mesh RoundedBox(Vector3 size, float radius, int cornerSegments = 4, BoxFaces faces = BoxFaces.All, BoxFaces buried = BoxFaces.None)
    {
        var e = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(e.X, MathF.Min(e.Y, e.Z)));
        faces &= ~buried;
        var mesh = RoundedBoxMesh(size, radius, cornerSegments, faces, buried);
        if (radius <= 0f || cornerSegments <= 1) return mesh;
        var steps = new List<(int Segments, bool Fan)> { (cornerSegments, false) };
        for (int s = cornerSegments / 2; s >= 1; s /= 2) steps.Add((s, false));
        // Between two segments and one: one segment with a vertex in the middle of every corner cell strays as
        // little as its edges' strips, about half as far as without, for half the triangles of two segments.
        steps.Insert(steps.Count - 1, (1, true));
        var errors = new float[steps.Count];
        for (int i = 0; i < errors.Length; i++) errors[i] = radius * RoundingSag(steps[i].Segments, steps[i].Fan);
        mesh.Lod = new MeshLod(mesh, errors, level => RoundedBoxMesh(size, radius, steps[level].Segments, faces, buried, steps[level].Fan));
        return mesh;
    }

    /// <summary>
    /// How far the facets of the rounding sink below the true surface, for a rounding of radius 1. The corners
    /// sink the most (an edge's strips are the borders of its corners' cells), so this is the deepest point of
    /// any corner triangle, either diagonal (or the fan around a cell's middle vertex): where the perpendicular
    /// from the corner's centre meets the triangle's plane, or the nearest point of its border when that foot
    /// falls outside.
    /// </summary>
    internal static float RoundingSag(int segments, bool fanCorners = false)
    {
        var steps = RoundingOffsets(segments);
        float worst = 0f;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < segments; j++)
            {
                var a = CornerNormal(steps[i], steps[j]); var b = CornerNormal(steps[i + 1], steps[j]);
                var c = CornerNormal(steps[i + 1], steps[j + 1]); var d = CornerNormal(steps[i], steps[j + 1]);
                if (fanCorners)
                {
                    var m = CornerNormal(Halfway(steps[i], steps[i + 1]), Halfway(steps[j], steps[j + 1]));
                    worst = MathF.Max(worst, MathF.Max(MathF.Max(TriangleSag(m, a, b), TriangleSag(m, b, c)), MathF.Max(TriangleSag(m, c, d), TriangleSag(m, d, a))));
                    continue;
                }
                worst = MathF.Max(worst, MathF.Max(TriangleSag(a, b, c), TriangleSag(a, c, d)));
                worst = MathF.Max(worst, MathF.Max(TriangleSag(a, b, d), TriangleSag(b, c, d)));
            }
        return worst;

        static Vector3 CornerNormal(float u, float v) => Vector3.Normalize(new Vector3(u, v, 1f));
        static float Halfway(float a, float b) => MathF.Tan((MathF.Atan(a) + MathF.Atan(b)) * 0.5f);
    }

    /// <summary>1 less the distance from the origin to the nearest point of triangle abc (its corners on the unit sphere).</summary>
    static float TriangleSag(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var foot = n * Vector3.Dot(n, a);
        // The foot is inside when it lies on the inner side of all three edges.
        bool inside = Vector3.Dot(Vector3.Cross(b - a, foot - a), n) >= 0 && Vector3.Dot(Vector3.Cross(c - b, foot - b), n) >= 0 &&
                      Vector3.Dot(Vector3.Cross(a - c, foot - c), n) >= 0;
        if (inside) return 1f - foot.Length();
        return 1f - MathF.Min(SegmentDistance(a, b), MathF.Min(SegmentDistance(b, c), SegmentDistance(c, a)));

        static float SegmentDistance(Vector3 p, Vector3 q)
        {
            var d = q - p;
            float t = Math.Clamp(-Vector3.Dot(p, d) / d.LengthSquared(), 0f, 1f);
            return (p + d * t).Length();
        }
    }

    /// <summary>
    /// Where the grid lines of a face cross its rounded border, as offsets from the flat middle's edge in units of
    /// the radius (0 at the edge of the flat part, 1 at the 45° line where the next face takes over): the normal
    /// turns by the same angle at every step.
    /// </summary>
    static float[] RoundingOffsets(int segments)
    {
        var offsets = new float[segments + 1];
        for (int i = 0; i <= segments; i++) offsets[i] = i == segments ? 1f : MathF.Tan(MathF.PI / 4 * i / segments);
        return offsets;
    }

    static Mesh RoundedBoxMesh(Vector3 size, float radius, int cornerSegments, BoxFaces faces, BoxFaces buried, bool fanCorners = false)
    {
        var e = size * 0.5f;
        var b = new MeshBuilder();
        var inner = e - new Vector3(radius);
        // Each face is a grid whose lines sit on the rounding, so corners bend smoothly: the flat middle is one
        // cell, the rounded borders strips of cells, the corners patches where two strips cross.
        if (faces.HasFlag(BoxFaces.PositiveX)) AddRoundedFace(b, Vector3.UnitX, Vector3.UnitY, e, inner, radius, cornerSegments, fanCorners, buried);
        if (faces.HasFlag(BoxFaces.NegativeX)) AddRoundedFace(b, -Vector3.UnitX, Vector3.UnitY, e, inner, radius, cornerSegments, fanCorners, buried);
        if (faces.HasFlag(BoxFaces.PositiveY)) AddRoundedFace(b, Vector3.UnitY, Vector3.UnitZ, e, inner, radius, cornerSegments, fanCorners, buried);
        if (faces.HasFlag(BoxFaces.NegativeY)) AddRoundedFace(b, -Vector3.UnitY, -Vector3.UnitZ, e, inner, radius, cornerSegments, fanCorners, buried);
        if (faces.HasFlag(BoxFaces.PositiveZ)) AddRoundedFace(b, Vector3.UnitZ, Vector3.UnitY, e, inner, radius, cornerSegments, fanCorners, buried);
        if (faces.HasFlag(BoxFaces.NegativeZ)) AddRoundedFace(b, -Vector3.UnitZ, Vector3.UnitY, e, inner, radius, cornerSegments, fanCorners, buried);
        return b.ToMesh("RoundedBox");
    }

    /// <summary>The face of a box that <paramref name="direction"/> (a unit axis, either sign) points to.</summary>
    static BoxFaces FaceToward(Vector3 direction) =>
        MathF.Abs(direction.X) > 0.5f ? (direction.X > 0 ? BoxFaces.PositiveX : BoxFaces.NegativeX)
        : MathF.Abs(direction.Y) > 0.5f ? (direction.Y > 0 ? BoxFaces.PositiveY : BoxFaces.NegativeY)
        : direction.Z > 0 ? BoxFaces.PositiveZ : BoxFaces.NegativeZ;

    /// <summary>A ring around the y axis.</summary>
    public static Mesh Torus(float majorRadius = 0.4f, float minorRadius = 0.1f, int segments = 32, int sides = 12)
    {
        var b = new MeshBuilder();
        for (int s = 0; s <= segments; s++)
        {
            var dir = Around(s, segments);
            for (int k = 0; k <= sides; k++)
            {
                float a = k / (float)sides * MathF.Tau;
                var n = dir * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a);
                b.AddVertex(dir * majorRadius + n * minorRadius, n, new Vector2(s / (float)segments, k / (float)sides));
            }
        }
        for (int s = 0; s < segments; s++)
            for (int k = 0; k < sides; k++)
            {
                int i = s * (sides + 1) + k, j = i + sides + 1;
                b.AddQuadFacing(i, j, j + 1, i + 1);
            }
        return b.ToMesh("Torus");
    }

    // ---------------------------------------------------------------- parts

    /// <summary>Unit direction in the xz plane; step 0 points to +z and steps turn to the right seen from outside.</summary>
    static Vector3 Around(float step, int segments)
    {
        float a = step / segments * MathF.Tau;
        return new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
    }

    static void AddSphereBand(MeshBuilder b, float radius, int segments, int rings, float lat0, float lat1, float yOffset,
        float v0, float v1, bool joinPrevious = false)
    {
        int previousRow = b.VertexCount - (segments + 1);
        int start = b.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float t = r / (float)rings;
            float lat = lat0 + (lat1 - lat0) * t;
            for (int s = 0; s <= segments; s++)
            {
                var dir = Around(s, segments) * MathF.Cos(lat) + Vector3.UnitY * MathF.Sin(lat);
                b.AddVertex(dir * radius + new Vector3(0, yOffset, 0), dir, new Vector2(s / (float)segments, v0 + (v1 - v0) * t));
            }
        }
        if (joinPrevious)
            for (int s = 0; s < segments; s++)
                b.AddQuadFacing(previousRow + s, previousRow + s + 1, start + s + 1, start + s);
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int i = start + r * (segments + 1) + s, j = i + segments + 1;
                b.AddQuadFacing(i, i + 1, j + 1, j);
            }
    }

    static void AddCap(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        int center = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            var dir = Around(s, segments);
            b.AddVertex(dir * radius + new Vector3(0, y, 0), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.AddTriangleFacing(center, first + s, first + s + 1);
    }

    static void AddRoundedFace(MeshBuilder b, Vector3 normal, Vector3 up, Vector3 e, Vector3 inner, float radius, int seg, bool fanCorners, BoxFaces buried)
    {
        var right = Vector3.Cross(normal, up);
        float halfW = MathF.Abs(Vector3.Dot(e, Abs(right))), halfH = MathF.Abs(Vector3.Dot(e, Abs(up)));
        float depth = MathF.Abs(Vector3.Dot(e, Abs(normal)));
        var us = RoundedSteps(halfW, radius, seg, buried.HasFlag(FaceToward(-right)), buried.HasFlag(FaceToward(right)));
        var vs = RoundedSteps(halfH, radius, seg, buried.HasFlag(FaceToward(-up)), buried.HasFlag(FaceToward(up)));
        int Add(float u, float v)
        {
            var flat = normal * depth + right * u + up * v;
            var core = Vector3.Clamp(flat, -inner, inner);
            var n = flat - core;
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : normal;
            return b.AddVertex(core + n * radius, n, new Vector2((u / halfW + 1f) * 0.5f, (v / halfH + 1f) * 0.5f));
        }
        int start = b.VertexCount;
        for (int r = 0; r < vs.Length; r++)
            for (int c = 0; c < us.Length; c++) Add(us[c], vs[r]);
        int cols = us.Length;
        for (int r = 0; r + 1 < vs.Length; r++)
            for (int c = 0; c + 1 < cols; c++)
            {
                int i = start + r * cols + c;
                if (fanCorners && Rounded(us[c], us[c + 1], halfW) && Rounded(vs[r], vs[r + 1], halfH))
                {
                    // A corner cell bends both ways: a vertex in its middle keeps it as close to the sphere as the edges' strips.
                    int middle = Add(Halfway(us[c], us[c + 1], halfW), Halfway(vs[r], vs[r + 1], halfH));
                    b.AddTriangleFacing(middle, i, i + 1);
                    b.AddTriangleFacing(middle, i + 1, i + cols + 1);
                    b.AddTriangleFacing(middle, i + cols + 1, i + cols);
                    b.AddTriangleFacing(middle, i + cols, i);
                }
                else
                {
                    b.AddQuadFacing(i, i + 1, i + cols + 1, i + cols);
                }
            }

        // Whether the cell between two grid lines lies on the rounded border (both lines on one side, at or past the
        // flat middle's edge), and the line that halves its turn.
        bool Rounded(float a, float c, float half) => a * c >= 0f && MathF.Min(MathF.Abs(a), MathF.Abs(c)) >= half - radius - 1e-6f;
        float Halfway(float a, float c, float half)
        {
            float flat = half - radius;
            float turn = (MathF.Atan((MathF.Abs(a) - flat) / radius) + MathF.Atan((MathF.Abs(c) - flat) / radius)) * 0.5f;
            return MathF.Sign(a + c) * (flat + radius * MathF.Tan(turn));
        }
    }

    /// <summary>
    /// Grid lines across one face: <paramref name="seg"/> steps over each rounded border, one across the flat middle;
    /// a border toward a buried side is left out (the face ends where it would begin to bend).
    /// </summary>
    static float[] RoundedSteps(float half, float radius, int seg, bool buriedLow = false, bool buriedHigh = false)
    {
        if (radius <= 0f || seg < 1) return new[] { -half, half };
        var offsets = RoundingOffsets(seg);
        var list = new List<float>();
        for (int i = buriedLow ? 0 : seg; i >= 0; i--) list.Add(-(half - radius) - radius * offsets[i]);
        if (half - radius > -half + radius + 1e-6f) list.Add(half - radius);
        for (int i = 1; i <= (buriedHigh ? 0 : seg); i++) list.Add(half - radius + radius * offsets[i]);
        return list.ToArray();
    }

    static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}

/// <summary>The six faces of a box, by the axis each one faces.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    PositiveX = 1, NegativeX = 2, PositiveY = 4, NegativeY = 8, PositiveZ = 16, NegativeZ = 32,
    All = PositiveX | NegativeX | PositiveY | NegativeY | PositiveZ | NegativeZ,
}
