
/*
 * Checks how StaticBatch merges static renderers into parts and how RenderQueue draws them. A test
 * sets up a Board, sometimes with a Field added, builds the queue once to get the first merge,
 * changes something and builds again. The world geometry of the merged draws is then compared with
 * that of the member renderers, while counters on the batch and the queue tell how much was merged
 * again. Changes show up in parts and counters only after a Build, so the order of change, build
 * and assert matters.
 */
namespace Fidgetorium.Engine.Tests.Rendering;

public class StaticBatchTests
{
    /// <summary>A camera looking at a board of static cubes: three wood, two paint, one loose wood cube that is not static.</summary>
    sealed class Board
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the host exists before the
        /// first game object is created. Tests dispose it through a using variable.
        /// </summary>
        public readonly HeadlessHost Host = Hosts.New();
        public readonly Camera Camera;
        public readonly StaticBatch Batch;
        public readonly Material Wood = new(name: "wood"), Paint = new(name: "paint");
        public readonly List<MeshRenderer> Members = new();
        public readonly MeshRenderer Loose;
        public readonly RenderQueue Queue = new();

        public Board()
        {
            Camera = new GameObject("cam").AddComponent<Camera>();
            Camera.Transform.Position = new Vector3(0, 0, -20);
            var root = new GameObject("board");
            // The root is moved and turned so that batch space and world space differ. A merge
            // that mixed them up would fail the world comparisons.
            root.Transform.Position = new Vector3(1, 2, 3);
            root.Transform.EulerAngles = new Vector3(0, 30, 0);
            Batch = root.AddComponent<StaticBatch>();
            // The cubes stand at x = -3, -1.5, 0, 1.5 and 3 in the root's space. Indices 0 to 2
            // are wood, 3 and 4 paint; tests pick members by these indices.
            for (int i = 0; i < 5; i++) Members.Add(Cube("cube" + i, root.Transform, new Vector3(i * 1.5f - 3, 0, 0), i < 3 ? Wood : Paint, isStatic: true));
            Loose = Cube("loose", root.Transform, new Vector3(0, 2, 0), Wood, isStatic: false);
        }

        /// <summary>
        /// The position is local to the parent, or a world position when the parent is null.
        /// Without a mesh argument the renderer gets one from MeshFactory.Cube.
        /// </summary>
        public static MeshRenderer Cube(string name, Transform? parent, Vector3 position, Material material, bool isStatic, Mesh? mesh = null)
        {
            var go = new GameObject(name, parent);
            go.Transform.LocalPosition = position;
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = mesh ?? MeshFactory.Cube();
            mr.SharedMaterial = material;
            mr.IsStatic = isStatic;
            return mr;
        }

        /// <summary>
        /// Builds the queue and copies the first camera's opaque draws, then its transparent ones,
        /// into a new list. A later Build therefore does not change which draws an earlier result
        /// holds.
        /// </summary>
        public List<MeshDraw> Build()
        {
            Queue.Build(Host.Engine);
            return Queue[0].Opaque.Concat(Queue[0].Transparent).ToList();
        }
    }

    /// <summary>The world corners of what a list of draws puts on screen, rounded so that merged and single draws compare.</summary>
    static HashSet<Vector3> WorldVertices(IEnumerable<MeshDraw> draws) =>
        draws.SelectMany(d => d.Mesh.Vertices.Select(v => Vector3.Transform(v, d.World)))
             .Select(v => new Vector3(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3))).ToHashSet();

    /// <summary>
    /// Treats each renderer as an unmerged draw with its own mesh and matrix, which gives the
    /// expected side of a comparison. The result is a set: a cube's 24 vertices collapse to 8
    /// corners, so drawing something twice goes unnoticed here and is left to the vertex counts.
    /// </summary>
    static HashSet<Vector3> WorldVertices(IEnumerable<MeshRenderer> renderers) =>
        WorldVertices(renderers.Select(r => new MeshDraw { Mesh = r.Mesh!, World = r.Transform.LocalToWorldMatrix }));

    [Fact]
    public void Static_renderers_draw_as_one_mesh_per_material_where_their_members_stood()
    {
        var board = new Board();
        using var host = board.Host;
        var draws = board.Build();

        Assert.Equal(3, draws.Count); // wood, paint and the loose cube
        // The loose cube is wood too, so the material alone would match two draws and Single would
        // throw.
        var wood = draws.Single(d => d.Material == board.Wood && d.Renderer != board.Loose);
        var paint = draws.Single(d => d.Material == board.Paint);
        Assert.Single(draws, d => d.Renderer == board.Loose);
        // A cube has four vertices on each of its six faces, 24 in all, so three wood cubes give
        // 72 and two paint cubes 48.
        Assert.Equal(3 * 24, wood.Mesh.VertexCount);
        Assert.Equal(2 * 24, paint.Mesh.VertexCount);
        // The merged draw carries the batch's own matrix, so its vertices are stored in the
        // batch's space. That is why moving the board needs no new merge.
        Assert.Equal(board.Batch.Transform.LocalToWorldMatrix, wood.World);
        Assert.Equal(WorldVertices(board.Members.Take(3)), WorldVertices(new[] { wood }));
        Assert.Equal(WorldVertices(board.Members.Skip(3)), WorldVertices(new[] { paint }));
        Assert.Equal(new[] { 3, 2 }, board.Batch.Parts.Select(p => p.MemberCount));
    }

    /// <summary>
    /// Each row pairs a change with whether it must cause a rebuild. The text selects a case in the
    /// test's switch, which has no default, so a name without a case would change nothing.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "the board moves", false },
        { "a shared material changes colour", false },
        { "a member is deactivated", true },
        { "a member's renderer is disabled", true },
        { "a member is destroyed", true },
        { "a member moves on the board", true },
        { "a member takes another material", true },
        { "a member moves to another layer", true },
        { "a member's mesh is edited", true },
        { "a static renderer is added", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_merge_is_rebuilt_when_a_member_changes_and_only_then(string change, bool rebuilds)
    {
        var board = new Board();
        using var host = board.Host;
        board.Members[4].Mesh = MeshFactory.Cube(); // a mesh of its own, to edit
        // The first build does the initial merge, so the count taken next holds only what came
        // before the change.
        board.Build();
        int before = board.Batch.Rebuilds;
        var victim = board.Members[1];
        // A copy, so that taking the victim out of the expected renderers leaves the board's own
        // list as it was.
        var expected = board.Members.ToList();
        switch (change)
        {
            case "nothing": break;
            case "the board moves": board.Batch.Transform.Position += new Vector3(0.5f, 0, 0); break;
            case "a shared material changes colour": board.Wood.Color = Color.Red; break;
            case "a member is deactivated": victim.GameObject.SetActive(false); expected.Remove(victim); break;
            case "a member's renderer is disabled": victim.Enabled = false; expected.Remove(victim); break;
            // The object has to be gone before the next Build, so it is destroyed at once.
            case "a member is destroyed": GameObject.DestroyImmediate(victim.GameObject); expected.Remove(victim); break;
            case "a member moves on the board": victim.Transform.LocalPosition += new Vector3(0, 1, 0); break;
            // Wood drops to two members and paint grows to three, yet Rebuilds goes up by just
            // one: it counts rebuilds of the batch, not of its parts. The expected geometry stays
            // the same, as the cube has not moved.
            case "a member takes another material": victim.SharedMaterial = board.Paint; break;
            case "a member moves to another layer": victim.GameObject.Layer = 2; break;
            case "a member's mesh is edited":
                // Halving the vertices shrinks the cube about its own origin, so a merge still
                // holding the old corners would fail the comparison below.
                board.Members[4].Mesh!.Vertices = board.Members[4].Mesh!.Vertices.Select(v => v * 0.5f).ToArray();
                break;
            case "a static renderer is added":
                expected.Add(Board.Cube("new", board.Batch.Transform, new Vector3(0, -2, 0), board.Wood, isStatic: true));
                break;
        }
        var draws = board.Build();
        // Rebuilds adds up over the batch's life, so it is compared with the earlier count.
        // StaticRebuilds covers only the latest Build, which is why it is back at 0 after the
        // unchanged build at the end.
        Assert.Equal(rebuilds ? before + 1 : before, board.Batch.Rebuilds);
        Assert.Equal(rebuilds ? 1 : 0, board.Queue.StaticRebuilds);
        // Whatever happened, the merged draws show exactly the static members as they stand now.
        Assert.Equal(WorldVertices(expected), WorldVertices(draws.Where(d => d.Renderer != board.Loose)));
        board.Build();
        Assert.Equal(0, board.Queue.StaticRebuilds);
    }

    [Fact]
    public void A_moving_mesh_passing_the_merged_parts_in_depth_leaves_their_order_alone()
    {
        var board = new Board();
        using var host = board.Host;
        // The loose cube travels from in front of the board to behind it; the parts stay in one order after it.
        string[]? partsOrder = null;
        // The camera stands at z = -20, so these local depths carry the loose cube from the near
        // side of the board to the far side.
        foreach (float z in new[] { -6f, 0f, 6f })
        {
            board.Loose.Transform.LocalPosition = new Vector3(0, 0, z);
            board.Build();
            var opaque = board.Queue[0].Opaque;
            Assert.Same(board.Loose, opaque[0].Renderer);
            var parts = opaque.Skip(1).Select(d => d.Material.Name ?? "").ToArray();
            Assert.Equal(2, parts.Length);
            // The first pass records the order and later passes must repeat it. Which material
            // comes first is left open; only a change of order fails.
            partsOrder ??= parts;
            Assert.Equal(partsOrder, parts);
        }
    }

    [Fact]
    public void A_member_that_takes_another_material_is_drawn_with_it_in_the_same_frame()
    {
        var board = new Board();
        using var host = board.Host;
        var glass = new Material(name: "glass") { Transparent = true };
        var broken = new Material(name: "broken") { Transparent = true };
        var panes = Enumerable.Range(0, 3).Select(i => Board.Cube("pane" + i, board.Batch.Transform, new Vector3(i * 2f - 2, -3, 0), glass, isStatic: true)).ToList();
        var before = board.Build();
        Assert.Equal(3 * 24, before.Single(d => d.Material == glass).Mesh.VertexCount);
        Assert.Contains(before.Single(d => d.Material == glass), board.Queue[0].Transparent);

        // The glass group must lose this pane and the new material must gain it in one Build. A
        // late update would draw the pane with the old material, twice or not at all.
        panes[1].SharedMaterial = broken;
        var after = board.Build();
        Assert.Equal(WorldVertices(new[] { panes[0], panes[2] }), WorldVertices(after.Where(d => d.Material == glass)));
        Assert.Equal(WorldVertices(new[] { panes[1] }), WorldVertices(after.Where(d => d.Material == broken)));
    }

    [Fact]
    public void A_static_renderer_belongs_to_its_nearest_batch_and_one_without_a_batch_is_drawn_alone()
    {
        var board = new Board();
        using var host = board.Host;
        var die = Board.Cube("die", board.Batch.Transform, new Vector3(0, -3, 0), board.Paint, isStatic: true);
        // The batch sits on the same object as the die's renderer, which makes it the nearest
        // batch for the die itself as well as for the pip below it.
        var dieBatch = die.GameObject.AddComponent<StaticBatch>();
        var pip = Board.Cube("pip", die.Transform, new Vector3(0, 0.5f, 0), board.Wood, isStatic: true);
        pip.Transform.LocalScale = new Vector3(0.2f, 0.05f, 0.2f);
        var alone = Board.Cube("alone", null, new Vector3(0, 5, 0), board.Wood, isStatic: true);
        board.Build();
        // Die and pip use paint and wood, materials the board already merges. Counts still at 3
        // and 2 show that neither was taken into the outer batch.
        Assert.Equal(new[] { 3, 2 }, board.Batch.Parts.Select(p => p.MemberCount));
        Assert.Equal(new[] { "paint", "wood" }, dieBatch.Parts.Select(p => p.Material.Name));
        Assert.Contains(board.Queue[0].Opaque, d => d.Renderer == alone && d.Mesh == alone.Mesh);

        // The die rolls: its merge follows it without being rebuilt.
        die.Transform.Rotation = Rotation.Euler(40, 10, 70);
        die.Transform.Position += new Vector3(1, 0, 0);
        var draws = board.Build();
        Assert.Equal(1, dieBatch.Rebuilds);
        // The die's draws are found by mesh, since the board draws the same two materials. The one
        // rebuild counted above is the first merge.
        Assert.Equal(WorldVertices(new[] { die, pip }), WorldVertices(draws.Where(d => dieBatch.Parts.Any(p => p.Mesh == d.Mesh))));
    }

    [Fact]
    public void Squashed_and_mirrored_members_keep_outward_normals_and_counter_clockwise_triangles()
    {
        var board = new Board();
        using var host = board.Host;
        var lens = Board.Cube("lens", board.Batch.Transform, new Vector3(0, -3, 0), new Material(name: "lens"), isStatic: true, MeshFactory.Sphere(0.5f, 16, 8));
        // One negative factor mirrors the sphere, which reverses its triangles' winding, and 0.1
        // squashes it, so normals can't be transformed like positions. Both corrections are put to
        // the test at once.
        lens.Transform.LocalScale = new Vector3(-1f, 0.1f, 1f);
        board.Build();
        var part = board.Batch.Parts.Single(p => p.Material.Name == "lens");
        var m = part.Mesh;
        // The sphere is symmetric, so the centre of the bounds is the ellipsoid's centre in batch
        // space, where its axes still line up with x, y and z.
        var centre = m.Bounds.Center;
        var p = m.Vertices; var n = m.Normals; var t = m.Triangles;
        var axes = new Vector3(0.5f, 0.05f, 0.5f); // the squashed sphere is an ellipsoid with these half axes
        for (int i = 0; i < m.VertexCount; i++)
        {
            Assert.InRange(n[i].Length(), 0.999f, 1.001f);
            // An ellipsoid's normal runs along the offset divided by the squared half axes. For an
            // offset of (0.3, 0.04, 0) that is (1.2, 16, 0), or about (0.075, 0.997, 0) at unit
            // length: almost straight up, though the offset itself points mostly sideways.
            var exact = Vector3.Normalize((p[i] - centre) / (axes * axes));
            Assert.True(Vector3.Dot(n[i], exact) > 0.999f, $"normal {i} is {n[i]}, the surface's is {exact}");
        }
        for (int i = 0; i < t.Length; i += 3)
        {
            // With this winding the cross product of the edges points into the solid, so it is
            // negated to face outward. A mirrored member whose corner order was not swapped would
            // give a negative dot product.
            var facing = -Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
            if (facing.LengthSquared() < 1e-12f) continue; // the poles' slivers
            Assert.True(Vector3.Dot(facing, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"triangle {i / 3} faces away from its normals");
        }
    }

    [Fact]
    public void A_group_too_big_for_one_mesh_is_split()
    {
        var board = new Board();
        using var host = board.Host;
        var big = MeshFactory.Sphere(0.5f, 200, 100); // 20,301 vertices
        // Without coarser levels the vertex count stays at 20,301 wherever the camera is, which
        // the split below relies on.
        big.Lod = null;
        var stone = new Material(name: "stone");
        board.Batch.MaxParts = 0; // no chunks by place: only the vertex limit splits the group
        for (int i = 0; i < 7; i++) Board.Cube("stone" + i, board.Batch.Transform, new Vector3(i, -3, 0), stone, isStatic: true, big);
        board.Build();
        var parts = board.Batch.Parts.Where(p => p.Material == stone).ToList();
        // Three spheres make 60,903 vertices and fit one mesh; a fourth would make 81,204 and
        // starts the next. Members stay whole, so seven split into 3, 3 and 1.
        Assert.Equal(new[] { 3, 3, 1 }, parts.Select(p => p.MemberCount));
        Assert.All(parts, p => Assert.True(p.Mesh.VertexCount <= StaticBatch.MaxVerticesPerMesh));
    }

    [Fact]
    public void Members_are_merged_at_the_detail_the_camera_needs_and_again_when_it_comes_closer()
    {
        var board = new Board();
        using var host = board.Host;
        // The far plane has to lie beyond the wall, which is about 1000 units away in the first
        // build.
        board.Camera.FarClip = 5000f;
        var rounded = MeshFactory.RoundedBox(new Vector3(1.8f, 1.8f, 1.5f), 0.12f);
        var wall = new Material(name: "wall");
        Board.Cube("wall", board.Batch.Transform, new Vector3(0, -3, 0), wall, isStatic: true, rounded);
        board.Camera.Transform.Position = new Vector3(0, 0, -1000);
        board.Build();
        var far = board.Batch.Parts.Single(p => p.Material == wall).Mesh;
        // From this distance the merge must use the coarsest level, the last one in Lod.
        Assert.Equal(rounded.Lod![rounded.Lod.LevelCount - 1].TriangleCount, far.TriangleCount); // (vertices are shared where faces meet)

        board.Camera.Transform.Position = new Vector3(0, 0, -1001); // a step that needs no other level
        board.Build();
        Assert.Equal(0, board.Queue.StaticRebuilds);
        // The wall stands at (1, -1, 3) in the world, so the camera is now about 9.4 units away
        // and the full mesh is needed.
        board.Camera.Transform.Position = new Vector3(3, -3, -6);
        board.Build();
        Assert.Equal(1, board.Queue.StaticRebuilds);
        Assert.Equal(rounded.TriangleCount, board.Batch.Parts.Single(p => p.Material == wall).Mesh.TriangleCount);
    }

    /// <summary>
    /// A batch of its own in front of the camera: a 12 × 12 field of walls (spheres of 153 vertices, 22,032 in all) in
    /// its xy plane, and two glass panes. Whole-unit places keep the merged corners exactly where the members' are.
    /// </summary>
    sealed class Field
    {
        public readonly StaticBatch Batch;
        public readonly Material Wall = new(name: "wall"), Glass = new(name: "glass") { Transparent = true };
        public readonly List<MeshRenderer> Walls = new(), Panes = new();

        public Field(Board board)
        {
            var root = new GameObject("field");
            root.Transform.Position = new Vector3(0, 0, 10);
            Batch = root.AddComponent<StaticBatch>();
            var mesh = MeshFactory.Sphere(0.5f, 16, 8);
            mesh.Lod = null;
            // Places run from -11 to 11 in steps of 2, leaving a gap of 1 between spheres of
            // diameter 1. A wall's index in Walls is row * 12 + column.
            for (int row = 0; row < 12; row++)
                for (int column = 0; column < 12; column++)
                    Walls.Add(Board.Cube($"wall{row}_{column}", root.Transform, new Vector3(column * 2 - 11, row * 2 - 11, 0), Wall, isStatic: true, mesh));
            for (int i = 0; i < 2; i++) Panes.Add(Board.Cube("pane" + i, root.Transform, new Vector3(i * 2 - 1, 14, 0), Glass, isStatic: true));
            board.Camera.FarClip = 100f;
        }
    }

    /// <summary>Every triangle a list of draws puts in the world, as its three corners in order: a sorted multiset.</summary>
    static List<string> WorldTriangles(IEnumerable<MeshDraw> draws)
    {
        var list = new List<string>();
        foreach (var d in draws)
        {
            var p = d.Mesh.Vertices; var t = d.Mesh.Triangles;
            // Corners are written in round-trip form, so they must match exactly, without
            // rounding. Sorting the three texts makes a triangle equal whichever corner it starts
            // from; winding is therefore not compared here.
            for (int i = 0; i < t.Length; i += 3)
                list.Add(string.Join(" ", Enumerable.Range(0, 3).Select(k => Vector3.Transform(p[t[i + k]], d.World)).Select(v => $"{v.X:R},{v.Y:R},{v.Z:R}").Order()));
        }
        // Sorting the list makes the order of parts and members irrelevant, while duplicates stay
        // in, so a triangle drawn twice makes the lists differ.
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    static List<string> WorldTriangles(IEnumerable<MeshRenderer> renderers) =>
        WorldTriangles(renderers.Select(r => new MeshDraw { Mesh = r.Mesh!, World = r.Transform.LocalToWorldMatrix }));

    [Fact]
    public void A_big_group_is_cut_into_chunks_of_neighbours_that_hold_every_triangle_once_within_the_part_budget()
    {
        var board = new Board();
        using var host = board.Host;
        var field = new Field(board);
        var draws = board.Build();

        var chunks = field.Batch.Parts.Where(p => p.Material == field.Wall).ToList();
        Assert.Equal(field.Batch.MaxParts, field.Batch.Parts.Count); // the panes' part and the walls' chunks: the budget spent
        Assert.All(chunks, c => Assert.True(c.Mesh.VertexCount >= StaticBatch.MinChunkVertices));
        Assert.Equal(WorldTriangles(field.Walls), WorldTriangles(draws.Where(d => d.Material == field.Wall)));
        // Neighbours: the boxes around the members of two chunks do not overlap (a damaged corner of the field touches few chunks).
        var boxes = chunks.Select(c => c.Members.Select(m => m.Transform.Position).Aggregate(
            (Min: new Vector3(float.MaxValue), Max: new Vector3(float.MinValue)), (b, p) => (Vector3.Min(b.Min, p), Vector3.Max(b.Max, p)))).ToList();
        // The boxes span member positions, not their meshes. Two chunks count as apart when a gap
        // separates them in x or in y; z is left out because the walls share one plane.
        for (int a = 0; a < boxes.Count; a++)
            for (int b = a + 1; b < boxes.Count; b++)
                Assert.True(boxes[a].Max.X < boxes[b].Min.X || boxes[b].Max.X < boxes[a].Min.X || boxes[a].Max.Y < boxes[b].Min.Y || boxes[b].Max.Y < boxes[a].Min.Y,
                    $"chunks {a} and {b} overlap");

        // Walls taken away: what is left is still drawn once, and the budget still holds.
        foreach (var w in field.Walls.Where((_, i) => i % 5 == 0)) w.GameObject.SetActive(false);
        draws = board.Build();
        Assert.Equal(WorldTriangles(field.Walls.Where(w => w.GameObject.ActiveSelf)), WorldTriangles(draws.Where(d => d.Material == field.Wall)));
        Assert.True(field.Batch.Parts.Count <= field.Batch.MaxParts);

        // A budget of one part per material leaves the walls one mesh; small groups are never cut (the board's cubes).
        field.Batch.MaxParts = 2;
        // Wall 1 was not among those removed above, so switching it off is a real member change
        // and brings a rebuild under the new budget. The walls' single part then has 114 members.
        field.Walls[1].GameObject.SetActive(false);
        board.Build();
        Assert.Equal(new[] { field.Walls.Count(w => w.GameObject.ActiveSelf), 2 }, field.Batch.Parts.Select(p => p.MemberCount));
        Assert.Equal(new[] { 3, 2 }, board.Batch.Parts.Select(p => p.MemberCount));
    }

    public static TheoryData<string> ChunkChanges => new()
    {
        "a wall's mesh is edited",
        "a wall is raised off the field",
        "a pane breaks away",
    };

    [Theory]
    [MemberData(nameof(ChunkChanges))]
    public void A_change_merges_again_only_the_part_it_is_in(string change)
    {
        var board = new Board();
        using var host = board.Host;
        var field = new Field(board);
        board.Build();
        // Index 66 is row 5, column 6, at (1, -1) near the middle of the field.
        var victim = change == "a pane breaks away" ? field.Panes[0] : field.Walls[5 * 12 + 6];
        var home = field.Batch.Parts.Single(p => p.Members.Contains(victim));
        // The meshes are kept to recognise parts later: a part merged again gets a new mesh, an
        // untouched one keeps the mesh in this set.
        var before = field.Batch.Parts.Select(p => p.Mesh).ToHashSet();
        int merged = field.Batch.MergedParts;
        switch (change)
        {
            // The walls share one mesh, so the victim gets a new one; editing the shared mesh
            // would touch every chunk. The same segment counts keep its 153 vertices, so the chunk
            // keeps its size.
            case "a wall's mesh is edited": victim.Mesh = MeshFactory.Sphere(0.25f, 16, 8); victim.Mesh.Lod = null; break;
            case "a wall is raised off the field": victim.Transform.LocalPosition += new Vector3(0, 0, -1); break;
            // The other pane stays active, so the glass part is merged again with one member and
            // does not vanish. The same counts then hold for each of the three changes.
            case "a pane breaks away": victim.GameObject.SetActive(false); break;
        }
        var draws = board.Build();

        // MergedParts is a running total of merged parts, so one more means that a single part was
        // redone.
        Assert.Equal(merged + 1, field.Batch.MergedParts);
        Assert.DoesNotContain(field.Batch.Parts, p => p == home);
        // Every other part is the very mesh it was: nothing uploaded again, nothing to redraw there.
        Assert.Equal(before.Count - 1, field.Batch.Parts.Count(p => before.Contains(p.Mesh)));
        var shown = field.Walls.Concat(field.Panes).Where(r => r.GameObject.ActiveSelf);
        Assert.Equal(WorldTriangles(shown), WorldTriangles(draws.Where(d => d.Material == field.Wall || d.Material == field.Glass)));
    }

    [Fact]
    public void Untextured_parts_share_the_vertices_where_faces_meet_and_textured_ones_keep_their_own()
    {
        var board = new Board();
        using var host = board.Host;
        var paint = new Material(name: "paint only");
        var picture = new Material(name: "picture") { MainTexture = new Texture2D(2, 2) };
        var box = MeshFactory.RoundedBox(new Vector3(1f), 0.2f, cornerSegments: 2);
        box.Lod = null;
        var plain = Board.Cube("plain", board.Batch.Transform, new Vector3(0, -3, 0), paint, isStatic: true, box);
        var pictured = Board.Cube("pictured", board.Batch.Transform, new Vector3(2, -3, 0), picture, isStatic: true, box);
        var draws = board.Build();

        var shared = board.Batch.Parts.Single(p => p.Material == paint).Mesh;
        var own = board.Batch.Parts.Single(p => p.Material == picture).Mesh;
        Assert.Equal(box.VertexCount, own.VertexCount); // its texture coordinates differ from face to face
        // Counts the different pairs of position and normal. Vertices agreeing in both can be
        // shared without changing shape or lighting; a sharp edge keeps its separate normals.
        int distinct = box.Vertices.Zip(box.Normals).Distinct().Count();
        Assert.Equal(distinct, shared.VertexCount);
        Assert.True(distinct < box.VertexCount);
        // The same triangles, lit the same: every corner keeps its place and its normal.
        Assert.Equal(box.TriangleCount, shared.TriangleCount);
        Assert.Equal(WorldVertices(new[] { plain }), WorldVertices(draws.Where(d => d.Material == paint)));
        // Compares corner by corner through both index lists, so the merge must keep the order of
        // triangles and of their corners, not just the same set. The plain box is only shifted
        // within the batch, so subtracting its local position is enough and normals compare
        // directly.
        for (int t = 0; t < box.Triangles.Length; t++)
        {
            Assert.True((box.Vertices[box.Triangles[t]] - (shared.Vertices[shared.Triangles[t]] - plain.Transform.LocalPosition)).Length() < 1e-5f, $"corner {t} moved");
            Assert.True((box.Normals[box.Triangles[t]] - shared.Normals[shared.Triangles[t]]).Length() < 1e-5f, $"corner {t} turned");
        }
        Assert.Equal(WorldVertices(new[] { pictured }), WorldVertices(draws.Where(d => d.Material == picture)));
    }

    [Fact]
    public void Building_the_queue_of_an_unchanged_batched_scene_allocates_nothing()
    {
        var board = new Board();
        using var host = board.Host;
        // A batch nested in the board's and meshes other than cubes widen what the measured builds
        // go through.
        var die = Board.Cube("die", board.Batch.Transform, new Vector3(0, -3, 0), board.Paint, isStatic: true, MeshFactory.RoundedBox(Vector3.One, 0.1f));
        die.GameObject.AddComponent<StaticBatch>();
        Board.Cube("pip", die.Transform, new Vector3(0, 0.5f, 0), board.Wood, isStatic: true, MeshFactory.Sphere(0.1f));
        // The warm-up builds take the first merge and the growth of buffers, so that the 20
        // measured builds show only the steady cost.
        long bytes = Allocations.SteadyState(() => board.Queue.Build(host.Engine), warmup: 5, frames: 20);
        Assert.Equal(0, bytes);
    }
}
