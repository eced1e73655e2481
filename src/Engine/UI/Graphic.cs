using System.Numerics;

namespace Fidgetorium.Engine.UI;

/// <summary>
/// Something the interface draws in its rectangle: a picture or a text. Graphics with
/// <see cref="RaycastTarget"/> set are what the pointer hits.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    Color tint = Color.White;

    /// <summary>Base colour, multiplied into the picture or text.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When false, the pointer passes through this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Extra multiplier set by buttons and sliders for their state tint (white when untinted).</summary>
    public Color TintColor { get => tint; set => tint = value; }

    /// <summary>Emits this graphic's drawing commands in screen pixels; <paramref name="alpha"/> is the groups' alpha.</summary>
    internal abstract void Populate(CanvasDrawList list, float alpha);

    /// <summary>The colour drawn this frame: colour × tint × group alpha.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = Color * tint;
        c.A *= alpha;
        return c;
    }

    /// <summary>Emits a quad for a local rectangle, through the transform (rotation and scale included).</summary>
    protected void EmitQuad(CanvasDrawList list, in Matrix4x4 m, Rect local, Texture2D? texture, Rect uv, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        list.AddQuad(
            P(m, local.XMin, local.YMin), P(m, local.XMax, local.YMin),
            P(m, local.XMax, local.YMax), P(m, local.XMin, local.YMax),
            texture, uv, color);
    }

    protected static Vector2 P(in Matrix4x4 m, float x, float y)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(v.X, v.Y);
    }

    internal static readonly Rect FullUV = new(0, 0, 1, 1);
}
