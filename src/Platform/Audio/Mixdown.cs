using System.Globalization;

namespace Skitter.Platform.Audio;

/// <summary>A mixed run: what left the bus, the two layers that went in, and the figures that say how it sits.</summary>
public sealed class Mixdown
{
    /// <summary>The window over which the effects are weighed against the music.</summary>
    public const double WindowSeconds = 3;

    internal Mixdown(float[] output, float[] music, float[] effects, float peakIn, PeakLimiter limiter)
    {
        Output = output;
        Music = music;
        Effects = effects;
        PeakBeforeBus = peakIn;
        foreach (float v in output) Peak = Math.Max(Peak, Math.Abs(v));
        LowestGain = limiter.LowestGain;
        LimitedShare = limiter.Frames > 0 ? (double)limiter.FramesLimited / limiter.Frames : 0;
        EffectsOverMusic = WindowDifferences(music, effects);
    }

    public int Rate => MixdownAudioOutput.Rate;
    public float[] Output { get; }
    public float[] Music { get; }
    public float[] Effects { get; }

    /// <summary>Highest absolute sample that left the bus.</summary>
    public float Peak { get; }

    /// <summary>Highest absolute sample of the sum before the bus.</summary>
    public float PeakBeforeBus { get; }

    public float LowestGain { get; }

    /// <summary>Share of the frames that the limiter took more than 1 dB off.</summary>
    public double LimitedShare { get; }

    /// <summary>Effects' loudness minus the music's, in dB, per window in which both play; sorted.</summary>
    public double[] EffectsOverMusic { get; }

    public static double Db(double amplitude) => amplitude > 0 ? 20 * Math.Log10(amplitude) : double.NegativeInfinity;

    /// <summary>The <paramref name="share"/> quantile (0 to 1) of the sorted <paramref name="sorted"/>; NaN when empty.</summary>
    public static double Quantile(double[] sorted, double share) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Round(share * (sorted.Length - 1)), 0, sorted.Length - 1)];

    private double[] WindowDifferences(float[] music, float[] effects)
    {
        var m = Loudness.Weighted(music, Rate);
        var e = Loudness.Weighted(effects, Rate);
        int window = (int)(WindowSeconds * Rate);
        var d = new List<double>();
        for (int at = 0; at + window <= m.Length; at += window)
        {
            double lm = Loudness.Lufs(Loudness.MeanSquare(m, at, window)), le = Loudness.Lufs(Loudness.MeanSquare(e, at, window));
            if (lm > Loudness.Floor + 10 && le > Loudness.Floor + 10) d.Add(le - lm);
        }
        d.Sort();
        return d.ToArray();
    }

    /// <summary>The figures as one JSON object (dB rounded to a tenth).</summary>
    public string Json()
    {
        static string F(double v) => double.IsFinite(v) ? v.ToString("0.0", CultureInfo.InvariantCulture) : "null";
        return "{\"seconds\":" + F((double)Output.Length / Rate)
            + ",\"peakDb\":" + F(Db(Peak))
            + ",\"peakBeforeBusDb\":" + F(Db(PeakBeforeBus))
            + ",\"limiterDeepestDb\":" + F(Db(LowestGain))
            + ",\"limitedPercent\":" + (LimitedShare * 100).ToString("0.###", CultureInfo.InvariantCulture)
            + ",\"effectsOverMusicDb\":{\"windows\":" + EffectsOverMusic.Length
            + ",\"median\":" + F(Quantile(EffectsOverMusic, 0.5)) + ",\"p90\":" + F(Quantile(EffectsOverMusic, 0.9))
            + ",\"max\":" + F(EffectsOverMusic.Length > 0 ? EffectsOverMusic[^1] : double.NaN) + "}}";
    }
}
