using Skitter.Platform;

namespace Skitter.Round;

/// <summary>
/// The round's keys: Escape pauses a round (as the pause button does, and whenever it may) and,
/// paused, goes on again; a window that loses the focus pauses a round. With --dev the A key toggles double speed; A is
/// also a movement key (WASD), so without --dev it only moves, and a letter like any other while a
/// name is being typed.
/// </summary>
public sealed class RoundKeys : Component, IUpdate
{
    void IUpdate.Update()
    {
        var input = Scene.Input;
        // The revival offer and its video have the game frozen already and answer Escape themselves.
        if (TimeScaleRule.RevivalOfferOpen) return;
        if (input.IsPressed(Key.Escape))
        {
            if (RoundManager.isPause) Continue();
            else if (RoundManager.CanPause) Pause();
        }
        if (input.FocusLost && RoundManager.CanPause && !RoundManager.isPause) Pause();
        if (GameOptions.Dev && Scene.UI.Typing == null && input.IsPressed(Key.A))
            TimeScaleRule.GameplayScale = TimeScaleRule.GameplayScale == 2f ? 1f : 2f;
    }

    private static void Pause()
    {
        if (UIManager.Find(GameDefines.playDialogPath) is PlayDialog bar) bar.Pause();
    }

    private static void Continue() => PauseScreen.Close();
}
