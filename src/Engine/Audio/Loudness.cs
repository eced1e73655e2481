namespace Fidgetorium.Engine.Audio;

/// <summary>
/// How loud a sound is to the ear rather than how high its peak is: the samples pass the K-weighting of loudness
/// meters (a high-pass below the voice's range and a +4 dB shelf above 1.5 kHz, where hearing is keenest), and
/// the loudness is the mean square of the loudest <see cref="WindowSeconds"/> stretch, in dB on the loudness
/// meters' scale (a full-scale 1 kHz sine reads about −3). A window that long suits the game's short events: a
/// 50 ms click counts its energy over the whole window, a held note its steady level.
/// </summary>
public static class Loudness
{
    public const float WindowSeconds = 0.1f, HopSeconds = 0.01f;
    /// <summary>What a silent buffer reads.</summary>
    public const float Silence = -120f;

    /// <summary>Loudness of 16-bit samples (see the class).</summary>
    public static float ShortTerm(ReadOnlySpan<short> samples, int sampleRate)
    {
        var f = new float[samples.Length];
        for (int i = 0; i < f.Length; i++) f[i] = samples[i] / (float)short.MaxValue;
        return ShortTerm(f, sampleRate);
    }

    /// <summary>Loudness of samples in −1..1 (see the class).</summary>
    public static float ShortTerm(ReadOnlySpan<float> samples, int sampleRate)
    {
        var squares = WeightedSquares(samples, sampleRate);
        int window = Math.Max(1, (int)(WindowSeconds * sampleRate));
        int hop = Math.Max(1, (int)(HopSeconds * sampleRate));
        // Running sums over the squares, so each window is two lookups.
        var sum = new double[squares.Length + 1];
        for (int i = 0; i < squares.Length; i++) sum[i + 1] = sum[i] + squares[i];
        double best = 0;
        for (int start = 0; start < Math.Max(1, squares.Length); start += hop)
        {
            int end = Math.Min(squares.Length, start + window);
            best = Math.Max(best, (sum[end] - sum[start]) / window);
            if (end == squares.Length) break;
        }
        return ToDb(best);
    }

    /// <summary>The K-weighted loudness (dB) of each <see cref="HopSeconds"/> step over a <see cref="WindowSeconds"/> window: a loudness track of a recording.</summary>
    public static float[] Track(ReadOnlySpan<float> samples, int sampleRate)
    {
        var squares = WeightedSquares(samples, sampleRate);
        int window = Math.Max(1, (int)(WindowSeconds * sampleRate));
        int hop = Math.Max(1, (int)(HopSeconds * sampleRate));
        var sum = new double[squares.Length + 1];
        for (int i = 0; i < squares.Length; i++) sum[i + 1] = sum[i] + squares[i];
        var track = new float[Math.Max(0, (squares.Length + hop - 1) / hop)];
        for (int k = 0; k < track.Length; k++)
        {
            int start = k * hop, end = Math.Min(squares.Length, start + window);
            track[k] = ToDb((sum[end] - sum[start]) / window);
        }
        return track;
    }

    static float ToDb(double meanSquare) => meanSquare > 1e-12 ? (float)(10 * Math.Log10(meanSquare) - 0.691) : Silence;

    static double[] WeightedSquares(ReadOnlySpan<float> samples, int sampleRate)
    {
        var shelf = Biquad.HighShelf(sampleRate, 1681.97f, 0.7072f, 4f);
        var highPass = Biquad.HighPass(sampleRate, 38.135f, 0.5003f);
        var squares = new double[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            double y = highPass.Next(shelf.Next(samples[i]));
            squares[i] = y * y;
        }
        return squares;
    }

    /// <summary>A second-order filter (the audio cookbook's forms), run sample by sample.</summary>
    struct Biquad
    {
        double b0, b1, b2, a1, a2, x1, x2, y1, y2;

        public static Biquad HighShelf(int rate, float hz, float q, float gainDb)
        {
            double a = Math.Pow(10, gainDb / 40), w = 2 * Math.PI * hz / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
            double s = 2 * Math.Sqrt(a) * alpha;
            double a0 = (a + 1) - (a - 1) * cos + s;
            return new Biquad
            {
                b0 = a * ((a + 1) + (a - 1) * cos + s) / a0,
                b1 = -2 * a * ((a - 1) + (a + 1) * cos) / a0,
                b2 = a * ((a + 1) + (a - 1) * cos - s) / a0,
                a1 = 2 * ((a - 1) - (a + 1) * cos) / a0,
                a2 = ((a + 1) - (a - 1) * cos - s) / a0,
            };
        }

        public static Biquad HighPass(int rate, float hz, float q)
        {
            double w = 2 * Math.PI * hz / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
            return new Biquad
            {
                b0 = (1 + cos) / 2 / a0,
                b1 = -(1 + cos) / a0,
                b2 = (1 + cos) / 2 / a0,
                a1 = -2 * cos / a0,
                a2 = (1 - alpha) / a0,
            };
        }

        public double Next(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }
}
