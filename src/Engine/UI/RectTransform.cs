using System.Numerics;

namespace Fidgetorium.Engine.UI;

/// <summary>
/// The rectangle of an interface object, laid over its <see cref="Transform"/>.
/// <para>
/// Model: the object's <see cref="Transform.LocalPosition"/> (x, y) is where its pivot sits, in the parent
/// rectangle's local space, whose origin is the parent's pivot. Under a screen-space canvas, world space is
/// screen pixels (the canvas root sits at the screen centre, scaled by <see cref="Screen.CanvasScale"/>),
/// so <see cref="Transform.Position"/> of a UI object is its pivot in screen pixels.
/// </para>
/// <para>
/// <see cref="AnchoredPosition"/> is the pivot relative to the anchor reference point (the anchors'
/// rectangle interpolated at the pivot). It is kept when the parent rectangle changes size (a screen
/// resize) or when anchors and pivot change, by shifting the local position; moving the transform
/// directly simply moves the rectangle.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f), sizeDelta = new(100f, 100f);
    // The anchor reference point the current local position was last measured against.
    Vector2 appliedRef, syncedLocal;
    Transform? appliedParent;
    bool synced;
    internal Canvas? canvasOwner;

    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>Lower-left anchor in 0..1 of the parent rectangle.</summary>
    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin == value) return; Sync(); anchorMin = value; Sync(); } }
    /// <summary>Upper-right anchor in 0..1 of the parent rectangle.</summary>
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax == value) return; Sync(); anchorMax = value; Sync(); } }
    /// <summary>Normalized point of the rectangle that sits at the transform's position (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get => pivot; set { if (pivot == value) return; Sync(); pivot = value; Sync(); } }
    /// <summary>Size minus the anchors' span of the parent (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta == value) return; Sync(); sizeDelta = value; Sync(); } }

    /// <summary>Pivot position relative to the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return Xy(Transform.LocalPosition) - appliedRef; }
        set
        {
            Sync();
            var lp = Transform.LocalPosition;
            var want = appliedRef + value;
            if (Xy(lp) == want) return;
            Transform.LocalPosition = new Vector3(want.X, want.Y, lp.Z);
            syncedLocal = want;
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor (stretch layouts).</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            var sd = sizeDelta - d;
            var ap = AnchoredPosition + d * (Vector2.One - pivot);
            SizeDelta = sd; AnchoredPosition = ap;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor (stretch layouts).</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            var sd = sizeDelta + d;
            var ap = AnchoredPosition + d * pivot;
            SizeDelta = sd; AnchoredPosition = ap;
        }
    }

    /// <summary>Current size in local units (the canvas size for a canvas root).</summary>
    public Vector2 Size
    {
        get
        {
            if (canvasOwner != null && canvasOwner.IsRootCanvas) return canvasOwner.Size;
            return ParentSize * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = ParentSize;
        var sd = sizeDelta;
        int i = (int)axis;
        if (i == 0) sd.X = size - ps.X * (anchorMax.X - anchorMin.X);
        else sd.Y = size - ps.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>Sets both sides of the size, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var ps = ParentSize;
        SizeDelta = size - ps * (anchorMax - anchorMin);
    }

    /// <summary>The pivot in screen pixels (world space of a screen-space canvas).</summary>
    public Vector2 ScreenPosition { get => Xy(Transform.Position); set => SetScreenPosition(value); }

    /// <summary>Moves the rectangle so that its pivot lands on <paramref name="screenPx"/> (origin bottom-left).</summary>
    public void SetScreenPosition(Vector2 screenPx)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(screenPx.X, screenPx.Y, p.Z);
    }

    /// <summary>
    /// Fills four world corners (screen pixels under a screen-space canvas) in the order bottom-left,
    /// top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle on screen, in pixels.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// Converts a screen point to this rectangle's local space (pivot at the origin), looking along +z
    /// through the screen onto the rectangle's plane. False when the rectangle is seen edge-on.
    /// </summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv)) { local = default; return false; }
        var o = Vector3.Transform(new Vector3(screenPoint.X, screenPoint.Y, 0), inv);
        var d = Vector3.TransformNormal(Vector3.UnitZ, inv);
        if (MathF.Abs(d.Z) < 1e-9f) { local = default; return false; }
        float t = -o.Z / d.Z;
        local = new Vector2(o.X + d.X * t, o.Y + d.Y * t);
        return true;
    }

    /// <summary>True when the screen point falls inside the rectangle (edges included).</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (!ScreenToLocal(screenPoint, out var p)) return false;
        var r = Rect;
        return p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
    }

    /// <summary>Local point of this rectangle → screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local) => Xy(Transform.TransformPoint(new Vector3(local, 0)));

    // ---------------------------------------------------------------- plumbing

    Vector2 ParentSize
    {
        get
        {
            var p = Transform.Parent;
            var prt = p?.GameObject.GetComponent<RectTransform>();
            return prt?.Size ?? Vector2.Zero;
        }
    }

    Vector2 ComputeAnchorReference()
    {
        var p = Transform.Parent;
        var prt = p?.GameObject.GetComponent<RectTransform>();
        if (prt == null) return Vector2.Zero;
        var pr = prt.Rect;
        var amin = pr.Min + pr.Size * anchorMin;
        var amax = pr.Min + pr.Size * anchorMax;
        return amin + (amax - amin) * pivot;
    }

    /// <summary>
    /// Re-measures the anchor reference point. When it moved (parent resized, anchors or pivot changed,
    /// or re-parented keeping the local position) the local position follows, keeping the anchored
    /// position. A re-parent that changed the local position (one that kept the world pose) is taken as is.
    /// </summary>
    internal void Sync()
    {
        if (canvasOwner != null && canvasOwner.IsRootCanvas) return;
        var parent = Transform.Parent;
        var r = ComputeAnchorReference();
        var lp = Transform.LocalPosition;
        if (synced && r != appliedRef)
        {
            bool keptWorld = parent != appliedParent && Xy(lp) != syncedLocal;
            if (!keptWorld)
            {
                var shifted = Xy(lp) + (r - appliedRef);
                lp = new Vector3(shifted.X, shifted.Y, lp.Z);
                Transform.LocalPosition = lp;
            }
        }
        synced = true;
        appliedRef = r;
        appliedParent = parent;
        syncedLocal = Xy(lp);
    }

    protected internal override void Awake() => Sync();

    static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
