using System.Numerics;
using System.Runtime.InteropServices;

namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// Merges the static mesh renderers (<see cref="MeshRenderer.IsStatic"/>) on this object and below it into a few
/// meshes, one per material and layer, held in this object's space: the renderer draws those parts instead of
/// every member, with this object's transform, so the object itself may move (a die with its pips). A static
/// renderer belongs to its nearest batch above it.
/// <para>
/// Every frame the render queue checks the members against the merge, and rebuilds it when one appears or goes
/// (activated, deactivated, disabled, destroyed), moves relative to this object, or changes its mesh, material,
/// layer or level of detail. Changing a shared material's colour needs no rebuild; giving one member another
/// material (a glass block breaking) moves it to another part at once.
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
        foreach (var group in groups)
        {
            int start = 0;
            while (start < group.Count)
            {
                int end = start, vertices = 0;
                while (end < group.Count && (end == start || vertices + members[group[end]].Drawn.VertexCount <= MaxVerticesPerMesh))
                    vertices += members[group[end++]].Drawn.VertexCount;
                parts.Add(Merge(group, start, end, vertices));
                start = end;
            }
        }
    }

    StaticBatchPart Merge(List<int> group, int start, int end, int vertexCount)
    {
        int indexCount = 0;
        bool anyColours = false;
        for (int k = start; k < end; k++)
        {
            var mesh = members[group[k]].Drawn;
            indexCount += mesh.Triangles.Length;
            anyColours |= mesh.Colors != null && mesh.Colors.Length == mesh.VertexCount;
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
        merged.Set(positions, normals, uv, triangles, colours);
        return new StaticBatchPart(merged, first.Material, first.Layer, first.Renderer, end - start);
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
        float radius = bounds.Extents.Length();
        float pixels = 0f;
        for (int i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            if ((pass.CullingMask & (1 << (layer & 31))) == 0) continue;
            float depth = Vector3.Transform(bounds.Center, pass.View).Z - radius;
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
    }
}

/// <summary>One merged mesh of a <see cref="StaticBatch"/>: its members of one material and layer, in the batch's space.</summary>
public sealed class StaticBatchPart
{
    internal StaticBatchPart(Mesh mesh, Material material, int layer, MeshRenderer first, int memberCount)
    {
        Mesh = mesh; Material = material; Layer = layer; First = first; MemberCount = memberCount;
    }

    public Mesh Mesh { get; }
    public Material Material { get; }
    public int Layer { get; }
    /// <summary>The first member merged (stands for the part in the draw lists).</summary>
    public MeshRenderer First { get; }
    public int MemberCount { get; }
}
