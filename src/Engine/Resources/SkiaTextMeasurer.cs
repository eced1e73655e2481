using SkiaSharp;

namespace Fidgetorium.Engine.Resources;

/// <summary>
/// Measures text with a font file through SkiaSharp. Each character's advance is read once at a large
/// reference size and cached, so a width is the plain sum of advances scaled to the size (the way the
/// renderer lays out glyphs: no kerning, no shaping). Characters the font lacks measure as its
/// missing-glyph box. Not thread-safe: measure on the main thread.
/// </summary>
public sealed class SkiaTextMeasurer : ITextMeasurer, IDisposable
{
    const float ReferenceSize = 1000f;

    readonly SKTypeface typeface;
    readonly SKFont font;
    readonly Dictionary<char, float> advances = new();
    readonly float lineSpacing, ascent, descent;

    public SkiaTextMeasurer(string fontFile)
    {
        if (!File.Exists(fontFile)) throw new FileNotFoundException("font file not found", fontFile);
        typeface = SKTypeface.FromFile(fontFile) ?? throw new FormatException($"{fontFile}: not a font Skia can read");
        font = new SKFont(typeface, ReferenceSize) { LinearMetrics = true, Subpixel = true, Hinting = SKFontHinting.None };
        font.GetFontMetrics(out var m);
        ascent = -m.Ascent / ReferenceSize;
        descent = m.Descent / ReferenceSize;
        lineSpacing = font.Spacing / ReferenceSize;
        FontFile = fontFile;
        FamilyName = typeface.FamilyName;
    }

    public string FontFile { get; }
    public string FamilyName { get; }

    /// <summary>Height above the baseline per pixel of font size.</summary>
    public float Ascent => ascent;
    /// <summary>Depth below the baseline per pixel of font size.</summary>
    public float Descent => descent;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSizePx)
    {
        float em = 0f;
        for (int i = 0; i < text.Length; i++) em += Advance(text[i]);
        return em * fontSizePx;
    }

    public float LineHeight(float fontSizePx) => lineSpacing * fontSizePx;

    /// <summary>True when the font has a glyph for every character of <paramref name="text"/>.</summary>
    public bool HasGlyphs(string text) => font.ContainsGlyphs(text);

    float Advance(char c)
    {
        if (advances.TryGetValue(c, out var a)) return a;
        // One allocation per new character, then cached.
        var widths = font.GetGlyphWidths(c.ToString());
        a = widths.Length > 0 ? widths[0] / ReferenceSize : 0f;
        advances[c] = a;
        return a;
    }

    public void Dispose()
    {
        font.Dispose();
        typeface.Dispose();
    }
}
