namespace Skitter.Platform.GameServices;

/// <summary>Makes the games client a run asks for: none ("off"), the local one ("local"), or one for a leaderboard server's address.</summary>
public static class GamesClients
{
    public const string Off = "off";
    public const string Local = "local";

    public static bool IsValidChoice(string choice) =>
        choice == Off || choice == Local || ServerAddress(choice) != null;

    /// <summary>The address when <paramref name="choice"/> is an absolute http or https URL without user information, otherwise null.</summary>
    public static Uri ServerAddress(string choice)
    {
        if (!Uri.TryCreate(choice, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (!string.IsNullOrEmpty(uri.UserInfo) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)) return null;
        return uri;
    }

    /// <summary>The client for <paramref name="choice"/>, keeping what it stores in <paramref name="dataFolder"/>; null for "off".</summary>
    public static IGamesClient Create(string choice, string dataFolder)
    {
        if (choice == null || choice == Local) return new LocalGamesClient(dataFolder);
        if (choice == Off) return null;
        var uri = ServerAddress(choice) ?? throw new ArgumentException($"'{choice}' is not off, local or an http(s) address");
        return new OnlineGamesClient(uri, dataFolder);
    }
}
