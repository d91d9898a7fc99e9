namespace Skitter.App;

/// <summary>
/// Where --replay reads from: a file, or a leaderboard server's address of a verified round
/// (http://host/v1/rounds/ID/replay), fetched once before the run starts.
/// </summary>
public static class ReplaySource
{
    public static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(20);

    public static bool IsAddress(string source) => GamesClients.ServerAddress(source) != null;

    /// <exception cref="FormatException">The text is not a whole replay; the message names the source and the line.</exception>
    /// <exception cref="IOException">The file cannot be read, or the server did not give the replay.</exception>
    public static ReplayFile Load(string source)
    {
        if (!IsAddress(source)) return ReplayFile.Load(source);
        using var http = new HttpClient { Timeout = FetchTimeout };
        // Before the run starts, on the main thread: nothing else waits on it.
        using var response = http.GetAsync(source).GetAwaiter().GetResult();
        string text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        if (!response.IsSuccessStatusCode) throw new IOException($"{source}: the server answered {(int)response.StatusCode} ({Short(text)})");
        return ReplayFile.Parse(text, source);
    }

    private static string Short(string text) => text.Length <= 200 ? text.Trim() : text[..200].Trim() + "…";
}
