namespace Skitter.Platform.Core;

/// <summary>
/// Something the game steps at a fixed rate and the display shows in between: before a picture it is
/// moved to where it is at that moment, after the picture put back exactly where the steps left it.
/// </summary>
public interface IStepInterpolation
{
    /// <summary>Moves to <paramref name="stepShare"/> steps past the start of the last step.</summary>
    void ShowBetweenSteps(float stepShare);

    /// <summary>Puts back what <see cref="ShowBetweenSteps"/> moved.</summary>
    void RestoreAfterDraw();
}
