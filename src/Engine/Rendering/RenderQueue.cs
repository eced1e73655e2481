using System.Numerics;
using System.Runtime.InteropServices;

namespace Fidgetorium.Engine.Rendering;

/// <summary>
/// Walks the scene once per frame and sorts what every enabled camera sees into a <see cref="CameraPass"/>
/// (cameras in increasing depth). The window's renderer only issues the draw calls. Static renderers under a
/// <see cref="StaticBatch"/> come as that batch's merged parts, and meshes with levels of detail come at the level
/// their size on screen needs. Buffers are reused: building the queue of an unchanged scene allocates nothing.
/// </summary>
public sealed class RenderQueue
{
    readonly List<Camera> cameras = new(4);
    readonly List<MeshRenderer> meshes = new(128);
    readonly List<SpriteRenderer> sprites = new(64);
    readonly List<ParticleSystem> particles = new(16);
    readonly List<LineRenderer> lines = new(8);
    readonly List<TrailRenderer> trails = new(8);
    readonly List<CameraPass> passes = new(4);
    readonly List<CameraPass> pool = new(4);
    readonly List<StaticBatch> batches = new(8);
    Light? light;

    static readonly Comparison<MeshDraw> BackToFront = (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order);
    static readonly Comparison<MeshDraw> FrontToBack = (a, b) =>
        a.Group != b.Group ? a.Group.CompareTo(b.Group)
        : a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order);
    static readonly Comparison<SpriteDraw> SpriteOrder = (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder)
        : a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order);
    static readonly Comparison<Camera> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);

    /// <summary>Camera passes of the last build, in drawing order.</summary>
    public IReadOnlyList<CameraPass> Passes => passes;
    public int PassCount => passes.Count;
    public CameraPass this[int i] => passes[i];

    /// <summary>Direction the light travels (world, unit).</summary>
    public Vector3 LightDirection { get; private set; }
    /// <summary>Light colour times intensity.</summary>
    public Color LightColor { get; private set; }
    public Color AmbientColor { get; private set; }

    /// <summary>How many static batches the last build had to merge again.</summary>
    public int StaticRebuilds { get; private set; }

    /// <summary>Collects and sorts this frame's drawing for <paramref name="engine"/>'s scene.</summary>
    public void Build(GameEngine engine)
    {
        cameras.Clear(); meshes.Clear(); sprites.Clear(); particles.Clear(); lines.Clear(); trails.Clear(); batches.Clear();
        light = null;
        var roots = engine.Objects.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], null);

        var settings = RenderSettings.Of(engine);
        AmbientColor = settings.AmbientColor;
        if (light != null)
        {
            LightDirection = Vector3.Normalize(light.Transform.Forward);
            LightColor = (light.Color * light.Intensity).WithAlpha(1f);
        }
        else
        {
            LightDirection = Vector3.Normalize(settings.FallbackLightDirection);
            LightColor = settings.FallbackLightColor;
        }

        // Stable order by depth: insertion sort (few cameras) keeps scene order for equal depths.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && ByDepth(cameras[j], c) > 0) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }

        passes.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            if (pool.Count <= i) pool.Add(new CameraPass());
            var pass = pool[i];
            Setup(pass, cameras[i]);
            passes.Add(pass);
        }
        // Levels of detail of the merged members follow the cameras, so the batches are checked once these are known.
        int rebuilt = 0;
        for (int i = 0; i < batches.Count; i++) if (batches[i].Refresh(passes)) rebuilt++;
        StaticRebuilds = rebuilt;
        for (int i = 0; i < passes.Count; i++) Fill(passes[i]);
    }

    void Walk(GameObject obj, StaticBatch? batch)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is StaticBatch sb && sb.IsActiveAndEnabled)
            {
                batch = sb;
                sb.Seen.Clear();
                batches.Add(sb);
                break;
            }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case MeshRenderer mr when mr.Mesh != null && mr.SharedMaterial != null:
                    if (mr.IsStatic && batch != null) batch.Seen.Add(mr); else meshes.Add(mr);
                    break;
                case SpriteRenderer sr when sr.Sprite != null: sprites.Add(sr); break;
                case ParticleSystem ps: particles.Add(ps); break;
                case LineRenderer lr when lr.PositionCount >= 2: lines.Add(lr); break;
                case TrailRenderer tr: trails.Add(tr); break;
                case Camera cam: cameras.Add(cam); break;
                case Light l when light == null: light = l; break;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, batch);
    }

    static void Setup(CameraPass pass, Camera cam)
    {
        pass.Reset();
        var rect = cam.PixelRect;
        pass.Camera = cam;
        pass.PixelRect = rect;
        pass.ClearBackground = cam.ClearBackground;
        pass.BackgroundColor = cam.BackgroundColor;
        var rot = cam.Transform.Rotation;
        pass.Position = cam.Transform.Position;
        pass.Right = Vector3.Transform(Vector3.UnitX, rot);
        pass.Up = Vector3.Transform(Vector3.UnitY, rot);
        pass.Forward = Vector3.Transform(Vector3.UnitZ, rot);
        var view = cam.WorldToCameraMatrix;
        pass.View = view;
        float aspect = rect.Height > 0 ? rect.Width / rect.Height : 1f;
        pass.Projection = CameraPass.ProjectionFor(cam, aspect);
        pass.Orthographic = cam.Orthographic;
        pass.NearClip = cam.NearClip;
        pass.CullingMask = cam.CullingMask;
        pass.PixelScale = cam.Orthographic
            ? rect.Height / (2f * MathF.Max(cam.OrthographicSize, 1e-6f))
            : rect.Height / (2f * MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad));
    }

    void Fill(CameraPass pass)
    {
        var cam = pass.Camera;
        var rect = pass.PixelRect;
        var view = pass.View;
        float aspect = rect.Height > 0 ? rect.Width / rect.Height : 1f;
        var frustum = new Frustum(cam, aspect);
        int mask = pass.CullingMask;

        int order = 0;
        for (int i = 0; i < meshes.Count; i++)
        {
            var mr = meshes[i];
            if ((mask & (1 << (mr.GameObject.Layer & 31))) == 0) continue;
            var world = mr.Transform.LocalToWorldMatrix;
            var bounds = mr.Mesh!.Bounds.Transformed(world);
            var centre = Vector3.Transform(bounds.Center, view);
            float radius = bounds.Extents.Length();
            if (!frustum.Sees(centre, radius)) continue;
            var material = mr.SharedMaterial!;
            var mesh = MeshLod.Pick(mr.Mesh, world, pass.PixelsPerUnitAt(centre.Z - radius));
            var draw = new MeshDraw { Renderer = mr, Mesh = mesh, Material = material, World = world, Depth = centre.Z, Order = order++ };
            (material.Transparent ? pass.Transparent : pass.Opaque).Add(draw);
        }
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            var parts = batch.Parts;
            if (parts.Count == 0) continue;
            var world = batch.Transform.LocalToWorldMatrix;
            for (int i = 0; i < parts.Count; i++)
            {
                var part = parts[i];
                if ((mask & (1 << (part.Layer & 31))) == 0) continue;
                var bounds = part.Mesh.Bounds.Transformed(world);
                var centre = Vector3.Transform(bounds.Center, view);
                if (!frustum.Sees(centre, bounds.Extents.Length())) continue;
                var draw = new MeshDraw { Renderer = part.First, Mesh = part.Mesh, Material = part.Material, World = world, Depth = centre.Z, Order = order++, Group = 1 };
                (part.Material.Transparent ? pass.Transparent : pass.Opaque).Add(draw);
            }
        }
        // Near opaque meshes first: what they hide fails the depth test before it is shaded (the table under a tray).
        // Moving meshes come before the static parts, which mostly lie behind them (dice on a tray, a ball on a board):
        // a die passing a tray part in depth then never changes the static parts' place in the list, so a frame
        // that redraws around the dice does not count the whole floor as changed.
        CollectionsMarshal.AsSpan(pass.Opaque).Sort(FrontToBack);
        CollectionsMarshal.AsSpan(pass.Transparent).Sort(BackToFront);

        for (int i = 0; i < sprites.Count; i++)
        {
            var sr = sprites[i];
            if ((mask & (1 << (sr.GameObject.Layer & 31))) == 0) continue;
            var draw = MakeSprite(sr, order++);
            var mid = (draw.P0 + draw.P2) * 0.5f;
            var centre = Vector3.Transform(mid, view);
            if (!frustum.Sees(centre, (draw.P2 - draw.P0).Length() * 0.5f)) continue;
            draw.Depth = centre.Z;
            pass.Sprites.Add(draw);
        }
        CollectionsMarshal.AsSpan(pass.Sprites).Sort(SpriteOrder);

        for (int i = 0; i < particles.Count; i++)
        {
            var ps = particles[i];
            if ((mask & (1 << (ps.GameObject.Layer & 31))) == 0 || ps.Live.Count == 0) continue;
            pass.Particles.Add(ps);
        }
        for (int i = 0; i < lines.Count; i++)
            if ((mask & (1 << (lines[i].GameObject.Layer & 31))) != 0) pass.Lines.Add(lines[i]);
        for (int i = 0; i < trails.Count; i++)
            if ((mask & (1 << (trails[i].GameObject.Layer & 31))) != 0 && trails[i].PointCount > 0) pass.Trails.Add(trails[i]);
    }

    /// <summary>The world quad of a sprite: its rectangle in the object's xy plane around the pivot.</summary>
    public static SpriteDraw MakeSprite(SpriteRenderer sr, int order = 0)
    {
        var sprite = sr.Sprite!;
        var size = sprite.WorldSize;
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        var m = sr.Transform.LocalToWorldMatrix;
        var uv = sprite.UV;
        float u0 = uv.XMin, u1 = uv.XMax, v0 = uv.YMin, v1 = uv.YMax;
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (v0, v1) = (v1, v0);
        return new SpriteDraw
        {
            Renderer = sr, Texture = sprite.Texture, Color = sr.Color, SortingOrder = sr.SortingOrder, Order = order,
            P0 = Vector3.Transform(new Vector3(x0, y0, 0), m), P1 = Vector3.Transform(new Vector3(x1, y0, 0), m),
            P2 = Vector3.Transform(new Vector3(x1, y1, 0), m), P3 = Vector3.Transform(new Vector3(x0, y1, 0), m),
            UV0 = new(u0, v0), UV1 = new(u1, v0), UV2 = new(u1, v1), UV3 = new(u0, v1),
        };
    }

    /// <summary>The camera's view volume in camera space, tested against bounding spheres.</summary>
    readonly struct Frustum
    {
        readonly bool ortho;
        readonly float near, far, tanX, tanY, halfW, halfH, secX, secY;

        public Frustum(Camera cam, float aspect)
        {
            ortho = cam.Orthographic;
            near = cam.NearClip; far = cam.FarClip;
            tanY = MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
            tanX = tanY * aspect;
            secX = MathF.Sqrt(1 + tanX * tanX); secY = MathF.Sqrt(1 + tanY * tanY);
            halfH = cam.OrthographicSize; halfW = halfH * aspect;
        }

        public bool Sees(Vector3 c, float r)
        {
            if (c.Z + r < near || c.Z - r > far) return false;
            if (ortho) return MathF.Abs(c.X) - r <= halfW && MathF.Abs(c.Y) - r <= halfH;
            // Distance from the side planes: (|x| - tan·z) / sec must not exceed the radius.
            return (MathF.Abs(c.X) - tanX * c.Z) / secX <= r && (MathF.Abs(c.Y) - tanY * c.Z) / secY <= r;
        }
    }
}
