using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Fidgetorium.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace Fidgetorium.Engine.Raylib;

/// <summary>
/// A TTF font rasterised at a large base size into one atlas, holding ASCII, Latin-1 and every other
/// character met in text so far; a new character rebuilds the atlas (rare). Falls back to raylib's
/// built-in font when no file loads. Also measures text exactly as it draws it. A font size is the em
/// size in pixels (a CJK character is about one size wide); raylib sizes a font by its line height, so
/// sizes are converted with the font's own metrics.
/// <para>
/// Each atlas texel holds two values: alpha is the glyph's coverage, grey is how near the texel lies to the glyph
/// (1 inside, falling to 0 at <see cref="FieldRange"/> texels out). A small shader draws an outlined line as one
/// quad per glyph: fill from the coverage, outline from the distance, so an outline costs no extra pass.
/// </para>
/// </summary>
public sealed class FontAtlas : ITextMeasurer, IDisposable
{
    readonly HashSet<int> codepoints = new();
    readonly Dictionary<int, int> glyphIndex = new();
    readonly byte[]? fileBytes;
    float[] advances = Array.Empty<float>();
    Font font;
    bool ownsFont;
    int[] codepointBuffer = Array.Empty<int>();

    /// <param name="path">A .ttf/.otf file, or a .ttc collection (its first face is used); null for the built-in font.</param>
    public FontAtlas(string? path, int baseSize = 64)
    {
        BaseSize = baseSize;
        var prepared = TakePrepared(path, baseSize);
        if (prepared != null)
        {
            fileBytes = prepared.FileBytes;
            foreach (int cp in prepared.Codepoints) codepoints.Add(cp);
        }
        else if (path != null && File.Exists(path))
        {
            var bytes = File.ReadAllBytes(path);
            fileBytes = IsCollection(bytes) ? FirstFaceOfCollection(bytes) : bytes;
            foreach (int cp in InitialCodepoints(fileBytes)) codepoints.Add(cp);
        }
        else
        {
            foreach (int cp in InitialCodepoints(null)) codepoints.Add(cp);
        }
        if (fileBytes != null)
        {
            SourcePath = path;
            LineHeightPerEm = ReadLineHeightPerEm(fileBytes);
        }
        Reload(prepared);
    }

    /// <summary>ASCII and Latin-1, plus every character of a small font (the game ships a cut-down one): such a font
    /// goes into the atlas whole, so text never has to rebuild it; a large one grows as characters are met.</summary>
    static List<int> InitialCodepoints(byte[]? fileBytes)
    {
        var list = new List<int>();
        var seen = new HashSet<int>();
        for (int c = 32; c <= 126; c++) if (seen.Add(c)) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) if (seen.Add(c)) list.Add(c);
        if (fileBytes != null && fileBytes.Length <= SmallFontBytes)
            foreach (int cp in ReadMappedCodepoints(fileBytes)) if (cp >= 32 && seen.Add(cp)) list.Add(cp);
        return list;
    }

    /// <summary>Glyphs rasterised and packed ahead of the window, waiting for their texture.</summary>
    sealed unsafe class PreparedFont
    {
        public required string Path;
        public required int BaseSize;
        public required byte[] FileBytes;
        public required int[] Codepoints;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;
    }

    /// <summary>Empty texels around each glyph in the atlas: room for the outline's distance, and no neighbour's
    /// coverage reaches a glyph through the smaller mipmap levels.</summary>
    const int GlyphPadding = FieldRange;

    /// <summary>How far out (in atlas texels) the distance reaches: the widest outline a glyph can carry.</summary>
    public const int FieldRange = 14;

    /// <summary>Texels drawn around a glyph without an outline (raylib's own padding for TTF atlases).</summary>
    const int FillMargin = 4;

    static Task<PreparedFont?>? preparing;

    /// <summary>
    /// Starts rasterising the glyphs of <paramref name="path"/> on a background thread, so that the atlas is ready
    /// when the window opens (only the texture upload is left). The next atlas made for this path and size uses it.
    /// </summary>
    public static unsafe void Prepare(string? path, int baseSize = 64)
    {
        if (path == null || !File.Exists(path)) return;
        preparing = Task.Run(() =>
        {
            try
            {
                var bytes = File.ReadAllBytes(path);
                var face = IsCollection(bytes) ? FirstFaceOfCollection(bytes) : bytes;
                var cps = InitialCodepoints(face).ToArray();
                var p = new PreparedFont { Path = path, BaseSize = baseSize, FileBytes = face, Codepoints = cps };
                fixed (byte* data = face)
                fixed (int* cp = cps)
                {
                    p.Glyphs = LoadFontData(data, face.Length, baseSize, cp, cps.Length, FontType.Default);
                    if (p.Glyphs == null) return null;
                    Rectangle* recs = null;
                    p.Atlas = GenImageFontAtlas(p.Glyphs, &recs, cps.Length, baseSize, GlyphPadding, 0);
                    p.Recs = recs;
                    BakeOutlineField(p.Atlas);
                    // The smaller levels are made here too: making them on a software renderer takes longer than the window.
                    ImageMipmaps(ref p.Atlas);
                }
                return p;
            }
            catch (Exception) { return null; } // the atlas is then made the usual way
        });
    }

    static PreparedFont? TakePrepared(string? path, int baseSize)
    {
        var task = preparing;
        if (task == null || path == null) return null;
        preparing = null;
        // The window waits for the font it started preparing while it opened: there is nothing to draw without it.
#pragma warning disable RS0030
        var p = task.Result;
#pragma warning restore RS0030
        return p != null && p.Path == path && p.BaseSize == baseSize ? p : null;
    }

    const int SmallFontBytes = 512 * 1024;

    public int BaseSize { get; }
    /// <summary>The file in use, or null for the built-in font.</summary>
    public string? SourcePath { get; private set; }
    public int GlyphCount => font.GlyphCount;
    /// <summary>Ascent plus descent in ems: raylib's size for a one-pixel em.</summary>
    public float LineHeightPerEm { get; private set; } = 1f;
    /// <summary>How many times the atlas was built.</summary>
    public int Builds { get; private set; }
    internal Font Font => font;
    /// <summary>Whether the atlas carries the outline's distance (the built-in font does not: its outline is drawn
    /// as four moved copies).</summary>
    public bool HasOutlineField { get; private set; }

    /// <summary>Makes sure every character of <paramref name="text"/> is in the atlas.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp >= 32 && codepoints.Add(cp)) added = true;
        }
        if (added && fileBytes != null) Reload();
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSizePx)
    {
        Require(text);
        float scale = fontSizePx * LineHeightPerEm / BaseSize, w = 0;
        for (int i = 0; i < text.Length; i++) w += Advance(NextCodepoint(text, ref i)) * scale;
        return w;
    }

    public float LineHeight(float fontSizePx) => fontSizePx * LineHeightPerEm;

    /// <summary>The GL texture the glyphs are drawn from.</summary>
    public uint TextureId => font.Texture.Id;

    /// <summary>
    /// Draws one line with its top-left at <paramref name="topLeft"/> (raylib's y-down pixels), outlined in
    /// <paramref name="outline"/> when <paramref name="outlinePx"/> is above zero. The outline matches the older look
    /// of four copies moved diagonally by <paramref name="outlinePx"/>, but rounder and in the same single pass as
    /// the fill. Leaves the text shader on: call <see cref="EndText"/> before anything else is drawn.
    /// </summary>
    public void Draw(string text, Vector2 topLeft, float fontSizePx, RColor tint, RColor outline, float outlinePx)
    {
        Require(text);
        BeginText();
        bool outlined = outline.A > 0 && outlinePx > 0;
        if (outlined && !HasOutlineField)
        {
            float d = outlinePx;
            DrawLine(text, topLeft + new Vector2(-d, -d), fontSizePx, outline, default, 0);
            DrawLine(text, topLeft + new Vector2(d, -d), fontSizePx, outline, default, 0);
            DrawLine(text, topLeft + new Vector2(-d, d), fontSizePx, outline, default, 0);
            DrawLine(text, topLeft + new Vector2(d, d), fontSizePx, outline, default, 0);
            outlined = false;
        }
        DrawLine(text, topLeft, fontSizePx, tint, outline, outlined ? outlinePx * OutlineReach : 0);
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Radius of the drawn outline per pixel of <c>outlinePx</c>. Copies moved by d diagonally reach d past straight
    /// stems and d√2 past corners; a round outline of 1.12 d covers about as many pixels on this font's letters.
    /// </summary>
    public const float OutlineReach = 1.12f;

    unsafe void DrawLine(string text, Vector2 topLeft, float fontSizePx, RColor tint, RColor outline, float radiusPx)
    {
        float size = fontSizePx * LineHeightPerEm;
        float advanceScale = size / BaseSize, glyphScale = size / Math.Max(1, font.BaseSize);
        if (radiusPx > 0) UseOutlineColour(outline);
        var attr = radiusPx > 0 ? OutlineAttribute(outline, radiusPx) : FillOnly;
        // Texels around each glyph: the outline and its soft edge, or the fill's own soft edge.
        float margin = radiusPx > 0 ? Math.Clamp((radiusPx + 1.5f) / glyphScale, FillMargin, GlyphPadding) : FillMargin;
        if (!ownsFont) margin = MathF.Min(margin, font.GlyphPadding);
        float x = topLeft.X;
        int previous = -1;
        float previousX = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp > 32 && cp != 0xA0)
            {
                int g = GlyphOf(cp);
                Quad(g, x, topLeft.Y, glyphScale, margin, float.NegativeInfinity, float.PositiveInfinity, tint, attr);
                if (radiusPx > 0 && previous >= 0)
                {
                    // This glyph's outline may reach over the previous glyph's fill, which an outline never covers:
                    // draw the previous fill again where the two overlap.
                    float outlineLeft = x + (font.Glyphs[g].OffsetX - margin) * glyphScale;
                    float previousRight = previousX + (font.Glyphs[previous].OffsetX + font.Recs[previous].Width + FillMargin) * glyphScale;
                    if (outlineLeft < previousRight)
                        Quad(previous, previousX, topLeft.Y, glyphScale, FillMargin, outlineLeft, previousRight, tint, FillOnly);
                }
                previous = g;
                previousX = x;
            }
            else previous = -1;
            x += Advance(cp) * advanceScale;
        }
    }

    int GlyphOf(int cp)
    {
        if (glyphIndex.TryGetValue(cp, out int g)) return g;
        return glyphIndex.TryGetValue('?', out g) ? g : 0;
    }

    /// <summary>The outline's radius in pixels (0: fill only) and opacity travel in the vertex normal, which the text
    /// shader reads; raylib makes normals unit length, so they are sent as ratios to z.</summary>
    static Vector3 OutlineAttribute(RColor c, float radiusPx) => new(radiusPx, c.A / 255f, 1f);

    static readonly Vector3 FillOnly = new(0, 0, 1);

    /// <summary>Sets the outline colour uniform, drawing the text queued with the previous one first.</summary>
    void UseOutlineColour(RColor c)
    {
        var rgb = new Vector3(c.R, c.G, c.B) / 255f;
        if (rgb == outlineRgb) return;
        Rlgl.DrawRenderBatchActive();
        outlineRgb = rgb;
        SetShaderValue(textShader, outlineRgbLocation, rgb, ShaderUniformDataType.Vec3);
    }

    Vector3 outlineRgb = new(-1);
    int outlineRgbLocation = -1;

    /// <summary>One glyph's quad with <paramref name="margin"/> texels around its box, cut to x in [clip0, clip1].</summary>
    unsafe void Quad(int g, float penX, float penY, float scale, float margin, float clip0, float clip1, RColor tint, Vector3 attr)
    {
        var rec = font.Recs[g];
        var info = font.Glyphs[g];
        float sx = rec.X - margin, sy = rec.Y - margin, sw = rec.Width + 2 * margin, sh = rec.Height + 2 * margin;
        float x0 = penX + (info.OffsetX - margin) * scale, y0 = penY + (info.OffsetY - margin) * scale;
        float x1 = x0 + sw * scale, y1 = y0 + sh * scale;
        float u0 = sx, u1 = sx + sw;
        if (clip0 > x0) { u0 += (clip0 - x0) / scale; x0 = clip0; }
        if (clip1 < x1) { u1 -= (x1 - clip1) / scale; x1 = clip1; }
        if (x1 <= x0) return;
        float tw = font.Texture.Width, th = font.Texture.Height;
        u0 /= tw; u1 /= tw;
        float v0 = sy / th, v1 = (sy + sh) / th;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(attr.X, attr.Y, attr.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
    }

    Raylib_cs.Shader textShader;
    bool textShaderLoaded, inText;
    // Text has a vertex batch of its own: raylib's default one does not hand its normals to a shader.
    unsafe RenderBatch* textBatch;

    /// <summary>Switches to the text shader and batch (raylib flushes what was queued before).</summary>
    unsafe void BeginText()
    {
        if (inText) return;
        if (!textShaderLoaded)
        {
            textShader = LoadShaderFromMemory(TextShader.Vertex, TextShader.Fragment);
            outlineRgbLocation = GetShaderLocation(textShader, "outlineRgb");
            textShaderLoaded = true;
            BeginShaderMode(textShader);
            // Made while the text shader is current, so its vertex layout feeds that shader's attributes, normals too.
            textBatch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
            *textBatch = Rlgl.LoadRenderBatch(1, TextBatchQuads);
        }
        else BeginShaderMode(textShader);
        Rlgl.SetRenderBatchActive(textBatch);
        inText = true;
    }

    const int TextBatchQuads = 4096;

    /// <summary>Back to raylib's default shader and batch after text; true when that drew the queued text.</summary>
    public unsafe bool EndText()
    {
        if (!inText) return false;
        Rlgl.SetRenderBatchActive(null);
        EndShaderMode();
        inText = false;
        return true;
    }

    float Advance(int cp)
    {
        if (glyphIndex.TryGetValue(cp, out int g)) return advances[g];
        return glyphIndex.TryGetValue('?', out g) ? advances[g] : BaseSize * 0.5f;
    }

    static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return c;
    }

    unsafe void Reload(PreparedFont? prepared = null)
    {
        Rlgl.DrawRenderBatchActive(); // nothing queued may still point at the old atlas
        if (ownsFont) UnloadFont(font);
        ownsFont = false;
        if (prepared != null)
        {
            var texture = LoadTextureFromImage(prepared.Atlas);
            UnloadImage(prepared.Atlas);
            font = new Font
            {
                BaseSize = prepared.BaseSize,
                GlyphCount = prepared.Codepoints.Length,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = prepared.Recs,
                Glyphs = prepared.Glyphs,
            };
            ownsFont = true;
            if (font.Texture.Mipmaps <= 1) GenTextureMipmaps(ref font.Texture);
            SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        else if (fileBytes != null)
        {
            if (codepointBuffer.Length < codepoints.Count) codepointBuffer = new int[codepoints.Count * 2];
            codepoints.CopyTo(codepointBuffer);
            if (LoadWithField(fileBytes, codepointBuffer, codepoints.Count) is { } loaded)
            {
                font = loaded;
                ownsFont = true;
            }
            else
            {
                SourcePath = null;
                LineHeightPerEm = 1f;
            }
        }
        if (!ownsFont) font = GetFontDefault();
        // The built-in font's texels are white all over, with no distance to draw an outline from.
        HasOutlineField = ownsFont;
        Builds++;

        glyphIndex.Clear();
        if (advances.Length < font.GlyphCount) advances = new float[font.GlyphCount];
        float toBase = (float)BaseSize / Math.Max(1, font.BaseSize);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            glyphIndex[g.Value] = i;
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            // The built-in font is 10 px with one pixel between letters.
            advances[i] = ownsFont ? adv : (adv + 1) * toBase;
        }
    }

    /// <summary>Rasterises the glyphs, packs them with room for the outline, bakes the distance and uploads the atlas.</summary>
    unsafe Font? LoadWithField(byte[] bytes, int[] cps, int count)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
            glyphs = LoadFontData(data, bytes.Length, BaseSize, cp, count, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, count, BaseSize, GlyphPadding, 0);
        BakeOutlineField(atlas);
        ImageMipmaps(ref atlas);
        var texture = LoadTextureFromImage(atlas);
        UnloadImage(atlas);
        var loaded = new Font { BaseSize = BaseSize, GlyphCount = count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
        if (texture.Id == 0) { UnloadFont(loaded); return null; }
        SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
        return loaded;
    }

    /// <summary>Writes the distance into the grey channel of a raylib grey-alpha font atlas.</summary>
    static unsafe void BakeOutlineField(Raylib_cs.Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data == null) return;
        BakeOutlineField(new Span<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height);
    }

    /// <summary>
    /// For interleaved grey-alpha texels whose alpha is a glyph's coverage, sets grey to 1 − d / <see cref="FieldRange"/>
    /// (0 beyond), where d is the distance in texels from the texel's centre to the glyph's edge; 255 inside (half
    /// covered or more). Every touched texel is a site whose edge lies (½ − coverage) from its centre; two sweeps pass
    /// each texel's nearest site on to its neighbours, which is exact to a fraction of a texel at these distances.
    /// </summary>
    internal static void BakeOutlineField(Span<byte> grayAlpha, int width, int height)
    {
        int n = width * height;
        var site = new int[n];       // index of the nearest site, −1 for none yet
        var best = new float[n];     // distance to the edge through that site
        for (int i = 0; i < n; i++)
        {
            int a = grayAlpha[2 * i + 1];
            site[i] = a > 0 ? i : -1;
            best[i] = a > 0 ? 0.5f - a / 255f : float.MaxValue;
        }
        void Offer(Span<byte> texels, int i, int x, int y, int j)
        {
            int s = site[j];
            if (s < 0 || s == site[i]) return;
            float ox = s % width - x, oy = s / width - y;
            float d = MathF.Sqrt(ox * ox + oy * oy) + 0.5f - texels[2 * s + 1] / 255f;
            if (d < best[i]) { best[i] = d; site[i] = s; }
        }
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = y * width + x;
                if (x > 0) Offer(grayAlpha, i, x, y, i - 1);
                if (y > 0)
                {
                    Offer(grayAlpha, i, x, y, i - width);
                    if (x > 0) Offer(grayAlpha, i, x, y, i - width - 1);
                    if (x < width - 1) Offer(grayAlpha, i, x, y, i - width + 1);
                }
            }
            for (int x = width - 2; x >= 0; x--) Offer(grayAlpha, y * width + x, x, y, y * width + x + 1);
        }
        for (int y = height - 1; y >= 0; y--)
        {
            for (int x = width - 1; x >= 0; x--)
            {
                int i = y * width + x;
                if (x < width - 1) Offer(grayAlpha, i, x, y, i + 1);
                if (y < height - 1)
                {
                    Offer(grayAlpha, i, x, y, i + width);
                    if (x < width - 1) Offer(grayAlpha, i, x, y, i + width + 1);
                    if (x > 0) Offer(grayAlpha, i, x, y, i + width - 1);
                }
            }
            for (int x = 1; x < width; x++) Offer(grayAlpha, y * width + x, x, y, y * width + x - 1);
        }
        for (int i = 0; i < n; i++)
        {
            float g = grayAlpha[2 * i + 1] >= 128 ? 1f : 1f - MathF.Max(0, best[i]) / FieldRange;
            grayAlpha[2 * i] = (byte)Math.Clamp((int)MathF.Round(g * 255f), 0, 255);
        }
    }

    static bool IsCollection(byte[] b) => b.Length > 16 && b[0] == (byte)'t' && b[1] == (byte)'t' && b[2] == (byte)'c' && b[3] == (byte)'f';

    /// <summary>
    /// The font loader reads single faces only. In a collection every table offset counts from the start of
    /// the file, so copying the first face's table directory over the collection header makes a valid file.
    /// </summary>
    static byte[] FirstFaceOfCollection(byte[] b)
    {
        int offset = (int)ReadU32(b, 12);
        int tables = (b[offset + 4] << 8) | b[offset + 5];
        var copy = (byte[])b.Clone();
        Array.Copy(b, offset, copy, 0, 12 + 16 * tables);
        return copy;
    }

    /// <summary>(hhea ascender − descender) / head unitsPerEm, the scale the rasteriser uses for a pixel height; 1 if unreadable.</summary>
    static float ReadLineHeightPerEm(byte[] b)
    {
        try
        {
            int tables = (b[4] << 8) | b[5];
            int unitsPerEm = 0, ascender = 0, descender = 0;
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + 16 * i;
                var tag = System.Text.Encoding.ASCII.GetString(b, rec, 4);
                int at = (int)ReadU32(b, rec + 8);
                if (tag == "head") unitsPerEm = (b[at + 18] << 8) | b[at + 19];
                else if (tag == "hhea") { ascender = (short)((b[at + 4] << 8) | b[at + 5]); descender = (short)((b[at + 6] << 8) | b[at + 7]); }
            }
            return unitsPerEm > 0 && ascender - descender > 0 ? (ascender - descender) / (float)unitsPerEm : 1f;
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentOutOfRangeException) { return 1f; }
    }

    /// <summary>Every character the font maps to a glyph (cmap formats 4 and 12); empty if unreadable.</summary>
    internal static List<int> ReadMappedCodepoints(byte[] b)
    {
        var found = new List<int>();
        try
        {
            int tables = (b[4] << 8) | b[5], cmap = -1;
            for (int i = 0; i < tables; i++)
                if (System.Text.Encoding.ASCII.GetString(b, 12 + 16 * i, 4) == "cmap") cmap = (int)ReadU32(b, 12 + 16 * i + 8);
            if (cmap < 0) return found;
            int subtables = U16(b, cmap + 2), best = -1, bestFormat = 0;
            for (int i = 0; i < subtables; i++)
            {
                int rec = cmap + 4 + 8 * i, platform = U16(b, rec), encoding = U16(b, rec + 2);
                int at = cmap + (int)ReadU32(b, rec + 4), format = U16(b, at);
                bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
                if (unicode && (format == 12 || (format == 4 && bestFormat != 12))) { best = at; bestFormat = format; }
            }
            if (bestFormat == 12)
            {
                uint groups = ReadU32(b, best + 12);
                for (uint g = 0; g < groups; g++)
                {
                    int rec = best + 16 + 12 * (int)g;
                    uint start = ReadU32(b, rec), end = ReadU32(b, rec + 4);
                    for (uint c = start; c <= end && c <= 0x10FFFF; c++) found.Add((int)c);
                }
            }
            else if (bestFormat == 4)
            {
                int segments = U16(b, best + 6) / 2;
                int ends = best + 14, starts = ends + 2 * segments + 2;
                for (int sIdx = 0; sIdx < segments; sIdx++)
                {
                    int end = U16(b, ends + 2 * sIdx), start = U16(b, starts + 2 * sIdx);
                    for (int c = start; c <= end && c != 0xFFFF; c++) found.Add(c);
                }
            }
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentOutOfRangeException) { found.Clear(); }
        return found;
    }

    static int U16(byte[] b, int i) => (b[i] << 8) | b[i + 1];

    static uint ReadU32(byte[] b, int i) => (uint)(b[i] << 24 | b[i + 1] << 16 | b[i + 2] << 8 | b[i + 3]);

    public unsafe void Dispose()
    {
        EndText();
        if (textShaderLoaded)
        {
            Rlgl.UnloadRenderBatch(*textBatch);
            System.Runtime.InteropServices.NativeMemory.Free(textBatch);
            textBatch = null;
            UnloadShader(textShader);
        }
        textShaderLoaded = false;
        if (ownsFont) UnloadFont(font);
        ownsFont = false;
    }
}
