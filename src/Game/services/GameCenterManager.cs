namespace Skitter;

/// <summary>The games-service relays. No service is connected yet: they do nothing.</summary>
public static class GameCenterManager
{
    public static void ShowLeaderboard() { }
}
