using System.Numerics;

namespace Fidgetorium.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> (a direct child of the viewport) inside <see cref="Viewport"/> (this
/// object when unset) by dragging and by the mouse wheel, clamped so the content always covers the viewport
/// (content smaller than the viewport sits by its pivot). After a drag the content glides on with
/// <see cref="Inertia"/>, slowing by <see cref="DecelerationRate"/> per second. The viewport clips its
/// children (a <see cref="RectMask2D"/> is added to it when it has no mask).
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 pointerStartLocal, contentStart, prevPosition;
    bool dragging;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;
    /// <summary>Gliding speed in viewport units per second.</summary>
    public Vector2 Velocity { get; set; }
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging => dragging;
    RectTransform ViewRect => Viewport ?? RectTransform;

    protected internal override void Start()
    {
        var vp = ViewRect.GameObject;
        if (vp.GetComponent<RectMask2D>() == null && vp.GetComponent<Mask>() == null) vp.AddComponent<RectMask2D>();
        if (Content != null) prevPosition = Content.AnchoredPosition;
    }

    protected internal override void OnDisable() { dragging = false; Velocity = Vector2.Zero; }

    public void OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        ViewRect.ScreenToLocal(e.PressPosition, out pointerStartLocal);
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content == null || !IsActiveAndEnabled) return;
        if (!ViewRect.ScreenToLocal(e.Position, out var local)) return;
        var pos = contentStart + (local - pointerStartLocal);
        MoveTo(pos);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        var d = e.ScrollDelta;
        // A plain wheel scrolls whichever way the view can move.
        if (Vertical && !Horizontal) d = new Vector2(0, d.Y != 0 ? d.Y : d.X);
        else if (Horizontal && !Vertical) d = new Vector2(d.X != 0 ? d.X : d.Y, 0);
        // Wheel away from the user shows what lies above: the content moves down.
        MoveTo(Content.AnchoredPosition + new Vector2(-d.X, -d.Y) * ScrollSensitivity);
    }

    /// <summary>Sets the content's anchored position, restricted to the scroll axes and clamped to the bounds.</summary>
    public void MoveTo(Vector2 anchoredPosition)
    {
        if (Content == null) return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) anchoredPosition.X = cur.X;
        if (!Vertical) anchoredPosition.Y = cur.Y;
        Content.AnchoredPosition = anchoredPosition;
        var off = ClampOffset();
        if (off != Vector2.Zero) Content.AnchoredPosition = anchoredPosition + off;
        if (Content.AnchoredPosition != cur) OnValueChanged.Invoke(NormalizedPosition);
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Engine.Time.UnscaledDeltaTime;
        var pos = Content.AnchoredPosition;
        if (!dragging)
        {
            var v = Velocity;
            if (Inertia && v != Vector2.Zero && dt > 0)
            {
                float keep = MathF.Pow(DecelerationRate, dt);
                v *= keep;
                if (MathF.Abs(v.X) < 1f) v.X = 0;
                if (MathF.Abs(v.Y) < 1f) v.Y = 0;
                pos += v * dt;
                MoveTo(pos);
                var after = Content.AnchoredPosition;
                // Stop gliding on an axis that hit its bound.
                if (MathF.Abs(after.X - pos.X) > 1e-3f) v.X = 0;
                if (MathF.Abs(after.Y - pos.Y) > 1e-3f) v.Y = 0;
                Velocity = v;
            }
            else
            {
                Velocity = Vector2.Zero;
                var off = ClampOffset();
                if (off != Vector2.Zero) MoveTo(pos);
            }
        }
        else if (Inertia && dt > 0)
        {
            var fresh = (pos - prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        prevPosition = Content.AnchoredPosition;
    }

    /// <summary>0..1 along each axis: x 0 = left end shown, y 0 = bottom end shown.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            ContentBounds(out var cMin, out var cMax, out var vMin, out var vMax);
            return new Vector2(Norm(cMin.X, cMax.X, vMin.X, vMax.X), Norm(cMin.Y, cMax.Y, vMin.Y, vMax.Y));
        }
        set
        {
            if (Content == null) return;
            ContentBounds(out var cMin, out var cMax, out var vMin, out var vMax);
            var pos = Content.AnchoredPosition;
            float hiddenX = (cMax.X - cMin.X) - (vMax.X - vMin.X), hiddenY = (cMax.Y - cMin.Y) - (vMax.Y - vMin.Y);
            if (hiddenX > 0) pos.X += (vMin.X - value.X * hiddenX) - cMin.X;
            if (hiddenY > 0) pos.Y += (vMin.Y - value.Y * hiddenY) - cMin.Y;
            MoveTo(pos);
        }
    }

    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set => NormalizedPosition = new Vector2(NormalizedPosition.X, value); }
    public float HorizontalNormalizedPosition { get => NormalizedPosition.X; set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y); }

    static float Norm(float cMin, float cMax, float vMin, float vMax)
    {
        float hidden = (cMax - cMin) - (vMax - vMin);
        return hidden <= 0 ? 0f : Mathf.Clamp01((vMin - cMin) / hidden);
    }

    /// <summary>How far the content must move to cover the viewport (zero when it already does).</summary>
    Vector2 ClampOffset()
    {
        ContentBounds(out var cMin, out var cMax, out var vMin, out var vMax);
        var pivot = Content!.Pivot;
        return new Vector2(Horizontal ? Axis(cMin.X, cMax.X, vMin.X, vMax.X, pivot.X) : 0f,
                           Vertical ? Axis(cMin.Y, cMax.Y, vMin.Y, vMax.Y, pivot.Y) : 0f);
    }

    static float Axis(float cMin, float cMax, float vMin, float vMax, float pivot)
    {
        float spare = (vMax - vMin) - (cMax - cMin);
        if (spare > 0)
        {
            // Content smaller than the view: it sits where its pivot says (top pivot: at the top).
            cMin -= spare * pivot;
            cMax += spare * (1 - pivot);
        }
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    /// <summary>Content and viewport rectangles in the viewport's local space.</summary>
    void ContentBounds(out Vector2 cMin, out Vector2 cMax, out Vector2 vMin, out Vector2 vMax)
    {
        var view = ViewRect;
        var vr = view.Rect;
        vMin = vr.Min; vMax = vr.Max;
        if (Content == null) { cMin = vMin; cMax = vMax; return; }
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var inv = view.Transform.WorldToLocalMatrix;
        cMin = new Vector2(float.MaxValue); cMax = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], inv);
            cMin = Vector2.Min(cMin, new Vector2(p.X, p.Y));
            cMax = Vector2.Max(cMax, new Vector2(p.X, p.Y));
        }
    }
}
