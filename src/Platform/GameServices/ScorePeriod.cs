namespace Skitter.Platform.GameServices;

/// <summary>Which rounds a board view counts: all of them, those of the last seven days, or those of today (UTC).</summary>
public enum ScorePeriod { AllTime, Week, Today }
