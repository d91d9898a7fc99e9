using Xunit;

namespace Skitter.Platform.Tests.Audio;

/// <summary>The output's limiter: nothing leaves over its ceiling, what is under it leaves untouched, and it does not click.</summary>
public sealed class PeakLimiterTests
{
    private const int Rate = 22050;

    private static float[] Signal(string kind)
    {
        var s = new float[Rate];
        var rng = new Random(3);
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Rate;
            s[i] = kind switch
            {
                // Four full-scale squares started on the same sample: the pile a pair break once made.
                "four squares" => i > 2000 && i < 9000 ? 4f * (Math.Sin(2 * Math.PI * 220 * t) >= 0 ? 1f : -1f) : 0.1f,
                "one spike" => i == 5000 ? 8f : 0f,
                "loud sine" => (float)(2 * Math.Sin(2 * Math.PI * 440 * t)),
                "noise" => (float)(rng.NextDouble() * 6 - 3),
                "bursts" => i % 3000 < 40 ? 3f : 0.2f * (float)Math.Sin(2 * Math.PI * 100 * t),
                _ => throw new ArgumentException(kind),
            };
        }
        return s;
    }

    [Theory]
    [InlineData("four squares", 1)]
    [InlineData("one spike", 1)]
    [InlineData("loud sine", 1)]
    [InlineData("noise", 1)]
    [InlineData("bursts", 2)]
    public void Nothing_leaves_over_the_ceiling_however_loud_the_sum(string kind, int channels)
    {
        var limiter = new PeakLimiter(channels, Rate, -1.2f);
        var mono = Signal(kind);
        var frames = new float[mono.Length * channels];
        for (int i = 0; i < frames.Length; i++) frames[i] = mono[i / channels] * (i % channels == 0 ? 1f : -0.5f);
        // In blocks of odd sizes, as a device hands them over.
        for (int at = 0; at < frames.Length;)
        {
            int n = Math.Min(frames.Length - at, 317 * channels);
            limiter.Process(frames.AsSpan(at, n));
            at += n;
        }
        Assert.True(frames.Max(MathF.Abs) <= limiter.Ceiling, $"peak {frames.Max(MathF.Abs)} over {limiter.Ceiling}");
        Assert.True(limiter.LowestGain < 0.5f);
    }

    [Fact]
    public void A_signal_under_the_ceiling_leaves_unchanged_only_later_by_the_look_ahead()
    {
        var limiter = new PeakLimiter(1, Rate, -1.2f);
        var input = new float[4000];
        for (int i = 0; i < input.Length; i++) input[i] = 0.85f * MathF.Sin(i * 0.05f);
        var output = (float[])input.Clone();
        limiter.Process(output);
        for (int i = limiter.Latency; i < output.Length; i++) Assert.Equal(input[i - limiter.Latency], output[i]);
        Assert.Equal(1f, limiter.LowestGain);
        Assert.Equal(0, limiter.FramesLimited);
    }

    [Fact]
    public void The_gain_falls_smoothly_before_a_peak_and_comes_back_after_it()
    {
        var limiter = new PeakLimiter(1, Rate, -1.2f, lookaheadSeconds: 0.002f, releaseSeconds: 0.05f);
        // A steady quiet tone of constant level, so the output over the input is the gain itself.
        var s = Enumerable.Repeat(0.1f, Rate).ToArray();
        for (int i = 5000; i < 5010; i++) s[i] = 2f;
        var o = (float[])s.Clone();
        limiter.Process(o);
        var gain = Enumerable.Range(limiter.Latency, s.Length - limiter.Latency).Select(i => o[i] / s[i - limiter.Latency]).ToArray();
        float steepest = 0;
        for (int i = 1; i < gain.Length; i++) steepest = Math.Max(steepest, Math.Abs(gain[i] - gain[i - 1]));
        // The drop to about 0.45 is spread over the look-ahead's 44 frames, not taken in one.
        Assert.True(steepest < 0.03f, $"a gain step of {steepest} clicks");
        Assert.Equal(1f, gain[^1], 3);
        Assert.True(gain[4900] > 0.999f);
    }

    [Fact]
    public void A_broken_sample_is_silenced_and_does_not_stop_the_rest()
    {
        var limiter = new PeakLimiter(1, Rate);
        var s = new float[2000];
        Array.Fill(s, 0.5f);
        s[100] = float.NaN;
        s[200] = float.PositiveInfinity;
        limiter.Process(s);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        Assert.Equal(0.5f, s[1999]);
    }
}
