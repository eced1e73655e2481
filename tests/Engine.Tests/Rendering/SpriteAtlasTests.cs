
/*
 * Packs small random pictures into one atlas texture and checks that each sprite samples as its
 * own texture did. Pattern seeds its random texels, so a failure repeats with the same colours.
 * The second test holds the constructor to refusing bad input and RectOf to throwing on an unknown
 * name.
 */
namespace Fidgetorium.Engine.Tests.Rendering;

public class SpriteAtlasTests
{
    static Texture2D Pattern(int w, int h, int seed)
    {
        var t = new Texture2D(w, h, "p" + seed);
        var random = new Random(seed);
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        return t;
    }

    [Fact]
    public void A_picture_in_the_atlas_filters_exactly_as_it_did_alone_even_at_its_edges()
    {
        var pictures = new[] { ("wide", Pattern(13, 5, 1)), ("tall", Pattern(6, 11, 2)), ("dot", Pattern(1, 1, 3)) };
        var atlas = new SpriteAtlas("test", pictures, maxWidth: 24); // the third picture wraps to a second row
        foreach (var (name, texture) in pictures)
        {
            var sprite = atlas.Sprite(name, 100f);
            Assert.Same(atlas.Texture, sprite.Texture);
            Assert.Equal(new Vector2(texture.Width, texture.Height), sprite.Rect.Size);
            var uv = sprite.UV;
            // A step of 0.125 is exact in a float, so the loop reaches 1 itself and takes 9 × 9
            // samples. At 0 and 1 bilinear filtering reaches past the picture's outer texels,
            // where a packed neighbour would bleed in.
            for (float u = 0f; u <= 1f; u += 0.125f)
                for (float v = 0f; v <= 1f; v += 0.125f)
                {
                    var alone = texture.GetPixelBilinear(u, v);
                    var packed = atlas.Texture.GetPixelBilinear(uv.X + u * uv.Width, uv.Y + v * uv.Height);
                    Assert.True(MathF.Abs(alone.R - packed.R) + MathF.Abs(alone.G - packed.G) + MathF.Abs(alone.B - packed.B) + MathF.Abs(alone.A - packed.A) < 1e-3f,
                        $"{name} at ({u}, {v}): {alone} alone, {packed} in the atlas");
                }
        }
        Assert.True(atlas.Texture.Width <= 24);
    }

    [Fact]
    public void Twice_the_same_name_or_a_picture_wider_than_the_atlas_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new SpriteAtlas("a", new[] { ("x", Pattern(2, 2, 1)), ("x", Pattern(2, 2, 2)) }));
        // A width of 30 is under the limit of 32 and is still refused: the limit covers more than
        // the picture's own texels.
        Assert.Throws<ArgumentException>(() => new SpriteAtlas("a", new[] { ("x", Pattern(30, 2, 1)) }, maxWidth: 32));
        Assert.Throws<KeyNotFoundException>(() => new SpriteAtlas("a", new[] { ("x", Pattern(2, 2, 1)) }).RectOf("y"));
    }
}
