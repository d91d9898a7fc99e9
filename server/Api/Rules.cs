using System.Text.RegularExpressions;

namespace Skitter.Server.Api;

/// <summary>What the server accepts: identifiers, scores and their plausibility against the round's length.</summary>
internal static partial class Rules
{
    public const long MaxScore = 10_000_000;
    public const double MaxRoundSeconds = 6 * 3600;
    /// <summary>A round scores at most this much per second of play, beyond a small allowance: far above any real round.</summary>
    public const double MaxPointsPerSecond = 200;
    public const long ScoreAllowance = 100;

    // \z, not $: $ also matches before a final line break.
    [GeneratedRegex(@"^[a-z0-9_]{1,64}\z")]
    public static partial Regex Identifier();

    [GeneratedRegex(@"^[A-Za-z0-9-]{8,64}\z")]
    public static partial Regex SubmissionId();

    public static bool IsIdentifier(string s) => s != null && Identifier().IsMatch(s);

    /// <summary>Null when the score may stand; otherwise why not.</summary>
    public static string CheckScore(long score, double seconds)
    {
        if (score < 0 || score > MaxScore) return "score out of range";
        if (!double.IsFinite(seconds) || seconds < 0 || seconds > MaxRoundSeconds) return "round length out of range";
        if (score > ScoreAllowance + MaxPointsPerSecond * seconds) return "score not plausible for the round's length";
        return null;
    }
}
