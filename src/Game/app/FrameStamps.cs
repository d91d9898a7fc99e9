namespace Skitter.App;

/// <summary>
/// The moment each display frame was shown, with the game frames run by then, kept in memory and
/// written once the window has closed (SKITTER_FRAME_STAMP=all, for bench/early-frames.sh).
/// Writing each line as it came started the console in the middle of the second frame and made
/// that frame look a few milliseconds longer than a player's.
/// </summary>
internal sealed class FrameStamps
{
    private readonly List<(int frame, long micros)> shown = new(4096);

    public void Add(int gameFrame, long unixMicros) => shown.Add((gameFrame, unixMicros));

    /// <summary>One line a display frame: "frame &lt;game frames&gt; presented at &lt;Unix microseconds&gt;".</summary>
    public void WriteTo(TextWriter output)
    {
        foreach (var (frame, micros) in shown) output.WriteLine($"frame {frame} presented at {micros}");
        output.Flush();
    }
}
