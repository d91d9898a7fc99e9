namespace Skitter.Platform.GameServices;

public enum RoundCheckState
{
    /// <summary>Kept on this machine until the server can be reached.</summary>
    Kept,
    /// <summary>The server has the round and is playing it back.</summary>
    Checking,
    /// <summary>The playback gave the score: it is on the board.</summary>
    Verified,
    /// <summary>The server would not rank the round; <see cref="RoundCheck.Reason"/> says why.</summary>
    Refused,
}

/// <summary>What is known of a round sent with its replay to a server that plays rounds back before ranking them.</summary>
public sealed record RoundCheck(RoundCheckState State, long Score = 0, string Reason = null);
