namespace Skitter.Server.Api;

internal sealed class RegisterRequest { public string Name { get; set; } }

internal sealed class RenameRequest { public string Name { get; set; } }

internal sealed class ScoreRequest
{
    public long? Score { get; set; }
    public double? RoundSeconds { get; set; }
    /// <summary>Made by the client once per round, so a resent submission is kept once.</summary>
    public string SubmissionId { get; set; }
}

internal sealed class ProgressRequest { public double? Percent { get; set; } }
