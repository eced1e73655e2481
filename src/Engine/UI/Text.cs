using System.Numerics;

namespace Fidgetorium.Engine.UI;

/// <summary>
/// A label: lines laid out with the engine's text measurer, wrapped to the rectangle's width, aligned in the
/// rectangle, with overflow visible. <see cref="FontSize"/> is in canvas units; it is drawn at
/// FontSize × the world scale in pixels. Layout is cached until the text, size or width changes.
/// </summary>
public sealed class Text : Graphic
{
    readonly TextLayout layout = new(), unwrapped = new();
    // What each cached layout was built for.
    string? builtText, builtTextUnwrapped;
    float builtSize = -1, builtWidth = -1, builtScale = -1, builtSizeU = -1, builtScaleU = -1;
    ITextMeasurer? builtMeasurer, builtMeasurerU;

    string text = "";

    /// <summary>The shown string (null reads as empty).</summary>
    public string Value { get => text; set => text = value ?? ""; }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 14f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Wraps lines at the rectangle's width; when false only newlines break.</summary>
    public bool WordWrap { get; set; } = true;
    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Drawn around the glyphs, in the same pass as them, when its alpha is above zero.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    /// <summary>Outline width in canvas units: about as much as copies of the glyphs moved this far diagonally would show.</summary>
    public float OutlineWidth { get; set; } = 1.5f;
    /// <summary>Drawn under the glyphs at <see cref="ShadowOffset"/> when its alpha is above zero.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    /// <summary>Shadow offset in canvas units (x right, y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>Width of the widest line without wrapping, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            float scale = MeasureScale;
            EnsureUnwrapped(scale);
            return unwrapped.MaxWidth / scale;
        }
    }

    /// <summary>Height of all lines as wrapped at the current width, in canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            float scale = MeasureScale;
            EnsureLayout(scale);
            return layout.Count * LineHeightUnits(scale);
        }
    }

    /// <summary>Number of lines as currently laid out.</summary>
    public int LineCount { get { EnsureLayout(MeasureScale); return layout.Count; } }

    internal override void Populate(CanvasDrawList list, float alpha)
    {
        float scale = MeasureScale;
        EnsureLayout(scale);
        if (layout.Count == 0) return;

        var rt = RectTransform;
        var r = rt.Rect;
        var m = Transform.LocalToWorldMatrix;
        var ls = Transform.LossyScale;
        float pxSize = FontSize * MathF.Abs(ls.Y);
        if (pxSize <= 0) return;
        float lineH = LineHeightUnits(scale);
        float total = layout.Count * lineH;
        int a = (int)Alignment;
        int row = a / 3, col = a % 3;
        float top = row == 0 ? r.YMax : row == 1 ? r.Center.Y + total * 0.5f : r.YMin + total;

        var main = DrawColor(alpha);
        var shadow = ShadowColor; shadow.A *= alpha * TintColor.A;
        var outline = OutlineColor; outline.A *= alpha * TintColor.A;
        float outlinePx = OutlineWidth * MathF.Abs(ls.Y);

        for (int i = 0; i < layout.Count; i++)
        {
            string line = layout.Line(i);
            if (line.Length == 0) continue;
            float w = layout.Width(i) / scale;
            float x = col == 0 ? r.XMin : col == 1 ? r.Center.X - w * 0.5f : r.XMax - w;
            float y = top - i * lineH;
            if (shadow.A > 0) list.AddText(line, P(m, x + ShadowOffset.X, y + ShadowOffset.Y), pxSize, shadow);
            if (outline.A > 0 && outlinePx > 0) list.AddText(line, P(m, x, y), pxSize, main, outline, outlinePx);
            else list.AddText(line, P(m, x, y), pxSize, main);
        }
    }

    /// <summary>Pixels per canvas unit used for measuring (the canvas scale), so layout matches what is drawn.</summary>
    float MeasureScale
    {
        get
        {
            float s = GameObject.Engine.Screen.CanvasScale;
            return s > 0 ? s : 1f;
        }
    }

    float LineHeightUnits(float scale) =>
        GameObject.Engine.Resources.TextMeasurer.LineHeight(FontSize * scale) / scale * LineSpacing;

    void EnsureLayout(float scale)
    {
        var measurer = GameObject.Engine.Resources.TextMeasurer;
        float width = WordWrap ? RectTransform.Rect.Width : -1f;
        if (string.Equals(builtText, text, StringComparison.Ordinal) && builtSize == FontSize && builtWidth == width && builtScale == scale
            && ReferenceEquals(builtMeasurer, measurer)) return;
        layout.Build(text, measurer, FontSize * scale, width > 0 ? width * scale : -1f);
        builtText = text; builtSize = FontSize; builtWidth = width; builtScale = scale; builtMeasurer = measurer;
    }

    void EnsureUnwrapped(float scale)
    {
        var measurer = GameObject.Engine.Resources.TextMeasurer;
        if (string.Equals(builtTextUnwrapped, text, StringComparison.Ordinal) && builtSizeU == FontSize && builtScaleU == scale
            && ReferenceEquals(builtMeasurerU, measurer)) return;
        unwrapped.Build(text, measurer, FontSize * scale, -1f);
        builtTextUnwrapped = text; builtSizeU = FontSize; builtScaleU = scale; builtMeasurerU = measurer;
    }
}
