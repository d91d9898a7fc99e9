namespace Skitter.Services;

/// <summary>
/// The plays of one effect that are counted as running: each holds a slot until its release time
/// on the real clock. The count is worked out from those times, so nothing that stops early (a
/// paused game, a deactivated manager) can leave a slot taken for the rest of the run.
/// </summary>
public sealed class OverlapSlots
{
    // Clock values are sums of frame lengths: a release due "now" must not miss by a rounding.
    private const double Tolerance = 1e-6;
    private readonly double[] releases;

    public OverlapSlots(int limit) { releases = new double[Math.Max(0, limit)]; Array.Fill(releases, double.NegativeInfinity); }

    public int Limit => releases.Length;

    /// <summary>Plays still counted as running at <paramref name="now"/>.</summary>
    public int Running(double now)
    {
        int n = 0;
        for (int i = 0; i < releases.Length; i++) if (releases[i] > now + Tolerance) n++;
        return n;
    }

    /// <summary>Takes a slot until <paramref name="release"/>; false (nothing taken) when every slot is held at <paramref name="now"/>.</summary>
    public bool TryTake(double now, double release)
    {
        for (int i = 0; i < releases.Length; i++)
        {
            if (releases[i] > now + Tolerance) continue;
            releases[i] = release;
            return true;
        }
        return false;
    }
}
