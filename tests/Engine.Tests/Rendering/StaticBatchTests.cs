
namespace Fidgetorium.Engine.Tests.Rendering;

public class StaticBatchTests
{
    /// <summary>A camera looking at a board of static cubes: three wood, two paint, one loose wood cube that is not static.</summary>
    sealed class Board
    {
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
            root.Transform.Position = new Vector3(1, 2, 3);
            root.Transform.EulerAngles = new Vector3(0, 30, 0);
            Batch = root.AddComponent<StaticBatch>();
            for (int i = 0; i < 5; i++) Members.Add(Cube("cube" + i, root.Transform, new Vector3(i * 1.5f - 3, 0, 0), i < 3 ? Wood : Paint, isStatic: true));
            Loose = Cube("loose", root.Transform, new Vector3(0, 2, 0), Wood, isStatic: false);
        }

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

    static HashSet<Vector3> WorldVertices(IEnumerable<MeshRenderer> renderers) =>
        WorldVertices(renderers.Select(r => new MeshDraw { Mesh = r.Mesh!, World = r.Transform.LocalToWorldMatrix }));

    [Fact]
    public void Static_renderers_draw_as_one_mesh_per_material_where_their_members_stood()
    {
        var board = new Board();
        using var host = board.Host;
        var draws = board.Build();

        Assert.Equal(3, draws.Count); // wood, paint and the loose cube
        var wood = draws.Single(d => d.Material == board.Wood && d.Renderer != board.Loose);
        var paint = draws.Single(d => d.Material == board.Paint);
        Assert.Single(draws, d => d.Renderer == board.Loose);
        Assert.Equal(3 * 24, wood.Mesh.VertexCount);
        Assert.Equal(2 * 24, paint.Mesh.VertexCount);
        Assert.Equal(board.Batch.Transform.LocalToWorldMatrix, wood.World);
        Assert.Equal(WorldVertices(board.Members.Take(3)), WorldVertices(new[] { wood }));
        Assert.Equal(WorldVertices(board.Members.Skip(3)), WorldVertices(new[] { paint }));
        Assert.Equal(new[] { 3, 2 }, board.Batch.Parts.Select(p => p.MemberCount));
    }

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
        board.Build();
        int before = board.Batch.Rebuilds;
        var victim = board.Members[1];
        var expected = board.Members.ToList();
        switch (change)
        {
            case "nothing": break;
            case "the board moves": board.Batch.Transform.Position += new Vector3(0.5f, 0, 0); break;
            case "a shared material changes colour": board.Wood.Color = Color.Red; break;
            case "a member is deactivated": victim.GameObject.SetActive(false); expected.Remove(victim); break;
            case "a member's renderer is disabled": victim.Enabled = false; expected.Remove(victim); break;
            case "a member is destroyed": GameObject.DestroyImmediate(victim.GameObject); expected.Remove(victim); break;
            case "a member moves on the board": victim.Transform.LocalPosition += new Vector3(0, 1, 0); break;
            case "a member takes another material": victim.SharedMaterial = board.Paint; break;
            case "a member moves to another layer": victim.GameObject.Layer = 2; break;
            case "a member's mesh is edited":
                board.Members[4].Mesh!.Vertices = board.Members[4].Mesh!.Vertices.Select(v => v * 0.5f).ToArray();
                break;
            case "a static renderer is added":
                expected.Add(Board.Cube("new", board.Batch.Transform, new Vector3(0, -2, 0), board.Wood, isStatic: true));
                break;
        }
        var draws = board.Build();
        Assert.Equal(rebuilds ? before + 1 : before, board.Batch.Rebuilds);
        Assert.Equal(rebuilds ? 1 : 0, board.Queue.StaticRebuilds);
        // Whatever happened, the merged draws show exactly the static members as they stand now.
        Assert.Equal(WorldVertices(expected), WorldVertices(draws.Where(d => d.Renderer != board.Loose)));
        board.Build();
        Assert.Equal(0, board.Queue.StaticRebuilds);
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
        var dieBatch = die.GameObject.AddComponent<StaticBatch>();
        var pip = Board.Cube("pip", die.Transform, new Vector3(0, 0.5f, 0), board.Wood, isStatic: true);
        pip.Transform.LocalScale = new Vector3(0.2f, 0.05f, 0.2f);
        var alone = Board.Cube("alone", null, new Vector3(0, 5, 0), board.Wood, isStatic: true);
        board.Build();
        Assert.Equal(new[] { 3, 2 }, board.Batch.Parts.Select(p => p.MemberCount));
        Assert.Equal(new[] { "paint", "wood" }, dieBatch.Parts.Select(p => p.Material.Name));
        Assert.Contains(board.Queue[0].Opaque, d => d.Renderer == alone && d.Mesh == alone.Mesh);

        // The die rolls: its merge follows it without being rebuilt.
        die.Transform.Rotation = Rotation.Euler(40, 10, 70);
        die.Transform.Position += new Vector3(1, 0, 0);
        var draws = board.Build();
        Assert.Equal(1, dieBatch.Rebuilds);
        Assert.Equal(WorldVertices(new[] { die, pip }), WorldVertices(draws.Where(d => dieBatch.Parts.Any(p => p.Mesh == d.Mesh))));
    }

    [Fact]
    public void Squashed_and_mirrored_members_keep_outward_normals_and_counter_clockwise_triangles()
    {
        var board = new Board();
        using var host = board.Host;
        var lens = Board.Cube("lens", board.Batch.Transform, new Vector3(0, -3, 0), new Material(name: "lens"), isStatic: true, MeshFactory.Sphere(0.5f, 16, 8));
        lens.Transform.LocalScale = new Vector3(-1f, 0.1f, 1f);
        board.Build();
        var part = board.Batch.Parts.Single(p => p.Material.Name == "lens");
        var m = part.Mesh;
        var centre = m.Bounds.Center;
        var p = m.Vertices; var n = m.Normals; var t = m.Triangles;
        var axes = new Vector3(0.5f, 0.05f, 0.5f); // the squashed sphere is an ellipsoid with these half axes
        for (int i = 0; i < m.VertexCount; i++)
        {
            Assert.InRange(n[i].Length(), 0.999f, 1.001f);
            var exact = Vector3.Normalize((p[i] - centre) / (axes * axes));
            Assert.True(Vector3.Dot(n[i], exact) > 0.999f, $"normal {i} is {n[i]}, the surface's is {exact}");
        }
        for (int i = 0; i < t.Length; i += 3)
        {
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
        big.Lod = null;
        var stone = new Material(name: "stone");
        for (int i = 0; i < 7; i++) Board.Cube("stone" + i, board.Batch.Transform, new Vector3(i, -3, 0), stone, isStatic: true, big);
        board.Build();
        var parts = board.Batch.Parts.Where(p => p.Material == stone).ToList();
        Assert.Equal(new[] { 3, 3, 1 }, parts.Select(p => p.MemberCount));
        Assert.All(parts, p => Assert.True(p.Mesh.VertexCount <= StaticBatch.MaxVerticesPerMesh));
    }

    [Fact]
    public void Members_are_merged_at_the_detail_the_camera_needs_and_again_when_it_comes_closer()
    {
        var board = new Board();
        using var host = board.Host;
        board.Camera.FarClip = 5000f;
        var rounded = MeshFactory.RoundedBox(new Vector3(1.8f, 1.8f, 1.5f), 0.12f);
        var wall = new Material(name: "wall");
        Board.Cube("wall", board.Batch.Transform, new Vector3(0, -3, 0), wall, isStatic: true, rounded);
        board.Camera.Transform.Position = new Vector3(0, 0, -1000);
        board.Build();
        var far = board.Batch.Parts.Single(p => p.Material == wall).Mesh;
        Assert.Equal(rounded.Lod![rounded.Lod.LevelCount - 1].VertexCount, far.VertexCount);

        board.Camera.Transform.Position = new Vector3(0, 0, -1001); // a step that needs no other level
        board.Build();
        Assert.Equal(0, board.Queue.StaticRebuilds);
        board.Camera.Transform.Position = new Vector3(3, -3, -6);
        board.Build();
        Assert.Equal(1, board.Queue.StaticRebuilds);
        Assert.Equal(rounded.VertexCount, board.Batch.Parts.Single(p => p.Material == wall).Mesh.VertexCount);
    }

    [Fact]
    public void Building_the_queue_of_an_unchanged_batched_scene_allocates_nothing()
    {
        var board = new Board();
        using var host = board.Host;
        var die = Board.Cube("die", board.Batch.Transform, new Vector3(0, -3, 0), board.Paint, isStatic: true, MeshFactory.RoundedBox(Vector3.One, 0.1f));
        die.GameObject.AddComponent<StaticBatch>();
        Board.Cube("pip", die.Transform, new Vector3(0, 0.5f, 0), board.Wood, isStatic: true, MeshFactory.Sphere(0.1f));
        long bytes = Allocations.SteadyState(() => board.Queue.Build(host.Engine), warmup: 5, frames: 20);
        Assert.Equal(0, bytes);
    }
}
