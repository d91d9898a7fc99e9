namespace Skitter.UI;

/// <summary>
/// The pause screen is the settings dialog shown over the stopped round, with the round's continue
/// as its hide callback. Every way of pausing (the play bar's button, Escape, the window losing the
/// focus) and of going on comes through here.
/// </summary>
public static class PauseScreen
{
    public static void Open()
    {
        RoundManager.PauseGame();
        UIManager.ShowDialog(GameDefines.settingDialogPath, new DialogInput(hideCallback: RoundManager.ContinueGame));
    }

    /// <summary>
    /// Closes the pause screen: the round goes on when its fade-out has ended. Without the screen
    /// up the round goes on at once; while it is already fading out, nothing more is done.
    /// </summary>
    public static void Close()
    {
        var screen = UIManager.Find(GameDefines.settingDialogPath);
        if (screen == null || !screen.Entity.ActiveInHierarchy) RoundManager.ContinueGame();
        else if (screen.state != DialogState.Hide) screen.OnHide();
    }
}
