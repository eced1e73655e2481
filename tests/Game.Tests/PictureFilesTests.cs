/*
 * Turns the SVG files found under the output folder's resources directory into theory cases named
 * by relative path. A case reads its file once, checks the elements through the XML tree and hands
 * the same text to PictureLoader for the pixels. The expected size comes from the file itself, so
 * no list of pictures or sizes is kept here.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Fidgetorium.Game.Tests;

/// <summary>Every SVG picture the game ships must rasterise to a visible texture of its declared size.</summary>
public class PictureFilesTests
{
    static readonly string Root = Path.Combine(AppContext.BaseDirectory, "resources");
    static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    public static TheoryData<string> Pictures()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Root, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Root, file).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Picture_rasterises_to_a_visible_texture_of_its_own_size(string picture)
    {
        string text = File.ReadAllText(Path.Combine(Root, picture));
        var svg = XDocument.Parse(text).Root!;
        // Parsing as double accepts "64.0"; the cast then drops a fraction, so 64.5 expects 64
        // pixels.
        int width = (int)double.Parse((string)svg.Attribute("width")!, CultureInfo.InvariantCulture);
        int height = (int)double.Parse((string)svg.Attribute("height")!, CultureInfo.InvariantCulture);

        // The game writes every word itself, and the rasteriser ignores filters and masks.
        foreach (var banned in new[] { "text", "filter", "mask", "style" })
            Assert.Empty(svg.Descendants(Svg + banned));

        var texture = PictureLoader.RasterizeSvg(text, 1f, picture);
        Assert.Equal((width, height), (texture.Width, texture.Height));
        // A 64 by 64 picture needs 4096 / 20 = 204 pixels with some alpha.
        int visible = texture.Pixels.Count(p => p.A > 0);
        Assert.True(visible >= texture.Pixels.Length / 20, $"{picture}: only {visible} of {texture.Pixels.Length} pixels are visible");
    }
}
