/*
 * Starts the server built by ServerApp.Build inside the test process and gives tests an HTTP
 * client, a manual clock and helpers for the player and board endpoints. StartAsync picks or
 * creates a database, turns settings into command-line arguments, swaps in the in-memory transport
 * and the clock, and starts the app before the constructor takes its client. Requests then run
 * through the pipeline without a network socket. Disposal stops the app first and only then
 * removes the database, unless KeepDatabase is set.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Skitter.Server.Storage;

namespace Skitter.Server.Tests;

/// <summary>The real server with its whole HTTP pipeline, in this process, on a database of its own.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly WebApplication app;
    /// <summary>
    /// Exactly one of sqliteFile and postgres is non-null; ConnectionString and the cleanup in
    /// DisposeAsync both choose the database kind by that.
    /// </summary>
    private readonly string sqliteFile;
    private readonly string postgres;

    public HttpClient Http { get; }
    /// <summary>Leaves the database in place at disposal, for a server started on it next.</summary>
    public bool KeepDatabase { get; set; }
    /// <summary>
    /// The same instance the app holds as its TimeProvider, so changing it here changes the time
    /// seen by services that resolve TimeProvider.
    /// </summary>
    public ManualClock Clock { get; }
    public string ConnectionString => postgres ?? "Data Source=" + sqliteFile;

    private TestServer(WebApplication app, ManualClock clock, string sqliteFile, string postgres)
    {
        this.app = app;
        Clock = clock;
        this.sqliteFile = sqliteFile;
        this.postgres = postgres;
        Http = app.GetTestClient();
    }

    /// <summary>
    /// For PostgreSQL, existing is a connection string; for SQLite it is a bare file path, not
    /// ConnectionString, which already carries the "Data Source=" prefix. Null makes a new
    /// database.
    /// </summary>
    public static async Task<TestServer> StartAsync(DatabaseKind kind, Dictionary<string, string> settings = null, string existing = null)
    {
        string file = null, pg = null;
        var args = new List<string>();
        if (kind == DatabaseKind.Postgres)
        {
            pg = existing ?? await TestDatabases.NewPostgresAsync();
            args.Add("--Storage:Postgres=" + pg);
        }
        else
        {
            file = existing ?? Path.Combine(Path.GetTempPath(), "skitter-server-" + Guid.NewGuid().ToString("N") + ".db");
            args.Add("--Storage:Sqlite=" + file);
        }
        var all = new Dictionary<string, string>
        {
            ["Limits:PerAddressPerMinute"] = "100000",
            ["Limits:PerTokenPerMinute"] = "100000",
            ["Limits:RegistrationsPerAddressPerMinute"] = "100000",
            // The board's own tests post bare scores; the verified rounds' tests switch these on.
            ["Verify:Required"] = "false",
            ["Verify:Workers"] = "0",
        };
        // Caller settings overwrite the defaults by key before arguments are made, so passing
        // Verify:Workers as "2" yields a single --Verify:Workers=2.
        foreach (var kv in settings ?? new()) all[kv.Key] = kv.Value;
        foreach (var kv in all) args.Add($"--{kv.Key}={kv.Value}");
        var clock = new ManualClock();
        var app = ServerApp.Build(args.ToArray(), b =>
        {
            // GetTestClient and GetTestServer work only with this in-memory server registered.
            b.WebHost.UseTestServer();
            b.Logging.SetMinimumLevel(LogLevel.Warning);
            b.Services.AddSingleton<TimeProvider>(clock);
        });
        await app.StartAsync();
        return new TestServer(app, clock, file, pg);
    }

    /// <summary>A handler that reaches this server in-process, for clients under test.</summary>
    public HttpMessageHandler Handler() => app.GetTestServer().CreateHandler();

    public Database Database => app.Services.GetRequiredService<Database>();

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        if (KeepDatabase) return;
        if (postgres != null) await TestDatabases.DropPostgresAsync(postgres);
        // SQLite may keep -wal and -shm files beside the database. File.Delete ignores a missing
        // file, and an IOException, such as for a file still in use, leaves that file behind
        // without failing the test.
        if (sqliteFile != null)
            foreach (var f in new[] { sqliteFile, sqliteFile + "-wal", sqliteFile + "-shm" })
                try { File.Delete(f); } catch (IOException) { }
    }

    // ---- calls --------------------------------------------------------------------

    public async Task<(string id, string token)> RegisterAsync(string name)
    {
        var r = await Http.PostAsync("/v1/players", Json(new { name }));
        Assert(r.StatusCode == System.Net.HttpStatusCode.Created, "register: " + r.StatusCode);
        var j = await Body(r);
        return (j.GetProperty("playerId").GetString(), j.GetProperty("token").GetString());
    }

    /// <summary>A registration as if it came from <paramref name="remote"/>, with an X-Forwarded-For header when given; its status.</summary>
    public async Task<int> RegisterFromAsync(string remote, string forwardedFor)
    {
        // Builds the HttpContext directly because an HttpClient request cannot set the
        // connection's remote address. The status is returned unasserted, so refusals can be
        // tested too.
        var ctx = await app.GetTestServer().SendAsync(c =>
        {
            c.Connection.RemoteIpAddress = System.Net.IPAddress.Parse(remote);
            c.Request.Method = "POST";
            c.Request.Path = "/v1/players";
            c.Request.ContentType = "application/json";
            if (forwardedFor != null) c.Request.Headers["X-Forwarded-For"] = forwardedFor;
            c.Request.Body = new MemoryStream(Encoding.UTF8.GetBytes("{\"name\":\"Ann\"}"));
        });
        return ctx.Response.StatusCode;
    }

    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, object body = null, string token = null)
    {
        var m = new HttpRequestMessage(method, path);
        // Ready-made HttpContent goes out unchanged, which lets a test send a body that is not
        // valid JSON; anything else is serialized.
        if (body != null) m.Content = body as HttpContent ?? Json(body);
        if (token != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return Http.SendAsync(m);
    }

    public async Task<JsonElement> SubmitAsync(string token, long score, double seconds = 60, string id = null, string board = "leaderboard_highscore")
    {
        // Without an id each call gets a new GUID; pass the same id twice to repeat a submission.
        var r = await SendAsync(HttpMethod.Post, $"/v1/boards/{board}/scores", new { score, roundSeconds = seconds, submissionId = id ?? Guid.NewGuid().ToString() }, token);
        // The message is built even on success, so the body is read here and again in Body; that
        // works because HttpClient buffers the response by default.
        Assert(r.IsSuccessStatusCode, "submit: " + r.StatusCode + " " + await r.Content.ReadAsStringAsync());
        return await Body(r);
    }

    /// <summary>
    /// The query is appended as is and must bring its own "?".
    /// </summary>
    public async Task<JsonElement> BoardAsync(string query = "", string token = null, string board = "leaderboard_highscore")
    {
        var r = await SendAsync(HttpMethod.Get, $"/v1/boards/{board}{query}", null, token);
        Assert(r.IsSuccessStatusCode, "board: " + r.StatusCode + " " + await r.Content.ReadAsStringAsync());
        return await Body(r);
    }

    public static StringContent Json(object o) => new(JsonSerializer.Serialize(o), Encoding.UTF8, "application/json");

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so callers can keep it without holding the
    /// document.
    /// </summary>
    public static async Task<JsonElement> Body(HttpResponseMessage r) =>
        JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone();

    private static void Assert(bool ok, string what)
    {
        if (!ok) throw new Xunit.Sdk.XunitException(what);
    }
}
