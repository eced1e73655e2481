using SkiaSharp;
using Svg.Skia;

namespace Fidgetorium.Engine.Resources;

/// <summary>
/// Turns picture files into textures on the CPU: SVG through Svg.Skia, PNG (and other bitmaps Skia
/// decodes) through SkiaSharp. Textures hold straight (not premultiplied) RGBA with row 0 at the bottom.
/// </summary>
public static class PictureLoader
{
    /// <summary>Rasterises SVG text at <paramref name="scale"/> times its own size (its view box or width/height).</summary>
    public static Texture2D RasterizeSvg(string svgText, float scale = 1f, string name = "svg")
    {
        if (!(scale > 0f)) throw new ArgumentOutOfRangeException(nameof(scale), "scale must be positive");
        using var svg = new SKSvg();
        var picture = svg.FromSvg(svgText) ?? throw new FormatException($"{name}: not a picture");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new FormatException($"{name}: picture has no size");
        int w = Math.Max(1, (int)MathF.Ceiling(bounds.Width * scale - 0.001f));
        int h = Math.Max(1, (int)MathF.Ceiling(bounds.Height * scale - 0.001f));

        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        return ToTexture(bitmap, premultiplied: true, name);
    }

    /// <summary>Decodes a bitmap file (PNG, JPEG, WebP) to a texture.</summary>
    public static Texture2D DecodeBitmap(byte[] encoded, string name = "bitmap")
    {
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data) ?? throw new FormatException($"{name}: not a picture Skia can decode");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            throw new FormatException($"{name}: decoding failed ({result})");
        return ToTexture(bitmap, premultiplied: false, name);
    }

    /// <summary>Copies an RGBA bitmap (row 0 at the top) into a new texture, flipping rows and undoing premultiplied alpha.</summary>
    static Texture2D ToTexture(SKBitmap bitmap, bool premultiplied, string name)
    {
        int w = bitmap.Width, h = bitmap.Height;
        var tex = new Texture2D(w, h, name);
        var src = bitmap.GetPixelSpan();
        int stride = bitmap.RowBytes;
        var dst = tex.Pixels;
        for (int y = 0; y < h; y++)
        {
            var row = src.Slice(y * stride, w * 4);
            int o = (h - 1 - y) * w;
            for (int x = 0; x < w; x++)
            {
                byte r = row[x * 4], g = row[x * 4 + 1], b = row[x * 4 + 2], a = row[x * 4 + 3];
                if (premultiplied && a != 255)
                {
                    if (a == 0) { r = g = b = 0; }
                    else
                    {
                        r = Unpremultiply(r, a);
                        g = Unpremultiply(g, a);
                        b = Unpremultiply(b, a);
                    }
                }
                dst[o + x] = new Color32(r, g, b, a);
            }
        }
        tex.MarkAllDirty();
        return tex;
    }

    static byte Unpremultiply(byte c, byte a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);
}
