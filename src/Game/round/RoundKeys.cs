using Skitter.Platform;

namespace Skitter;

/// <summary>
/// The round's keys: Escape pauses and continues, a window that loses the focus pauses, and with
/// --dev the A key toggles double speed. A is also a movement key (WASD), so without --dev it only moves.
/// </summary>
public sealed class RoundKeys : Component, IUpdate
{
    void IUpdate.Update()
    {
        var input = Scene.Input;
        if (input.IsPressed(Key.Escape))
        {
            if (RoundManager.isPause) RoundManager.ContinueGame();
            else RoundManager.PauseGame();
        }
        if (input.FocusLost && RoundManager.State == RoundState.Play) RoundManager.PauseGame();
        if (GameOptions.Dev && input.IsPressed(Key.A))
            TimeScaleRule.GameplayScale = TimeScaleRule.GameplayScale == 2f ? 1f : 2f;
    }
}
