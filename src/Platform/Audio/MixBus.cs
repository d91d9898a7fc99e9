namespace Skitter.Platform.Audio;

/// <summary>
/// Where every sound meets before the speakers: a gain that leaves headroom over the sum of the
/// sources, then the peak limiter, so that no combination of sounds goes over full scale. The
/// sound device and the mixdown of a headless run go through the same bus, so a mixdown hears
/// what a player would.
/// </summary>
public sealed class MixBus
{
    /// <summary>The bus's gain on the summed sources, in dB (the mix's headroom).</summary>
    public const float GainDb = -1f;

    /// <summary>The highest level that leaves the bus, in dB of full scale.</summary>
    public const float CeilingDb = -1.2f;

    private readonly float gain = MathF.Pow(10f, GainDb / 20f);

    public MixBus(int channels, int rate) => Limiter = new PeakLimiter(channels, rate, CeilingDb);

    public PeakLimiter Limiter { get; }

    /// <summary>Frames by which what leaves lags what came in.</summary>
    public int Latency => Limiter.Latency;

    /// <summary>Runs interleaved frames through the bus in place.</summary>
    public void Process(Span<float> frames)
    {
        for (int i = 0; i < frames.Length; i++) frames[i] *= gain;
        Limiter.Process(frames);
    }
}
