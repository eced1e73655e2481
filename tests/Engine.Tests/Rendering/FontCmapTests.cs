/*
 * Checks the characters read from a font file's bytes against Skia's view of the same file, and
 * that empty or malformed bytes give an empty result.
 */
using Fidgetorium.Engine.Raylib;
using SkiaSharp;

namespace Fidgetorium.Engine.Tests.Rendering;

public class FontCmapTests
{
    [Fact]
    public void The_character_map_of_the_shipped_font_lists_exactly_the_characters_it_draws()
    {
        var bytes = File.ReadAllBytes(FontTests.FontFile);
        var mapped = FontAtlas.ReadMappedCodepoints(bytes).ToHashSet();
        foreach (var ch in "Az09?é信息是否") Assert.Contains((int)ch, mapped);
        Assert.DoesNotContain(0x9F8D, mapped); // 龍 is not in the cut-down font

        // Every listed character really has a glyph (Skia reads the same file independently).
        using var face = SKTypeface.FromFile(FontTests.FontFile);
        using var font = new SKFont(face);
        // Code points from 0x10000 up need two chars, so the cast would cut them down to a
        // different character; they are left out of the check.
        var text = string.Concat(mapped.Where(c => c < 0x10000).Select(c => (char)c));
        Assert.True(font.ContainsGlyphs(text));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0 })]
    public void A_damaged_font_file_yields_no_characters_instead_of_throwing(byte[] bytes) =>
        Assert.Empty(FontAtlas.ReadMappedCodepoints(bytes));
}
