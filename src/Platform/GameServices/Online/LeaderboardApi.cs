using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Skitter.Platform.GameServices;

/// <summary>The leaderboard server's HTTP API (version 1), as the online client calls it.</summary>
internal sealed class LeaderboardApi : IDisposable
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };
    private readonly HttpClient http;

    /// <summary>How a call ended: answered (with its status), or the server not reached at all.</summary>
    public readonly record struct Answer(HttpStatusCode Status, JsonElement Body, bool Reached)
    {
        /// <summary>
        /// Ok and Retry can both be false: a 404 is neither, and OnlineGamesClient.Flush then drops
        /// the report.
        /// </summary>
        public bool Ok => Reached && (int)Status is >= 200 and < 300;
        /// <summary>Worth sending again later: the server was not reached, was busy or failed.</summary>
        public bool Retry => !Reached || Status == HttpStatusCode.TooManyRequests || (int)Status >= 500;
    }

    public LeaderboardApi(Uri server, HttpMessageHandler handler = null)
    {
        http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        // Paths are relative to the server's address, which may have a path of its own.
        http.BaseAddress = server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/");
        // A round's replay may take a while on a slow line.
        http.Timeout = TimeSpan.FromSeconds(30);
    }

    public Task<Answer> Register(string name) => Send(HttpMethod.Post, "v1/players", new { name }, null);

    public Task<Answer> Rename(string token, string name) => Send(HttpMethod.Put, "v1/players/me", new { name }, token);

    /// <summary>
    /// Escaping keeps a slash or question mark in the board's name inside its path segment.
    /// </summary>
    public Task<Answer> Submit(string token, string board, long score, double seconds, string submissionId) =>
        Send(HttpMethod.Post, $"v1/boards/{Uri.EscapeDataString(board)}/scores", new { score, roundSeconds = seconds, submissionId }, token);

    /// <summary>A round with its replay (gzip, sent as base64): the server plays it back before it ranks it.</summary>
    public Task<Answer> SubmitRound(string token, string board, long score, string submissionId, byte[] replay) =>
        Send(HttpMethod.Post, $"v1/boards/{Uri.EscapeDataString(board)}/rounds", new { score, submissionId, replay = Convert.ToBase64String(replay) }, token);

    public Task<Answer> RoundStatus(string token, string id) => Send(HttpMethod.Get, $"v1/rounds/{Uri.EscapeDataString(id)}", null, token);

    public Task<Answer> Progress(string token, string id, double percent) =>
        Send(HttpMethod.Put, $"v1/achievements/{Uri.EscapeDataString(id)}", new { percent }, token);

    public Task<Answer> Achievements(string token) => Send(HttpMethod.Get, "v1/achievements", null, token);

    public Task<Answer> Board(string token, string board, ScorePeriod period, int top)
    {
        string p = period switch { ScorePeriod.Today => "today", ScorePeriod.Week => "week", _ => "all" };
        return Send(HttpMethod.Get, $"v1/boards/{Uri.EscapeDataString(board)}?period={p}&top={top}", null, token);
    }

    private async Task<Answer> Send(HttpMethod method, string path, object body, string token)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body != null) request.Content = new StringContent(JsonSerializer.Serialize(body, Json), Encoding.UTF8, "application/json");
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            JsonElement parsed = default;
            if (text.Length > 0)
            {
                // Clone frees the element from its document's lifetime. Text that is not JSON
                // leaves Body undefined but keeps the status, so a 502 with an HTML page still
                // counts as Retry.
                try { parsed = JsonDocument.Parse(text).RootElement.Clone(); }
                catch (JsonException) { }
            }
            return new Answer(response.StatusCode, parsed, true);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
        {
            return new Answer(0, default, false);
        }
    }

    public void Dispose() => http.Dispose();
}
