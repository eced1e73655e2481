/*
 * Checks the game's shipped font file and the text measuring built on it. One test reads the file
 * directly with Skia, two go through Resources.UseFont on a headless engine for the success and
 * the failure path, and the last drives SkiaTextMeasurer alone. They work on the real resource
 * folder, which GameResources finds from the test binaries, so they must run from inside a
 * checkout of the repository.
 */
using SkiaSharp;

namespace Fidgetorium.Engine.Tests;

public class FontTests
{
    /// <summary>The game's resource folder in the repository (found by walking up from the test binaries).</summary>
    internal static string GameResources()
    {
        // Parent is null above the drive root, so the search ends there and the throw below
        // reports it instead of handing back a path that does not exist.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fidgetorium.slnx")))
                return Path.Combine(dir.FullName, "src", "Game", "resources");
        throw new DirectoryNotFoundException("repository root not found");
    }

    internal static string FontFile => Path.Combine(GameResources(), "Fonts", "GameFont.ttf");

    [Fact]
    public void The_shipped_font_is_small_truetype_and_holds_latin_and_the_chinese_labels()
    {
        var bytes = File.ReadAllBytes(FontFile);
        Assert.InRange(bytes.Length, 10_000, 300_000);
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, bytes[..4]); // TrueType outlines, not CFF ("OTTO")
        using var face = SKTypeface.FromFile(FontFile);
        Assert.NotNull(face);
        using var font = new SKFont(face, 20f);
        Assert.True(font.ContainsGlyphs("信息是否"));
        Assert.True(font.ContainsGlyphs("The quick brown fox 0123456789 !?.,:;()[]{}+-*/=%&@#"));
        Assert.True(font.ContainsGlyphs("ÄÖÜäöüßéèêçñÑ¿¡©°±×÷ÿ"));
        Assert.False(font.ContainsGlyphs("\u4E07\u4E08")); // a subset: unused ideographs are left out
        Assert.True(File.Exists(Path.Combine(GameResources(), "Fonts", "OFL.txt")));
    }

    [Fact]
    public void UseFont_by_resource_path_sets_the_measurer_and_the_font_path()
    {
        using var host = new HeadlessHost(new EngineOptions { ResourceRoot = GameResources() });
        var res = host.Engine.Resources;
        Assert.True(res.UseFont("Fonts/GameFont"));
        // UseFont got a path without an extension; FontPath must come back as the full path of the
        // .ttf file.
        Assert.Equal(Path.GetFullPath(FontFile), res.FontPath);
        var m = Assert.IsType<SkiaTextMeasurer>(res.TextMeasurer);
        Assert.True(m.HasGlyphs("信息"));
    }

    [Fact]
    public void UseFont_with_a_missing_file_keeps_the_old_measurer_and_logs()
    {
        using var host = new HeadlessHost(new EngineOptions { ResourceRoot = GameResources() });
        var res = host.Engine.Resources;
        // Kept to prove by reference that a failed UseFont swaps nothing. FontPath stays null
        // because no font was set before.
        var before = res.TextMeasurer;
        Assert.False(res.UseFont("Fonts/NoSuchFont"));
        Assert.Same(before, res.TextMeasurer);
        Assert.Null(res.FontPath);
        Assert.Equal(1, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Widths_are_positive_grow_with_the_text_and_scale_with_the_size()
    {
        using var m = new SkiaTextMeasurer(FontFile);
        float one = m.MeasureWidth("是", 20f);
        // At size 20 one em is 20 pixels, so a full-width glyph must land between 15 and 21.
        Assert.True(one > 15f && one <= 21f, $"a CJK glyph is about one em wide, got {one}");
        Assert.True(m.MeasureWidth("Level 12", 20f) > m.MeasureWidth("Level 1", 20f));
        Assert.True(m.MeasureWidth("W", 20f) > m.MeasureWidth("i", 20f));
        Assert.True(m.MeasureWidth("信息", 20f) > m.MeasureWidth("信", 20f));
        // Equal to three decimals: widths must scale linearly, which rounding each advance to
        // whole pixels would break.
        Assert.Equal(2f * m.MeasureWidth("Hello 信息", 16f), m.MeasureWidth("Hello 信息", 32f), 3);
        Assert.Equal(0f, m.MeasureWidth("", 20f));
        float line = m.LineHeight(20f);
        Assert.InRange(line, 20f, 32f);
    }
}
