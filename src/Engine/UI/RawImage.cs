namespace Fidgetorium.Engine.UI;

/// <summary>A texture drawn in the rectangle through a UV window (CPU-editable masks, generated pictures).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }
    /// <summary>Part of the texture shown, in normalized coordinates (v up).</summary>
    public Rect UVRect { get; set; } = new(0, 0, 1, 1);

    internal override void Populate(CanvasDrawList list, float alpha) =>
        EmitQuad(list, Transform.LocalToWorldMatrix, RectTransform.Rect, Texture, UVRect, DrawColor(alpha));
}
