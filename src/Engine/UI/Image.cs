using System.Numerics;

namespace Fidgetorium.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A sprite drawn in the rectangle: stretched (<see cref="ImageType.Simple"/>), nine-sliced by the
/// sprite's border (<see cref="ImageType.Sliced"/>) or cut to a fill amount (<see cref="ImageType.Filled"/>).
/// Without a sprite it draws a plain rectangle of its colour.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Canvas units per sprite pixel at 100 pixels per unit (the reference the sprites are cut for).</summary>
    public const float ReferencePixelsPerUnit = 100f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>Keeps the sprite's aspect inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0 fills from the left (bottom); 1 from the right (top).</summary>
    public int FillOrigin { get; set; }
    /// <summary>
    /// Sliced images only: draws the middle slice too. Frames and outlines whose middle is empty turn it off, so the
    /// pixels inside them are not shaded at all.
    /// </summary>
    public bool FillCenter { get; set; } = true;
    float fillAmount = 1f;
    public float FillAmount { get => fillAmount; set => fillAmount = Mathf.Clamp01(value); }

    /// <summary>Sizes the rectangle to the sprite's pixels at the reference pixels per unit.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        RectTransform.SetSize(Sprite.Rect.Size * (ReferencePixelsPerUnit / Sprite.PixelsPerUnit));
    }

    internal override void Populate(CanvasDrawList list, float alpha)
    {
        var rt = RectTransform;
        var r = rt.Rect;
        var m = Transform.LocalToWorldMatrix;
        var color = DrawColor(alpha);
        var sprite = Sprite;
        var tex = sprite?.Texture;
        var uv = sprite?.UV ?? FullUV;

        if (Type == ImageType.Sliced && sprite != null && sprite.Border != Vector4.Zero)
        {
            EmitSliced(list, m, r, sprite, color);
            return;
        }
        if (PreserveAspect && sprite != null) r = FitAspect(r, sprite.Rect.Size, rt.Pivot);
        if (Type == ImageType.Filled) Cut(ref r, ref uv);
        EmitQuad(list, m, r, tex, uv, color);
    }

    void Cut(ref Rect r, ref Rect uv)
    {
        float f = fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f, uw = uv.Width * f;
            if (FillOrigin == 1) { r.X = r.XMax - w; uv.X = uv.XMax - uw; }
            r.Width = w; uv.Width = uw;
        }
        else
        {
            float h = r.Height * f, uh = uv.Height * f;
            if (FillOrigin == 1) { r.Y = r.YMax - h; uv.Y = uv.YMax - uh; }
            r.Height = h; uv.Height = uh;
        }
    }

    static Rect FitAspect(Rect r, Vector2 spriteSize, Vector2 pivot)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float spriteAspect = spriteSize.X / spriteSize.Y, rectAspect = r.Width / r.Height;
        if (spriteAspect > rectAspect)
        {
            float h = r.Width / spriteAspect;
            r.Y += (r.Height - h) * pivot.Y;
            r.Height = h;
        }
        else
        {
            float w = r.Height * spriteAspect;
            r.X += (r.Width - w) * pivot.X;
            r.Width = w;
        }
        return r;
    }

    void EmitSliced(CanvasDrawList list, in Matrix4x4 m, Rect r, Sprite sprite, Color color)
    {
        var b = sprite.Border; // left, bottom, right, top in sprite pixels
        float k = ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        // Borders wider than the rectangle shrink together.
        if (l + ri > r.Width && l + ri > 0) { float s = r.Width / (l + ri); l *= s; ri *= s; }
        if (bo + t > r.Height && bo + t > 0) { float s = r.Height / (bo + t); bo *= s; t *= s; }

        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - ri, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bo, r.YMax - t, r.YMax };
        var tex = sprite.Texture;
        var sr = sprite.Rect;
        float tw = tex.Width, th = tex.Height;
        Span<float> us = stackalloc float[] { sr.XMin / tw, (sr.XMin + b.X) / tw, (sr.XMax - b.Z) / tw, sr.XMax / tw };
        Span<float> vs = stackalloc float[] { sr.YMin / th, (sr.YMin + b.Y) / th, (sr.YMax - b.W) / th, sr.YMax / th };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !FillCenter) continue;
                EmitQuad(list, m, Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), tex,
                    Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]), color);
            }
    }
}
