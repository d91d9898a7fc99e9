/*
 * Fills a server over its HTTP API, then reads the same data from the rendered pages, so the API's
 * answers and a recorded round's score serve as expected values. xUnit creates a new instance for
 * each test and calls InitializeAsync before it and DisposeAsync after it, so the server, its port
 * and its SQLite file belong to one test. The browser is started later, by the first call to
 * Browser. Each test asks for its page first, then registers players, posts scores or a round, and
 * moves through the pages by clicking links.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Microsoft.Playwright;
using Xunit;

namespace Skitter.Server.Tests;

/// <summary>
/// The boards' web pages in a real browser: Debian's Chromium (its executable, no download),
/// driven by Playwright, against a listening server. Without Chromium the tests are skipped, and
/// with CI set they fail instead.
/// </summary>
public sealed class BoardPageBrowserTests : IAsyncLifetime
{
    /// <summary>
    /// Tried in this order, and only when SKITTER_CHROMIUM is unset or empty.
    /// </summary>
    private static readonly string[] Candidates = { "/usr/bin/chromium", "/usr/bin/chromium-browser", "/usr/lib/chromium/chromium" };

    private readonly string db = Path.Combine(Path.GetTempPath(), "skitter-web-" + Guid.NewGuid().ToString("N") + ".db");
    private WebApplication app;
    private IPlaywright playwright;
    private IBrowser browser;
    private string url;

    /// <summary>
    /// A configured path wins outright: if it names no existing file, the candidates are not tried
    /// and the outcome is the same as finding nothing. Skip.If throws, so the final return is never
    /// reached and only satisfies the compiler.
    /// </summary>
    private static string Chromium()
    {
        string configured = Environment.GetEnvironmentVariable("SKITTER_CHROMIUM");
        string found = !string.IsNullOrEmpty(configured) ? configured : Candidates.FirstOrDefault(File.Exists);
        if (found != null && File.Exists(found)) return found;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            throw new InvalidOperationException("CI is set but Chromium is not installed (apt-get install chromium)");
        Skip.If(true, "no Chromium here (apt-get install chromium)");
        return null;
    }

    /// <summary>
    /// The browser needs a real socket to connect to, so the server listens on a free loopback
    /// port.
    /// </summary>
    public async Task InitializeAsync()
    {
        int port = GameAgainstServerTests.FreePort();
        url = $"http://127.0.0.1:{port}";
        // Bare scores are taken here, so the pages can be filled quickly; one round is verified to be watched.
        app = ServerApp.Build(new[] { $"--Urls={url}", $"--Storage:Sqlite={db}", "--Verify:Required=false", "--Verify:Workers=1",
            "--Limits:RegistrationsPerAddressPerMinute=1000" },
            b => b.Logging.SetMinimumLevel(LogLevel.Warning));
        await app.StartAsync();
    }

    /// <summary>
    /// The order matters: the browser lets go of its connections before the server stops, and the
    /// SQLite pools are cleared before deletion because pooled connections keep the file open. The
    /// -wal and -shm names are SQLite's side files in write-ahead mode; File.Delete accepts a file
    /// that does not exist.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (browser != null) await browser.DisposeAsync();
        playwright?.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var f in new[] { db, db + "-wal", db + "-shm" }) try { File.Delete(f); } catch (IOException) { }
    }

    /// <summary>
    /// Launching here rather than in InitializeAsync puts the skip for a missing Chromium inside
    /// the test body, where SkippableFact and SkippableTheory handle it. Each call opens a fresh
    /// context, so cookies and viewport are not shared between pages. Chromium refuses to run as
    /// root with its sandbox on, hence the --no-sandbox argument.
    /// </summary>
    private async Task<IPage> Browser(int width, int height)
    {
        if (browser == null)
        {
            string chromium = Chromium();
            playwright = await Playwright.CreateAsync();
            browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = chromium, Headless = true, Args = new[] { "--no-sandbox" } });
        }
        var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = width, Height = height } });
        return await context.NewPageAsync();
    }

    /// <summary>
    /// The status is not checked here; a reply without a token fails in GetProperty.
    /// </summary>
    private async Task<string> Register(HttpClient http, string name)
    {
        var r = await http.PostAsync(url + "/v1/players", TestServer.Json(new { name }));
        return JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("token").GetString();
    }

    /// <summary>
    /// Builds a new message on each call because HttpClient refuses to send the same
    /// HttpRequestMessage twice, which matters to the polling loop below.
    /// </summary>
    private static HttpRequestMessage Authorized(HttpMethod method, string to, string token, object body = null)
    {
        var m = new HttpRequestMessage(method, to) { Content = body == null ? null : TestServer.Json(body) };
        m.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        return m;
    }

    [SkippableTheory]
    [InlineData(390, 844)]     // a phone
    [InlineData(1280, 800)]    // a desktop
    public async Task A_boards_page_shows_the_same_rows_as_the_api_and_fits_the_screen(int width, int height)
    {
        var page = await Browser(width, height);
        using var http = new HttpClient();
        // Names that need escaping, and one long enough to wrap on a phone.
        var names = new[] { "Ann", "<b>Bob</b>", "Zoë & co", "Wanderingbeetlequeen", "Eve" };
        for (int i = 0; i < names.Length; i++)
        {
            string token = await Register(http, names[i]);
            // % and * have equal precedence and run left to right, so the score is 100 + ((37 * i)
            // % 5) * 10: 100, 120, 140, 110, 130 for i = 0 to 4. The scores all differ and are out
            // of registration order, so the page has to sort them and no tie rule is involved.
            var sent = await http.SendAsync(Authorized(HttpMethod.Post, url + "/v1/boards/leaderboard_highscore/scores", token,
                new { score = 100 + 37 * i % 5 * 10, roundSeconds = 120, submissionId = Guid.NewGuid().ToString() }));
            Assert.True(sent.IsSuccessStatusCode);
        }
        var api = JsonDocument.Parse(await http.GetStringAsync(url + "/v1/boards/leaderboard_highscore?period=all&top=50")).RootElement.GetProperty("top");
        await page.GotoAsync(url + "/boards/leaderboard_highscore?period=all");
        var rows = page.Locator("table.board tbody tr");
        Assert.Equal(api.GetArrayLength(), await rows.CountAsync());
        for (int i = 0; i < api.GetArrayLength(); i++)
        {
            var row = rows.Nth(i);
            Assert.Equal(api[i].GetProperty("rank").GetInt64().ToString(), await row.Locator("td.rank").InnerTextAsync());
            // InnerText gives what the reader sees: had the name <b>Bob</b> been taken as markup,
            // the cell would read Bob and differ from the API.
            Assert.Equal(api[i].GetProperty("name").GetString(), await row.Locator("td.name").InnerTextAsync());
            Assert.Equal(api[i].GetProperty("score").GetInt64().ToString("#,0"), await row.Locator("td.score").InnerTextAsync());
        }
        // Nothing runs off the side of a phone's screen.
        Assert.True(await page.EvaluateAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"));
        // The tabs lead to the other periods; a player's name to their page.
        await page.ClickAsync("nav.tabs a:has-text('Today')");
        Assert.EndsWith("period=today", page.Url);
        await page.ClickAsync("td.name a:has-text('Zoë & co')");
        // The source must hold the escaped ampersand, while the heading, once parsed, must show
        // the plain one; double escaping would fail the second check.
        Assert.Contains("Zoë &amp; co", await page.ContentAsync());
        Assert.Equal("Zoë & co", await page.Locator("h1").InnerTextAsync());
    }

    [SkippableFact]
    public async Task A_verified_daily_round_is_on_its_days_page_and_the_players_page_and_its_replay_is_served()
    {
        var page = await Browser(390, 844);
        using var http = new HttpClient();
        string token = await Register(http, "Dee");
        string day = "2027-01-02";
        string replay = Path.Combine(Path.GetTempPath(), "skitter-web-" + Guid.NewGuid().ToString("N") + ".replay");
        // RunGame blocks until it returns its summary, so it runs on a pool thread. The bot's
        // single round is recorded to the replay file, and the summary supplies the score to
        // submit with it.
        string summary = await Task.Run(() => ReplayFixture.Shared.RunGame("--headless", "--bot", "--daily", "--day", day, "--rounds", "1", "--frames", "36000",
            "--games-service", "off", "--record", replay));
        long score = JsonDocument.Parse(summary).RootElement.GetProperty("lastRound").GetProperty("score").GetInt64();
        var sent = await http.SendAsync(Authorized(HttpMethod.Post, url + "/v1/boards/daily_20270102/rounds", token,
            new { score, submissionId = Guid.NewGuid().ToString(), replay = ReplayFixture.Shared.Base64(File.ReadAllText(replay)) }));
        // Accepted only means the round was taken in; its verdict comes later, so the status is
        // polled next.
        Assert.True(sent.StatusCode == System.Net.HttpStatusCode.Accepted, await sent.Content.ReadAsStringAsync());
        string id = JsonDocument.Parse(await sent.Content.ReadAsStringAsync()).RootElement.GetProperty("id").GetString();
        // Waits at most 2,400 × 50 ms, or 120 s plus the time of the requests. Any status other
        // than "checking" ends the wait, a refusal included; the page checks below then decide
        // whether the round counted.
        for (int i = 0; i < 2400; i++)
        {
            var status = await http.SendAsync(Authorized(HttpMethod.Get, url + "/v1/rounds/" + id, token));
            if (JsonDocument.Parse(await status.Content.ReadAsStringAsync()).RootElement.GetProperty("status").GetString() != "checking") break;
            await Task.Delay(50);
        }
        await page.GotoAsync(url + "/daily");
        await page.ClickAsync($"a:has-text('{day}')");
        Assert.Equal("Daily challenge of " + day, await page.Locator("h1").InnerTextAsync());
        Assert.Equal(score.ToString("#,0"), await page.Locator("table.board td.score").First.InnerTextAsync());
        string watch = await page.Locator("a.watch").First.GetAttributeAsync("href");
        Assert.Equal($"/v1/rounds/{id}/replay", watch);
        // The link is a path without a host, so the base address is put in front. The served text
        // must equal the recorded file exactly.
        Assert.Equal(File.ReadAllText(replay), await http.GetStringAsync(url + watch));
        await page.ClickAsync("td.name a");
        // The player's page marks each round's row with its id, so exactly one row must carry this
        // one.
        Assert.Equal(1, await page.Locator($"tr[data-round='{id}']").CountAsync());
        File.Delete(replay);
    }
}
