using System.Numerics;

namespace Fidgetorium.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in canvas units.</summary>
public struct Padding
{
    public float Left, Right, Top, Bottom;
    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
}

/// <summary>
/// Arranges the active children of its object (those with a rectangle) every layout pass. Children are
/// anchored at the group's top-left corner and placed from there; with <see cref="FitHeight"/> the group
/// grows or shrinks its own height to its content (scroll view content).
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    public Padding Padding { get; set; }
    /// <summary>Where the block of children sits when it is smaller than the rectangle.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Sets the group's own height to the content's height (padding included).</summary>
    public bool FitHeight { get; set; }

    internal abstract void Arrange();

    /// <summary>Places a child so its rectangle's top-left corner lands at (x, −y) from the group's top-left.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        var tl = new Vector2(0f, 1f);
        child.AnchorMin = tl;
        child.AnchorMax = tl;
        child.SizeDelta = size;
        var p = child.Pivot;
        child.AnchoredPosition = new Vector2(x + p.X * size.X, -y - (1f - p.Y) * size.Y);
    }

    protected void FitTo(float contentHeight)
    {
        if (!FitHeight) return;
        var rt = RectTransform;
        float h = contentHeight + Padding.Top + Padding.Bottom;
        if (MathF.Abs(rt.Size.Y - h) > 1e-4f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
    }

    /// <summary>0, 0.5 or 1 across, from the alignment's column.</summary>
    protected float AlignX => ((int)ChildAlignment % 3) * 0.5f;
    /// <summary>0, 0.5 or 1 down, from the alignment's row.</summary>
    protected float AlignY => ((int)ChildAlignment / 3) * 0.5f;

    protected static RectTransform? LaidOutChild(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || !go.IsAlive) return null;
        return go.GetComponent<RectTransform>();
    }
}
