using System.Numerics;

namespace Fidgetorium.Game.Games.FaceKneading;

/// <summary>
/// The stretched skin between the face and its nose: a strip from <see cref="root"/> to <see cref="tip"/> that gets
/// thinner in the middle the longer it is pulled, like dough. Its mesh is dynamic: only the vertices change, in place.
/// </summary>
public sealed class FaceBand : Component
{
    public const int Segments = 14;
    /// <summary>Width at the face, at the nose, and the narrowest a long pull makes the middle.</summary>
    public float rootWidth = 1.15f, tipWidth = 0.85f, thinnest = 0.3f;
    /// <summary>How quickly the middle thins per unit of length.</summary>
    public float thinning = 0.3f;
    public Transform? root, tip;
    public Mesh? mesh;
    MeshRenderer? view;
    Vector3 lastRoot, lastTip = new(float.NaN, 0, 0);

    public static Mesh Build()
    {
        int n = (Segments + 1) * 2;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var uv = new Vector2[n];
        var tris = new int[Segments * 6];
        for (int i = 0; i <= Segments; i++)
        {
            float u = i / (float)Segments;
            uv[2 * i] = new Vector2(u, 0f);
            uv[2 * i + 1] = new Vector2(u, 1f);
            normals[2 * i] = normals[2 * i + 1] = -Vector3.UnitZ;
        }
        for (int i = 0; i < Segments; i++)
        {
            int a = 2 * i, t = 6 * i;
            tris[t] = a; tris[t + 1] = a + 2; tris[t + 2] = a + 1;
            tris[t + 3] = a + 1; tris[t + 4] = a + 2; tris[t + 5] = a + 3;
        }
        var mesh = new Mesh("face_band") { Dynamic = true };
        mesh.Set(positions, normals, uv, tris);
        return mesh;
    }

    protected override void Awake() => view = GetComponent<MeshRenderer>();

    protected override void LateUpdate()
    {
        if (root == null || tip == null || mesh == null) return;
        var a = Transform.InverseTransformPoint(root.Position);
        var b = Transform.InverseTransformPoint(tip.Position);
        if (a == lastRoot && b == lastTip) return;
        lastRoot = a;
        lastTip = b;
        var along = new Vector2(b.X - a.X, b.Y - a.Y);
        float length = along.Length();
        bool shown = length > 0.05f;
        if (view != null && view.Enabled != shown) view.Enabled = shown;
        if (!shown) return;
        var dir = along / length;
        var side = new Vector3(-dir.Y, dir.X, 0f);
        float waist = MathF.Max(thinnest, MathF.Min(rootWidth, tipWidth) / (1f + thinning * length));
        var v = mesh.Vertices;
        for (int i = 0; i <= Segments; i++)
        {
            float t = i / (float)Segments;
            float ends = rootWidth + (tipWidth - rootWidth) * t;
            // Full width at both ends, the waist in the middle (a smooth bell between them).
            float pinch = MathF.Sin(MathF.PI * t);
            float w = ends + (waist - ends) * pinch * pinch;
            var centre = Vector3.Lerp(a, b, t);
            v[2 * i] = centre - side * (w * 0.5f);
            v[2 * i + 1] = centre + side * (w * 0.5f);
        }
        mesh.MarkVerticesChanged(recalculateNormals: false);
    }
}
