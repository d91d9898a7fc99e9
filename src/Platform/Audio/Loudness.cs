namespace Skitter.Platform.Audio;

/// <summary>
/// Perceived loudness the way broadcast meters take it: the sound through the ear's weighting
/// (a shelf that lifts the highs, a high-pass under the lows), then its mean square in LUFS.
/// </summary>
public static class Loudness
{
    /// <summary>The silence floor: a window quieter than this counts as nothing playing.</summary>
    public const double Floor = -70;

    /// <summary><paramref name="samples"/> through the ear's weighting, at <paramref name="rate"/>.</summary>
    public static float[] Weighted(ReadOnlySpan<float> samples, int rate)
    {
        var shelf = HighShelf(rate);
        var highPass = HighPass(rate);
        var o = new float[samples.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0, z1 = 0, z2 = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double x = samples[i];
            double y = shelf[0] * x + shelf[1] * x1 + shelf[2] * x2 - shelf[3] * y1 - shelf[4] * y2;
            x2 = x1; x1 = x;
            double z = highPass[0] * y + highPass[1] * y1 + highPass[2] * y2 - highPass[3] * z1 - highPass[4] * z2;
            y2 = y1; y1 = y;
            z2 = z1; z1 = z;
            o[i] = (float)z;
        }
        return o;
    }

    /// <summary>LUFS of weighted samples' mean square; <see cref="Floor"/> for silence.</summary>
    public static double Lufs(double meanSquare) => meanSquare > 0 ? Math.Max(Floor, -0.691 + 10 * Math.Log10(meanSquare)) : Floor;

    /// <summary>Mean square of <paramref name="weighted"/> from <paramref name="start"/> for <paramref name="length"/> samples (past the end counts as silence).</summary>
    public static double MeanSquare(ReadOnlySpan<float> weighted, int start, int length)
    {
        double sum = 0;
        int end = Math.Min(weighted.Length, start + length);
        for (int i = Math.Max(0, start); i < end; i++) sum += (double)weighted[i] * weighted[i];
        return length > 0 ? sum / length : 0;
    }

    // b0 b1 b2 a1 a2 of the two stages, worked out for any rate from their analogue prototypes.
    private static double[] HighShelf(int rate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return new[] { (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0 };
    }

    private static double[] HighPass(int rate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / rate);
        double a0 = 1 + k / q + k * k;
        return new[] { 1.0, -2.0, 1.0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0 };
    }
}
