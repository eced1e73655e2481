using System.Numerics;
using System.Runtime.InteropServices;

namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// Merges the static mesh renderers (<see cref="MeshRenderer.IsStatic"/>) on this object and below it into a few
/// meshes, one per material and layer, held in this object's space: the renderer draws those parts instead of
/// every member, with this object's transform, so the object itself may move (a die with its pips). A static
/// renderer belongs to its nearest batch above it. A group with many vertices (a board of walls) is cut into a few
/// chunks of members lying together (<see cref="MaxParts"/>), so a frame redrawn only around a rolling ball draws
/// the chunks there and leaves out the rest of the board.
/// <para>
/// Every frame the render queue checks the members against the merge, and rebuilds it when one appears or goes
/// (activated, deactivated, disabled, destroyed), moves relative to this object, or changes its mesh, material,
/// layer or level of detail; chunks whose members are all as they were keep their meshes. Changing a shared
/// material's colour needs no rebuild; giving one member another material (a glass block breaking) moves it to
/// another part at once.
/// </para>
/// Members with a transparent material are drawn in scene order inside their part (the part is sorted as one
/// piece), so merge transparent pieces only where they do not overlap on screen, like blocks on a board seen
/// from above.
/// </summary>
public sealed class StaticBatch : Component, ICopyHook
{
    /// <summary>The most vertices in one merged mesh (the window renderer indexes with 16 bits); bigger groups are split.</summary>
    public const int MaxVerticesPerMesh = 65536;

    struct Member
    {
        public MeshRenderer Renderer;
        public Mesh Source;
        public int SourceVersion;
        /// <summary>The level of detail that was merged.</summary>
        public Mesh Drawn;
        public Material Material;
        public int Layer;
        /// <summary>The member's world matrix when last checked.</summary>
        public Matrix4x4 World;
        /// <summary>Member space → this object's space.</summary>
        public Matrix4x4 ToBatch;
    }

    readonly List<MeshRenderer> seen = new();
    readonly List<Member> members = new();
    readonly List<StaticBatchPart> parts = new();

    /// <summary>The merged meshes of the last rebuild.</summary>
    public IReadOnlyList<StaticBatchPart> Parts => parts;

    /// <summary>How many times the merge has been built.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>How many merged meshes have been built: a rebuild merges again only the chunks whose members changed.</summary>
    public int MergedParts { get; private set; }

    /// <summary>
    /// The most parts the batch is split into (draw calls in a full frame) when its groups are big: beyond one per
    /// material and layer, the spare ones cut the groups with the most vertices into chunks of members lying together,
    /// so a frame redrawn in part draws only the chunks it touches. A group too big for one mesh may add parts beyond it.
    /// </summary>
    public int MaxParts { get; set; } = 10;

    /// <summary>A group is cut into chunks only while each keeps at least this many vertices (fewer cost too little to leave out).</summary>
    public const int MinChunkVertices = 2048;

    /// <summary>Static renderers found under this batch by the render queue's walk this frame.</summary>
    internal List<MeshRenderer> Seen => seen;

    /// <summary>
    /// Compares this frame's members with the merge and rebuilds it when they differ; true when it was rebuilt.
    /// Levels of detail follow the passes that see each member (the finest any of them needs).
    /// </summary>
    internal bool Refresh(IReadOnlyList<CameraPass> passes)
    {
        var span = CollectionsMarshal.AsSpan(members);
        bool dirty = seen.Count != span.Length;
        for (int i = 0; !dirty && i < span.Length; i++)
        {
            ref var m = ref span[i];
            var r = seen[i];
            var mesh = r.Mesh!;
            if (m.Renderer != r || m.Source != mesh || m.SourceVersion != mesh.Version || m.Material != r.SharedMaterial || m.Layer != r.GameObject.Layer)
            {
                dirty = true;
                break;
            }
            var world = r.Transform.LocalToWorldMatrix;
            if (world != m.World)
            {
                // Moved in the world: either with this object (nothing to do) or relative to it.
                if (ToBatch(r.Transform) != m.ToBatch) { dirty = true; break; }
                m.World = world;
            }
            if (Pick(mesh, world, m.Layer, passes) != m.Drawn) dirty = true;
        }
        if (!dirty) return false;
        Rebuild(passes);
        return true;
    }

    void Rebuild(IReadOnlyList<CameraPass> passes)
    {
        Rebuilds++;
        members.Clear();
        foreach (var r in seen)
        {
            var world = r.Transform.LocalToWorldMatrix;
            members.Add(new Member
            {
                Renderer = r, Source = r.Mesh!, SourceVersion = r.Mesh!.Version, Material = r.SharedMaterial!, Layer = r.GameObject.Layer,
                World = world, ToBatch = ToBatch(r.Transform), Drawn = Pick(r.Mesh!, world, r.GameObject.Layer, passes),
            });
        }

        // The last merge's parts, by their first member: a chunk whose members are all as they were keeps its mesh.
        var previous = new Dictionary<MeshRenderer, StaticBatchPart>(parts.Count);
        foreach (var part in parts) previous[part.First] = part;
        parts.Clear();

        // Groups of one material and layer, in the order they first appear.
        var groups = new List<List<int>>();
        var index = new Dictionary<(Material, int), int>();
        for (int i = 0; i < members.Count; i++)
        {
            var key = (members[i].Material, members[i].Layer);
            if (!index.TryGetValue(key, out int g)) { g = groups.Count; index[key] = g; groups.Add(new List<int>()); }
            groups[g].Add(i);
        }
        var chunkCounts = ChunkCounts(groups);
        var chunks = new List<List<int>>();
        for (int g = 0; g < groups.Count; g++)
        {
            chunks.Clear();
            Split(groups[g], chunkCounts[g], chunks);
            foreach (var chunk in chunks)
            {
                int start = 0;
                while (start < chunk.Count)
                {
                    int end = start, vertices = 0;
                    while (end < chunk.Count && (end == start || vertices + members[chunk[end]].Drawn.VertexCount <= MaxVerticesPerMesh))
                        vertices += members[chunk[end++]].Drawn.VertexCount;
                    parts.Add(Unchanged(previous, chunk, start, end) ?? Merge(chunk, start, end, vertices));
                    start = end;
                }
            }
        }
    }

    /// <summary>
    /// How many chunks each group is split into: the parts beyond one per group that <see cref="MaxParts"/> leaves go,
    /// one at a time, to the group with the most vertices per chunk, as long as its chunks keep at least
    /// <see cref="MinChunkVertices"/> and a member each.
    /// </summary>
    int[] ChunkCounts(List<List<int>> groups)
    {
        var counts = new int[groups.Count];
        var vertices = new int[groups.Count];
        for (int g = 0; g < groups.Count; g++)
        {
            counts[g] = 1;
            foreach (int i in groups[g]) vertices[g] += members[i].Drawn.VertexCount;
        }
        for (int spare = MaxParts - groups.Count; spare > 0; spare--)
        {
            int best = -1;
            for (int g = 0; g < groups.Count; g++)
            {
                if (groups[g].Count <= counts[g] || vertices[g] / (counts[g] + 1) < MinChunkVertices) continue;
                if (best < 0 || vertices[g] * (long)counts[best] > vertices[best] * (long)counts[g]) best = g;
            }
            if (best < 0) break;
            counts[best]++;
        }
        return counts;
    }

    /// <summary>
    /// Splits <paramref name="group"/> into <paramref name="count"/> chunks of members lying together: cut across the
    /// longest side of their centres' box where the vertices on either side are in the share of the chunks they are
    /// to make, and on in each half. Members of a chunk keep their scene order.
    /// </summary>
    void Split(List<int> group, int count, List<List<int>> chunks)
    {
        if (count <= 1 || group.Count < 2) { chunks.Add(group); return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (int i in group) { var c = Centre(i); min = Vector3.Min(min, c); max = Vector3.Max(max, c); }
        var size = max - min;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        if (size[axis] <= 0f) { chunks.Add(group); return; } // all in one place: nothing to gain

        var sorted = group.ToArray();
        var keys = sorted.Select(i => Centre(i)[axis]).ToArray();
        Array.Sort(keys, sorted); // ties keep no particular order; only cuts between different places are taken below
        int total = 0;
        foreach (int i in sorted) total += members[i].Drawn.VertexCount;
        int first = count / 2;
        float target = total * (float)first / count;
        int cut = -1, running = 0;
        float bestMiss = float.MaxValue;
        for (int k = 1; k < sorted.Length; k++)
        {
            running += members[sorted[k - 1]].Drawn.VertexCount;
            if (keys[k] <= keys[k - 1]) continue;
            float miss = MathF.Abs(running - target);
            if (miss < bestMiss) { bestMiss = miss; cut = k; }
        }
        var low = sorted.Take(cut).Order().ToList();
        var high = sorted.Skip(cut).Order().ToList();
        Split(low, first, chunks);
        Split(high, count - first, chunks);
    }

    /// <summary>The middle of a member's drawn mesh in this object's space.</summary>
    Vector3 Centre(int member) => Vector3.Transform(members[member].Drawn.Bounds.Center, members[member].ToBatch);

    /// <summary>The last merge's part of exactly these members, each with the same mesh at the same place; null when there is none.</summary>
    StaticBatchPart? Unchanged(Dictionary<MeshRenderer, StaticBatchPart> previous, List<int> chunk, int start, int end)
    {
        var first = members[chunk[start]];
        if (!previous.TryGetValue(first.Renderer, out var part)) return null;
        var sources = part.Sources;
        if (sources.Length != end - start || part.Material != first.Material || part.Layer != first.Layer) return null;
        for (int k = start; k < end; k++)
        {
            var m = members[chunk[k]];
            ref readonly var s = ref sources[k - start];
            if (s.Renderer != m.Renderer || s.Drawn != m.Drawn || s.DrawnVersion != m.Drawn.Version || s.ToBatch != m.ToBatch) return null;
        }
        return part;
    }

    StaticBatchPart Merge(List<int> group, int start, int end, int vertexCount)
    {
        MergedParts++;
        int indexCount = 0;
        bool anyColours = false;
        var sources = new StaticBatchPart.Source[end - start];
        for (int k = start; k < end; k++)
        {
            var m = members[group[k]];
            var mesh = m.Drawn;
            indexCount += mesh.Triangles.Length;
            anyColours |= mesh.Colors != null && mesh.Colors.Length == mesh.VertexCount;
            sources[k - start] = new StaticBatchPart.Source(m.Renderer, mesh, mesh.Version, m.ToBatch);
        }
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colours = anyColours ? new Color32[vertexCount] : null;
        var triangles = new int[indexCount];
        int v = 0, t = 0;
        for (int k = start; k < end; k++)
        {
            var m = members[group[k]];
            var mesh = m.Drawn;
            var toBatch = m.ToBatch;
            // Normals go by the inverse transpose, so squashed members (flat pips) keep upright normals.
            var normalMatrix = Matrix4x4.Invert(toBatch, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            int n = mesh.VertexCount;
            var src = mesh.Vertices;
            var srcNormals = mesh.Normals;
            var srcUv = mesh.UV;
            var srcColours = mesh.Colors;
            for (int i = 0; i < n; i++)
            {
                positions[v + i] = Vector3.Transform(src[i], toBatch);
                var normal = Vector3.TransformNormal(srcNormals.Length == n ? srcNormals[i] : Vector3.UnitY, normalMatrix);
                normals[v + i] = normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY;
                uv[v + i] = srcUv.Length == n ? srcUv[i] : Vector2.Zero;
                if (colours != null) colours[v + i] = srcColours != null && srcColours.Length == n ? srcColours[i] : new Color32(255, 255, 255, 255);
            }
            // A mirroring transform turns the winding inside out: turn it back.
            bool mirrored = toBatch.GetDeterminant() < 0f;
            var tris = mesh.Triangles;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                triangles[t++] = v + tris[i];
                triangles[t++] = v + (mirrored ? tris[i + 2] : tris[i + 1]);
                triangles[t++] = v + (mirrored ? tris[i + 1] : tris[i + 2]);
            }
            v += n;
        }
        var first = members[group[start]];
        var merged = new Mesh("static " + first.Material.Name);
        if (first.Material.MainTexture == null) Weld(ref positions, ref normals, ref uv, ref colours, triangles);
        merged.Set(positions, normals, uv, triangles, colours);
        return new StaticBatchPart(merged, first.Material, first.Layer, sources);
    }

    /// <summary>
    /// Shares one vertex among the copies with the same place, normal and colour (where two faces of a rounded box meet,
    /// each builds its own): each is shaded once. Only for a material without a texture, where the copies' texture
    /// coordinates make no difference.
    /// </summary>
    static void Weld(ref Vector3[] positions, ref Vector3[] normals, ref Vector2[] uv, ref Color32[]? colours, int[] triangles)
    {
        int n = positions.Length;
        var index = new Dictionary<(Vector3, Vector3, Color32), int>(n);
        var remap = new int[n];
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var key = (positions[i], normals[i], colours?[i] ?? default);
            if (!index.TryGetValue(key, out int k))
            {
                k = kept++;
                index[key] = k;
                positions[k] = positions[i]; normals[k] = normals[i]; uv[k] = uv[i];
                if (colours != null) colours[k] = colours[i];
            }
            remap[i] = k;
        }
        if (kept == n) return;
        for (int t = 0; t < triangles.Length; t++) triangles[t] = remap[triangles[t]];
        Array.Resize(ref positions, kept); Array.Resize(ref normals, kept); Array.Resize(ref uv, kept);
        if (colours != null) Array.Resize(ref colours, kept);
    }

    /// <summary>The member's matrix in this object's space, multiplied from the local matrices so it does not depend on where this object is.</summary>
    Matrix4x4 ToBatch(Transform member)
    {
        var m = Matrix4x4.Identity;
        for (var t = member; t != null && t != Transform; t = t.Parent) m *= t.LocalMatrix;
        return m;
    }

    /// <summary>The level of detail of a member: the finest that any pass seeing its layer needs (the mesh itself when none does).</summary>
    static Mesh Pick(Mesh mesh, in Matrix4x4 world, int layer, IReadOnlyList<CameraPass> passes)
    {
        if (mesh.Lod == null) return mesh;
        var bounds = mesh.Bounds.Transformed(world);
        var min = bounds.Min; var max = bounds.Max;
        float pixels = 0f;
        for (int i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            if ((pass.CullingMask & (1 << (layer & 31))) == 0) continue;
            // The nearest the member comes to the camera: its box's nearest corner (a long side of a board's frame
            // is far nearer at one end of its bounding sphere than anywhere it really is).
            float depth = float.MaxValue;
            for (int c = 0; c < 8; c++) depth = MathF.Min(depth, Vector3.Transform(Bounds.Corner(min, max, c), pass.View).Z);
            pixels = MathF.Max(pixels, pass.PixelsPerUnitAt(depth));
        }
        return pixels > 0f ? MeshLod.Pick(mesh, world, pixels) : mesh;
    }

    void ICopyHook.AfterCopy(IReadOnlyDictionary<object, object> map)
    {
        // A copy merges its own members.
        seen.Clear();
        members.Clear();
        parts.Clear();
        Rebuilds = 0;
        MergedParts = 0;
    }
}

/// <summary>
/// One merged mesh of a <see cref="StaticBatch"/>: members of one material and layer lying together (a chunk of its
/// group), in the batch's space.
/// </summary>
public sealed class StaticBatchPart
{
    /// <summary>A member as it was merged: its renderer, the level of detail merged, and its place in the batch.</summary>
    internal readonly record struct Source(MeshRenderer Renderer, Mesh Drawn, int DrawnVersion, Matrix4x4 ToBatch);

    internal StaticBatchPart(Mesh mesh, Material material, int layer, Source[] sources)
    {
        Mesh = mesh; Material = material; Layer = layer; Sources = sources;
    }

    public Mesh Mesh { get; }
    public Material Material { get; }
    public int Layer { get; }
    internal Source[] Sources { get; }
    /// <summary>The first member merged (stands for the part in the draw lists).</summary>
    public MeshRenderer First => Sources[0].Renderer;
    public int MemberCount => Sources.Length;
    /// <summary>The renderers merged here, in scene order.</summary>
    public IEnumerable<MeshRenderer> Members => Sources.Select(s => s.Renderer);
}
