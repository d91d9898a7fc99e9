namespace Skitter.Platform.Audio;

/// <summary>
/// The last stage of the mix: a look-ahead peak limiter that keeps every sample at or under its
/// ceiling, however many sounds land together. Below the ceiling it passes the sound unchanged
/// (only delayed by the look-ahead). Above it, the gain is lowered smoothly over the look-ahead
/// before the loud sample comes out (so there is no click), held, and let back up over the release.
///
/// The gain that reaches a loud sample's output moment is the mean of the smoothed requirement over
/// the look-ahead just before it, and every value in that window is at most that sample's own
/// requirement (the requirement is held for the look-ahead), so the ceiling is never passed.
/// Interleaved frames of one or more channels, linked: every channel gets the same gain, so a
/// stereo picture does not lean. Allocates nothing once made.
/// </summary>
public sealed class PeakLimiter
{
    private readonly int channels, lookahead;
    private readonly float ceiling;
    private readonly double release;
    private readonly float[] delay;      // lookahead frames of input, interleaved
    private readonly float[] need;       // the gain each of the last lookahead + 1 frames needs
    private readonly float[] smooth;     // the released envelope of the last lookahead frames
    private int at;                      // ring position in delay / smooth
    private int needAt;
    private double envelope = 1, sum;

    /// <param name="channels">samples per frame</param>
    /// <param name="rate">frames per second</param>
    /// <param name="ceilingDb">the highest level a sample leaves with, in dB of full scale</param>
    /// <param name="lookaheadSeconds">how early the gain starts to fall before a peak</param>
    /// <param name="releaseSeconds">time constant of the gain's return to unity</param>
    public PeakLimiter(int channels, int rate, float ceilingDb = -1.2f, float lookaheadSeconds = 0.0015f, float releaseSeconds = 0.06f)
    {
        this.channels = Math.Max(1, channels);
        lookahead = Math.Max(1, (int)MathF.Round(lookaheadSeconds * rate));
        ceiling = MathF.Pow(10f, ceilingDb / 20f);
        release = 1 - Math.Exp(-1.0 / (Math.Max(1e-4f, releaseSeconds) * rate));
        delay = new float[lookahead * this.channels];
        need = new float[lookahead + 1];
        smooth = new float[lookahead];
        Array.Fill(need, 1f);
        Array.Fill(smooth, 1f);
        sum = lookahead;
    }

    /// <summary>The ceiling as a linear amplitude.</summary>
    public float Ceiling => ceiling;

    /// <summary>Frames by which the output lags the input.</summary>
    public int Latency => lookahead;

    /// <summary>The lowest gain applied so far (1: the limiter never acted).</summary>
    public float LowestGain { get; private set; } = 1f;

    /// <summary>Frames that left with more than 1 dB taken off.</summary>
    public long FramesLimited { get; private set; }

    /// <summary>Frames processed so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Limits <paramref name="frames"/> interleaved samples in place (their length a whole number of frames).</summary>
    public void Process(Span<float> frames)
    {
        int n = frames.Length / channels;
        for (int f = 0; f < n; f++)
        {
            var frame = frames.Slice(f * channels, channels);
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                float v = frame[c];
                if (!float.IsFinite(v)) frame[c] = v = 0f;   // a broken voice must not silence the rest for good
                float a = MathF.Abs(v);
                if (a > peak) peak = a;
            }
            need[needAt] = peak > ceiling ? ceiling / peak : 1f;
            needAt = (needAt + 1) % need.Length;
            float held = 1f;
            for (int i = 0; i < need.Length; i++) if (need[i] < held) held = need[i];

            envelope = held < envelope ? held : Math.Min(held, envelope + (1 - envelope) * release);
            sum += envelope - smooth[at];
            smooth[at] = (float)envelope;
            float gain = (float)Math.Min(1.0, sum / lookahead);

            int d = at * channels;
            for (int c = 0; c < channels; c++)
            {
                float late = delay[d + c];
                delay[d + c] = frame[c];
                // The running mean may drift by a rounding: the ceiling holds whatever it does.
                float o = late * gain;
                frame[c] = o > ceiling ? ceiling : o < -ceiling ? -ceiling : o;
            }
            at = (at + 1) % lookahead;
            if (gain < LowestGain) LowestGain = gain;
            if (gain < 0.891f) FramesLimited++;
            Frames++;
        }
    }
}
