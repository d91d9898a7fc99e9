namespace Skitter.Platform.Video;

/// <summary>How the stand-in video client behaves: for play, and to try the game against a client that misbehaves.</summary>
public enum VideoMode
{
    /// <summary>Loads a video after a short delay and plays it; closing after the end earns the reward.</summary>
    Ready,
    /// <summary>Never has a video ready.</summary>
    None,
    /// <summary>Has a video ready, but showing it fails.</summary>
    Fails,
    /// <summary>Plays the video and closes it before the end, as a player who gives up would: no reward.</summary>
    EarlyClose,
    /// <summary>Plays the video but never reports that it closed.</summary>
    NeverCloses,
}

public static class VideoModes
{
    private static readonly (string name, VideoMode mode)[] Names =
    {
        ("ready", VideoMode.Ready), ("none", VideoMode.None), ("fails", VideoMode.Fails),
        ("early-close", VideoMode.EarlyClose), ("never-closes", VideoMode.NeverCloses),
    };

    /// <summary>The names the command line takes, separated by '|'.</summary>
    public const string Choices = "ready|none|fails|early-close|never-closes";

    public static bool TryParse(string name, out VideoMode mode)
    {
        foreach (var (n, m) in Names)
            if (string.Equals(n, name, StringComparison.Ordinal)) { mode = m; return true; }
        mode = VideoMode.Ready;
        return false;
    }

    public static string NameOf(VideoMode mode)
    {
        foreach (var (n, m) in Names) if (m == mode) return n;
        return mode.ToString();
    }
}
