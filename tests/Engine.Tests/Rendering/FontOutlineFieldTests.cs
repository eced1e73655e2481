using Fidgetorium.Engine.Raylib;

namespace Fidgetorium.Engine.Tests.Rendering;

/// <summary>The distance the font atlas bakes next to each glyph's coverage, from which outlines are drawn.</summary>
public class FontOutlineFieldTests
{
    const int Size = 48;

    /// <summary>Signed distance in texels from a point to a shape's edge (negative inside).</summary>
    delegate float Shape(float x, float y);

    static float Disc(float x, float y) => MathF.Sqrt((x - 20.3f) * (x - 20.3f) + (y - 23.6f) * (y - 23.6f)) - 7.5f;

    // A box from (14.4, 17.7) to (29.4, 27.7): its corners are where a straight-stem outline and a round one differ.
    static float Box(float x, float y) => Rectangle(x, y, 21.9f, 22.7f, 7.5f, 5f);

    // A stroke thinner than a texel: its edge comes from partial coverage only.
    static float Stroke(float x, float y) => Rectangle(x, y, 24.2f, 24f, 0.4f, 10f);

    static float Rectangle(float x, float y, float cx, float cy, float halfWidth, float halfHeight)
    {
        float qx = MathF.Abs(x - cx) - halfWidth, qy = MathF.Abs(y - cy) - halfHeight;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0);
    }

    // How far the baked edge may stray, in texels: a texel's coverage tells how far its edge is, not which way, so
    // the ends of a stroke thinner than a texel come out up to ¾ texel tighter.
    public static TheoryData<string, float> Shapes => new() { { nameof(Disc), 0.4f }, { nameof(Box), 0.4f }, { nameof(Stroke), 0.75f } };

    static Shape Named(string name) => name switch { nameof(Disc) => Disc, nameof(Box) => Box, _ => Stroke };

    /// <summary>Grey-alpha texels as the atlas holds them: grey white, alpha the shape's coverage (8×8 samples a texel).</summary>
    static byte[] Rasterise(Shape shape)
    {
        var texels = new byte[Size * Size * 2];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < 8; sy++)
                    for (int sx = 0; sx < 8; sx++)
                        if (shape(x + (sx + 0.5f) / 8f, y + (sy + 0.5f) / 8f) <= 0) hits++;
                texels[2 * (y * Size + x)] = 255;
                texels[2 * (y * Size + x) + 1] = (byte)Math.Round(hits * 255 / 64.0);
            }
        return texels;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_baked_distance_follows_the_glyph_edge_all_round(string name, float tolerance)
    {
        var shape = Named(name);
        var texels = Rasterise(shape);

        FontAtlas.BakeOutlineField(texels, Size, Size);

        float worst = 0;
        var where = (0, 0, 0f, 0f);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float truth = shape(x + 0.5f, y + 0.5f);
                float baked = (1 - texels[2 * (y * Size + x)] / 255f) * FontAtlas.FieldRange;
                if (texels[2 * (y * Size + x) + 1] >= 128) Assert.Equal(0f, baked); // inside: the outline is under the fill
                if (truth < 0.5f || truth > FontAtlas.FieldRange - 1) continue;
                if (MathF.Abs(baked - truth) > worst) { worst = MathF.Abs(baked - truth); where = (x, y, truth, baked); }
            }
        Assert.True(worst < tolerance, $"{name}: baked distance off the true edge by up to {worst:0.00} texels at {where}");
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    public void An_outline_of_a_width_surrounds_the_fill_by_that_width_and_no_further(float width)
    {
        var texels = Rasterise(Box);
        FontAtlas.BakeOutlineField(texels, Size, Size);

        // Every texel the outline covers (distance within its width) lies within the width of the box, and every
        // texel the box's fill leaves uncovered within the width (corners included) is covered.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float truth = Box(x + 0.5f, y + 0.5f);
                float baked = (1 - texels[2 * (y * Size + x)] / 255f) * FontAtlas.FieldRange;
                if (truth <= width - 0.5f) Assert.True(baked <= width, $"({x},{y}) at {truth:0.00} from the box is left out of a {width} outline");
                if (truth >= width + 0.5f) Assert.True(baked > width, $"({x},{y}) at {truth:0.00} from the box is inside a {width} outline");
            }
    }
}
