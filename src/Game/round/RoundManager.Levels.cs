namespace Skitter;

/// <summary>Loading the wave patterns, once, for every round of the run.</summary>
public sealed partial class RoundManager
{
    private void StartLevelLoading() { }
}
