
namespace Fidgetorium.Game.Games.GlassWiping;

/// <summary>
/// The dirt on the panes, drawn in code: a layer of grime with darker and lighter clouds, rain streaks running down,
/// greasy smudges, and on some panes a clear spot that an earlier wipe left (transparent from the start, so it can
/// never be wiped: it only costs a little of the share that can be reached).
/// </summary>
public static class WipeGlassArt
{
    /// <summary>The colour of the view when its picture is missing: a plain pale sky.</summary>
    public static readonly Color PlainView = Color.FromHex("#bfe3f2");

    static readonly Color Dark = Color.FromHex("#5c5142"), Dust = Color.FromHex("#a99a80"), Streak = Color.FromHex("#c9bda6"), Grease = Color.FromHex("#4a4032");

    /// <summary>A pane of dirt <paramref name="w"/> × <paramref name="h"/> texels; the same seed gives the same dirt.</summary>
    public static Texture2D Dirt(int w, int h, int seed)
    {
        var tex = new Texture2D(w, h, "dirt_" + seed);
        var px = tex.Pixels;
        var rng = new Random(seed);
        int noiseSeed = rng.Next(1, 100000);
        var shade = new float[w * h];
        var alpha = new float[w * h];

        // Grime: two scales of cloudy noise for the colour, a finer one for the thickness.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float cloud = ProceduralTextures.FractalNoise(x / 90f, y / 90f, noiseSeed, 3);
                float grain = ProceduralTextures.ValueNoise(x / 3.5f, y / 3.5f, noiseSeed + 7);
                int i = y * w + x;
                shade[i] = Math.Clamp(cloud * 1.25f - 0.15f + (grain - 0.5f) * 0.18f, 0f, 1f);
                alpha[i] = 0.9f + cloud * 0.09f + (grain - 0.5f) * 0.06f;
            }

        // Rain streaks: pale lines from the top that wander a little and thin out as they run down.
        int streaks = 9 + rng.Next(6);
        for (int s = 0; s < streaks; s++)
        {
            float x0 = (float)rng.NextDouble() * w;
            float length = h * (0.3f + (float)rng.NextDouble() * 0.6f);
            float width = 2f + (float)rng.NextDouble() * 3.5f;
            float top = h - (float)rng.NextDouble() * h * 0.15f;
            float wobble = (float)rng.NextDouble() * 6f;
            for (int y = (int)(top - length); y < (int)top; y++)
            {
                if ((uint)y >= (uint)h) continue;
                float along = (top - y) / length; // 0 at the top, 1 at the end
                float cx = x0 + MathF.Sin(y / 37f + s) * wobble;
                float half = width * (1f - along * 0.6f);
                for (int x = (int)(cx - half - 1); x <= (int)(cx + half + 1); x++)
                {
                    if ((uint)x >= (uint)w) continue;
                    float k = Math.Clamp(1f - MathF.Abs(x - cx) / (half + 0.5f), 0f, 1f) * (1f - along * 0.7f);
                    int i = y * w + x;
                    shade[i] = Math.Clamp(shade[i] + k * 0.8f, 0f, 1.6f);
                }
            }
        }

        // Smudges: dark greasy blots, a few of them with the arcs of a finger print.
        int smudges = 4 + rng.Next(4);
        for (int s = 0; s < smudges; s++)
        {
            float cx = (float)rng.NextDouble() * w, cy = (float)rng.NextDouble() * h;
            float r = 18f + (float)rng.NextDouble() * 34f;
            bool print = rng.Next(3) == 0;
            for (int y = (int)(cy - r); y <= (int)(cy + r); y++)
                for (int x = (int)(cx - r); x <= (int)(cx + r); x++)
                {
                    if ((uint)x >= (uint)w || (uint)y >= (uint)h) continue;
                    float dx = (x - cx) / r, dy = (y - cy) / (r * 1.2f);
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    if (d >= 1f) continue;
                    float k = (1f - d) * (1f - d);
                    if (print) k *= 0.5f + 0.5f * MathF.Sin(d * r * 0.9f);
                    int i = y * w + x;
                    shade[i] -= k * 0.9f;
                    alpha[i] = MathF.Min(1f, alpha[i] + k * 0.1f);
                }
        }

        // Every third pane has a clear spot from an earlier wipe, with a thin translucent film round it.
        float spotX = -1, spotY = 0, spotR = 0;
        if (seed % 3 == 0)
        {
            spotR = MathF.Sqrt(w * h * 0.02f / MathF.PI);
            spotX = spotR + 10 + (float)rng.NextDouble() * (w - 2 * spotR - 20);
            spotY = spotR + 10 + (float)rng.NextDouble() * (h - 2 * spotR - 20);
        }

        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                float s = shade[i];
                var c = s <= 0f ? Color.Lerp(Dark, Grease, Math.Clamp(-s, 0f, 1f))
                    : s <= 1f ? Color.Lerp(Dark, Dust, s)
                    : Color.Lerp(Dust, Streak, s - 1f);
                float a = Math.Clamp(alpha[i], 0.6f, 1f);
                if (spotX >= 0)
                {
                    float dx = x - spotX, dy = (y - spotY) * 1.3f;
                    float d = MathF.Sqrt(dx * dx + dy * dy) - spotR;
                    if (d < 0f) a = 0f;
                    else if (d < 14f) a = MathF.Min(a, 0.25f + d / 14f * 0.6f);
                }
                px[i] = new Color32((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), a <= 0f ? (byte)0 : (byte)Math.Max(1, (int)(a * 255)));
            }
        tex.MarkAllDirty();
        return tex;
    }
}
