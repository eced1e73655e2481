
namespace Fidgetorium.Engine.Tests.Rendering;

public class RoundedBoxTests
{
    /// <summary>Signed distance from the ideal rounded box of half size e and rounding r.</summary>
    static float Distance(Vector3 p, Vector3 e, float r)
    {
        var q = Vector3.Abs(p) - (e - new Vector3(r));
        return Vector3.Max(q, Vector3.Zero).Length() + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f) - r;
    }

    /// <summary>The ideal outward normal at a point of the surface: from the nearest point of the inner box.</summary>
    static Vector3 IdealNormal(Vector3 p, Vector3 e, float r)
    {
        var inner = e - new Vector3(r);
        var d = p - Vector3.Clamp(p, -inner, inner);
        if (d.LengthSquared() > 1e-10f) return Vector3.Normalize(d);
        var a = Vector3.Abs(p) - inner; // inside the flat middle of a face: its axis
        return a.X >= a.Y && a.X >= a.Z ? new Vector3(MathF.Sign(p.X), 0, 0) : a.Y >= a.Z ? new Vector3(0, MathF.Sign(p.Y), 0) : new Vector3(0, 0, MathF.Sign(p.Z));
    }

    static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));

    /// <summary>Directed edges (by welded position) and how often each is used: faces meet by position, not by index.</summary>
    static Dictionary<((int, int, int), (int, int, int)), int> Edges(Mesh m)
    {
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        var p = m.Vertices; var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var key = (Key(p[t[i + k]]), Key(p[t[i + (k + 1) % 3]]));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        return edges;
    }

    public static TheoryData<float, float, float, float> Shapes => new()
    {
        { 1.728f, 1.728f, 1.5f, 0.12f }, // a maze plank
        { 1f, 1f, 1f, 0.16f },           // a die
        { 1f, 0.4f, 0.6f, 0.2f },        // rounded all the way across its height: no flat middle there
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_level_lies_on_the_ideal_shape_with_its_normals_and_is_closed(float x, float y, float z, float radius)
    {
        var size = new Vector3(x, y, z);
        var e = size / 2;
        var lod = MeshFactory.RoundedBox(size, radius).Lod!;
        for (int level = 0; level < lod.LevelCount; level++)
        {
            var m = lod[level];
            for (int i = 0; i < m.VertexCount; i++)
            {
                var p = m.Vertices[i];
                Assert.True(MathF.Abs(Distance(p, e, radius)) < 1e-4f, $"level {level}: vertex {p} is off the surface");
                var ideal = IdealNormal(p, e, radius);
                Assert.True(Vector3.Dot(m.Normals[i], ideal) > 0.9999f, $"level {level}: normal {m.Normals[i]} at {p}, the surface's is {ideal}");
            }
            // Closed and consistently wound: every edge is used once in each direction.
            var edges = Edges(m);
            foreach (var (edge, count) in edges)
            {
                Assert.Equal(1, count);
                Assert.True(edges.ContainsKey((edge.Item2, edge.Item1)), $"level {level}: edge {edge} borders a hole");
            }
        }
    }

    [Fact]
    public void The_stated_error_is_the_deepest_sag_of_the_rounding()
    {
        // Levels of detail trust it: sampling every triangle of every level finds nothing deeper, and nearly as deep.
        var size = new Vector3(1f);
        var lod = MeshFactory.RoundedBox(size, 0.25f).Lod!;
        for (int level = 0; level < lod.LevelCount; level++)
        {
            var m = lod[level];
            float worst = 0f;
            var p = m.Vertices; var t = m.Triangles;
            for (int i = 0; i < t.Length; i += 3)
                for (int a = 0; a <= 12; a++)
                    for (int b = 0; a + b <= 12; b++)
                    {
                        var point = p[t[i]] * (1 - (a + b) / 12f) + p[t[i + 1]] * (a / 12f) + p[t[i + 2]] * (b / 12f);
                        worst = MathF.Max(worst, -Distance(point, size / 2, 0.25f));
                    }
            Assert.InRange(worst, lod.Error(level) * 0.9f, lod.Error(level) * 1.001f + 1e-6f);
        }
        // A vertex in the middle of each corner cell brings one segment's corners as close as its edges' strips.
        Assert.InRange(MeshFactory.RoundingSag(1, fanCorners: true), 0f, (1f - MathF.Cos(MathF.PI / 8)) * 1.01f);
    }

    [Theory]
    [InlineData(BoxFaces.PositiveZ)]
    [InlineData(BoxFaces.NegativeY)]
    [InlineData(BoxFaces.PositiveZ | BoxFaces.NegativeX)]
    public void A_left_out_face_is_absent_and_every_other_triangle_stays(BoxFaces omitted)
    {
        var size = new Vector3(1.728f, 1.728f, 1.5f);
        var full = MeshFactory.RoundedBox(size, 0.12f, 2);
        var open = MeshFactory.RoundedBox(size, 0.12f, 2, BoxFaces.All & ~omitted);
        var axes = new List<Vector3>();
        foreach (var (face, axis) in new[] { (BoxFaces.PositiveX, Vector3.UnitX), (BoxFaces.NegativeX, -Vector3.UnitX), (BoxFaces.PositiveY, Vector3.UnitY),
                     (BoxFaces.NegativeY, -Vector3.UnitY), (BoxFaces.PositiveZ, Vector3.UnitZ), (BoxFaces.NegativeZ, -Vector3.UnitZ) })
            if (omitted.HasFlag(face)) axes.Add(axis);

        // A face covers the part of the surface whose normals lean towards its axis more than towards any other.
        static Vector3 Dominant(Vector3 n)
        {
            var a = Vector3.Abs(n);
            return a.X >= a.Y && a.X >= a.Z ? new Vector3(MathF.Sign(n.X), 0, 0) : a.Y >= a.Z ? new Vector3(0, MathF.Sign(n.Y), 0) : new Vector3(0, 0, MathF.Sign(n.Z));
        }
        bool OnOmitted(Mesh m, int i) => axes.Contains(Dominant(m.Normals[m.Triangles[i]] + m.Normals[m.Triangles[i + 1]] + m.Normals[m.Triangles[i + 2]]));
        HashSet<string> Triangles(Mesh m, bool keepOmitted)
        {
            var set = new HashSet<string>();
            for (int i = 0; i < m.Triangles.Length; i += 3)
                if (keepOmitted || !OnOmitted(m, i))
                    set.Add(string.Join(" ", Enumerable.Range(0, 3).Select(k => Key(m.Vertices[m.Triangles[i + k]])).OrderBy(k => k)));
            return set;
        }

        Assert.DoesNotContain(Enumerable.Range(0, open.TriangleCount), t => OnOmitted(open, t * 3));
        Assert.Equal(full.TriangleCount * (6 - axes.Count) / 6, open.TriangleCount); // the faces of a box this size are alike
        Assert.True(Triangles(full, keepOmitted: false).SetEquals(Triangles(open, keepOmitted: true)), "the faces kept changed");
        // Its levels of detail leave the same faces out.
        var coarse = open.Lod![open.Lod.LevelCount - 1];
        Assert.DoesNotContain(Enumerable.Range(0, coarse.TriangleCount), t => OnOmitted(coarse, t * 3));
        // The hole's rim runs where the missing face meets the ones kept: at every open edge's end the normal leans
        // as much towards a missing face's axis as towards another one.
        var edges = Edges(open);
        int openEdges = 0;
        foreach (var (edge, _) in edges)
        {
            if (edges.ContainsKey((edge.Item2, edge.Item1))) continue;
            openEdges++;
            var n = IdealNormal(new Vector3(edge.Item1.Item1, edge.Item1.Item2, edge.Item1.Item3) / 1e4f, size / 2, 0.12f);
            var lean = Vector3.Abs(n);
            Assert.Contains(axes, a => MathF.Abs(Vector3.Dot(n, a) - MathF.Max(lean.X, MathF.Max(lean.Y, lean.Z))) < 1e-3f);
            float[] sorted = { lean.X, lean.Y, lean.Z };
            Array.Sort(sorted);
            Assert.True(sorted[2] - sorted[1] < 1e-3f, $"open edge at {n}, inside a face");
        }
        Assert.True(openEdges > 0);
    }

    public static TheoryData<float, float, float, float, BoxFaces> Buried => new()
    {
        { 1.728f, 1.728f, 1.5f, 0.12f, BoxFaces.PositiveZ },                    // a maze plank standing in the floor
        { 1.44f, 1.44f, 0.1f, 0.04f, BoxFaces.PositiveZ },                      // its cap, half inside it
        { 1f, 1f, 1f, 0.16f, BoxFaces.NegativeY | BoxFaces.PositiveX },         // sunk into a corner
    };

    [Theory]
    [MemberData(nameof(Buried))]
    public void A_buried_side_goes_with_every_bend_toward_it_and_the_rest_of_each_level_stays(float x, float y, float z, float radius, BoxFaces buried)
    {
        var size = new Vector3(x, y, z);
        var e = size / 2;
        var axes = new[] { (BoxFaces.PositiveX, Vector3.UnitX), (BoxFaces.NegativeX, -Vector3.UnitX), (BoxFaces.PositiveY, Vector3.UnitY),
                           (BoxFaces.NegativeY, -Vector3.UnitY), (BoxFaces.PositiveZ, Vector3.UnitZ), (BoxFaces.NegativeZ, -Vector3.UnitZ) }
            .Where(f => buried.HasFlag(f.Item1)).Select(f => f.Item2).ToList();
        // How far past the plane where the bend toward a buried side begins (0 on it, positive beyond).
        float Past(Vector3 p) => axes.Max(a => Vector3.Dot(p, a) - (Vector3.Dot(e, Vector3.Abs(a)) - radius));
        HashSet<string> Kept(Mesh m)
        {
            var set = new HashSet<string>();
            for (int i = 0; i < m.Triangles.Length; i += 3)
            {
                var corners = Enumerable.Range(0, 3).Select(k => m.Vertices[m.Triangles[i + k]]).ToList();
                if (corners.All(p => Past(p) <= 1e-5f)) set.Add(string.Join(" ", corners.Select(Key).OrderBy(k => k)));
            }
            return set;
        }
        var full = MeshFactory.RoundedBox(size, radius).Lod!;
        var sunk = MeshFactory.RoundedBox(size, radius, buried: buried).Lod!;
        Assert.Equal(full.LevelCount, sunk.LevelCount);
        for (int level = 0; level < sunk.LevelCount; level++)
        {
            var m = sunk[level];
            Assert.All(m.Vertices, p => Assert.True(Past(p) <= 1e-5f, $"level {level}: {p} lies in the buried part"));
            Assert.True(Kept(full[level]).SetEquals(Kept(m)), $"level {level}: the part above the buried sides changed");
            Assert.Equal(Kept(m).Count, m.TriangleCount);
            // The box is open only along the planes where the bends begin.
            var edges = Edges(m);
            foreach (var (edge, _) in edges)
                if (!edges.ContainsKey((edge.Item2, edge.Item1)))
                    Assert.True(MathF.Abs(Past(new Vector3(edge.Item1.Item1, edge.Item1.Item2, edge.Item1.Item3) / 1e4f)) < 1e-3f, $"level {level}: open edge away from the cut");
        }
    }

    [Fact]
    public void No_level_puts_a_vertex_inside_the_flat_middle_of_a_face()
    {
        // A flat middle is two triangles at any detail: a vertex inside it is wasted work for every frame that draws it.
        var size = new Vector3(1.728f, 1.728f, 1.5f);
        var e = size / 2;
        const float radius = 0.12f;
        var lod = MeshFactory.RoundedBox(size, radius).Lod!;
        for (int level = 0; level < lod.LevelCount; level++)
            Assert.DoesNotContain(lod[level].Vertices, p =>
            {
                var inside = Vector3.Abs(p) - (e - new Vector3(radius + 1e-4f));
                int within = (inside.X < 0 ? 1 : 0) + (inside.Y < 0 ? 1 : 0) + (inside.Z < 0 ? 1 : 0);
                return within == 2; // on a face, strictly inside its flat middle
            });
    }

    [Fact]
    public void A_dome_is_the_upper_half_of_the_sphere_and_its_levels_state_their_error()
    {
        var dome = MeshFactory.Dome(0.5f, 12, 3);
        Assert.Equal(MeshFactory.Sphere(0.5f, 12, 6).TriangleCount / 2, dome.TriangleCount);
        var lod = dome.Lod!;
        Assert.True(lod.LevelCount > 1);
        for (int level = 0; level < lod.LevelCount; level++)
        {
            var m = lod[level];
            Assert.All(m.Vertices, p => Assert.InRange(p.Length(), 0.4999f, 0.5001f));
            Assert.All(m.Vertices, p => Assert.True(p.Y >= -1e-6f));
            Assert.Contains(m.Vertices, p => MathF.Abs(p.Y) < 1e-6f); // the rim at the equator
            Assert.Contains(m.Vertices, p => p.Y > 0.4999f);           // and the top
            for (int i = 0; i < m.VertexCount; i++) Assert.True(Vector3.Dot(m.Normals[i], Vector3.Normalize(m.Vertices[i])) > 0.9999f);
            float worst = 0f;
            var v = m.Vertices; var t = m.Triangles;
            for (int i = 0; i < t.Length; i += 3)
                for (int a = 0; a <= 8; a++)
                    for (int b = 0; a + b <= 8; b++)
                        worst = MathF.Max(worst, 0.5f - (v[t[i]] * (1 - (a + b) / 8f) + v[t[i + 1]] * (a / 8f) + v[t[i + 2]] * (b / 8f)).Length());
            Assert.InRange(worst, lod.Error(level) * 0.5f, lod.Error(level) * 1.05f + 1e-6f);
            if (level > 0) Assert.True(m.TriangleCount < lod[level - 1].TriangleCount);
        }
    }
}
