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

    const int GlyphPadding = 4; // raylib's own padding for TTF atlases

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

    /// <summary>Draws one line with its top-left at <paramref name="topLeft"/> (raylib's y-down pixels).</summary>
    public void Draw(string text, Vector2 topLeft, float fontSizePx, RColor tint)
    {
        Require(text);
        float size = fontSizePx * LineHeightPerEm;
        float scale = size / BaseSize;
        var pos = topLeft;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp > 32 && cp != 0xA0) DrawTextCodepoint(font, cp, pos, size, tint);
            pos.X += Advance(cp) * scale;
        }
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
            var loaded = LoadFontFromMemory(".ttf", fileBytes, BaseSize, codepointBuffer, codepoints.Count);
            if (loaded.GlyphCount > 0 && loaded.Texture.Id != 0)
            {
                font = loaded;
                ownsFont = true;
                GenTextureMipmaps(ref font.Texture);
                SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            }
            else
            {
                SourcePath = null;
                LineHeightPerEm = 1f;
            }
        }
        if (!ownsFont) font = GetFontDefault();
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

    public void Dispose()
    {
        if (ownsFont) UnloadFont(font);
        ownsFont = false;
    }
}
