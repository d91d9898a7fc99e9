namespace Skitter;

/// <summary>The dialog relays. The game has no dialogs yet: showing one reports false so callers can carry on without it.</summary>
public static class UIManager
{
    public static bool ShowDialog(string path, DialogInput input = null) => false;

    public static void HideDialog(string path) { }
}
