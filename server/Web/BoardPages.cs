/*
 * Serves read-only HTML pages for rankings, daily challenges and players. Map ties each route to a
 * handler, which receives stores, options and clock as parameters, so the class holds no mutable
 * state. A handler typically rejects a bad route value, queries LeaderboardStore or RoundStore,
 * builds markup in a StringBuilder and passes it to Page, which adds the frame from Html. Board
 * and Daily share TableAsync for their rankings. The body is sent as built, so text from a request
 * or a store must go through E where it is appended.
 */
using System.Globalization;
using System.Text;
using Skitter.Server.Api;
using Skitter.Server.Storage;
using Skitter.Server.Verify;
using static Skitter.Server.Web.Html;

namespace Skitter.Server.Web;

/// <summary>
/// The boards on the web: the high scores of today, this week and all time, each day's daily
/// challenge, and a page per player (their best on each board, their latest verified rounds). The
/// rows come from the same queries as the API's, so a page shows what the game shows.
/// </summary>
internal static class BoardPages
{
    /// <summary>
    /// The board that Home links to; Board and BoardLink also compare against it to show a readable
    /// name instead of the raw identifier.
    /// </summary>
    public const string HighScores = "leaderboard_highscore";
    private const int Rows = 50;

    /// <summary>
    /// The string parameters of the handlers must keep the names of the route placeholders (board,
    /// day, id): a renamed one would be looked up in the query string instead. The other parameters
    /// come from the service container, the request or its cancellation token.
    /// </summary>
    public static void Map(WebApplication app)
    {
        app.MapGet("/", Home);
        app.MapGet("/boards/{board}", Board);
        app.MapGet("/daily", DailyList);
        app.MapGet("/daily/{day}", Daily);
        app.MapGet("/players/{id}", Player);
    }

    /// <summary>
    /// Html has to be named here: inside this class a bare Page means this method, which hides the
    /// one imported by the static using. The title is passed unencoded because the frame encodes
    /// it.
    /// </summary>
    private static IResult Page(VerifyOptions verify, string title, string body, int status = 200) =>
        Results.Content(Html.Page(title, body, verify.Required), "text/html; charset=utf-8", Encoding.UTF8, status);

    /// <summary>
    /// Sends a full page with status 404, so a visitor keeps the header and its link home. The text
    /// is encoded here; callers pass it plain.
    /// </summary>
    private static IResult NotFound(VerifyOptions verify, string what) => Page(verify, "Not found", $"<h1>Not found</h1><p class=\"empty\">{E(what)}</p>", 404);

    /// <summary>
    /// The day is the UTC one, whatever the server's time zone: at 23:30 in a zone four hours
    /// behind UTC, this already gives the next date.
    /// </summary>
    private static DateOnly Today(TimeProvider clock) => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    /// <summary>
    /// Needs no store: the links are fixed except for today's date, which is worked out on each
    /// request.
    /// </summary>
    private static IResult Home(TimeProvider clock, VerifyOptions verify)
    {
        var today = Today(clock);
        var body = new StringBuilder("<h1>Boards</h1><ul class=\"plain\">")
            .Append("<li><a href=\"/boards/").Append(HighScores).Append("?period=today\">High scores of today</a></li>")
            .Append("<li><a href=\"/boards/").Append(HighScores).Append("?period=week\">High scores of this week</a></li>")
            .Append("<li><a href=\"/boards/").Append(HighScores).Append("?period=month\">High scores of this month</a></li>")
            .Append("<li><a href=\"/boards/").Append(HighScores).Append("?period=all\">High scores of all time</a></li>")
            .Append("<li><a href=\"/daily/").Append(DayText(today)).Append("\">Today's daily challenge</a></li>")
            .Append("<li><a href=\"/daily\">Daily challenges by date</a></li></ul>");
        return Page(verify, "Boards", body.ToString());
    }

    /// <summary>
    /// Shows one board for the period that contains the present moment. The checks run before the
    /// query, so an unknown board or period never reaches the store.
    /// </summary>
    private static async Task<IResult> Board(string board, HttpRequest request, LeaderboardStore store, RoundStore rounds, GameCatalog catalog, VerifyOptions verify, TimeProvider clock, CancellationToken ct)
    {
        if (!Rules.IsIdentifier(board) || !catalog.HasBoard(board)) return NotFound(verify, "There is no such board.");
        // A daily board has its own page with day-by-day navigation, so its address here leads
        // there; any period in the query is dropped.
        if (DailyBoards.DayOf(board) is { } day) return Results.Redirect("/daily/" + DayText(day));
        // Only a missing period means all time. One that is present but empty goes to the parser
        // as it stands.
        string period = request.Query["period"].Count == 0 ? "all" : request.Query["period"].ToString();
        if (!Period.TryParseKind(period, out var kind)) return NotFound(verify, "A board's period is today, week, month or all.");
        // The tabs below compare by text and know this period as "today"; without the change,
        // ?period=day would show the right scores with no tab marked as current.
        if (period == "day") period = "today";
        // The switch binds tighter than the plus, so it picks only the ending: the high scores
        // with ?period=week give "High scores of this week".
        string title = (board == HighScores ? "High scores" : board) + kind switch
        {
            PeriodKind.Day => " of today", PeriodKind.Week => " of this week", PeriodKind.Month => " of this month", _ => " of all time",
        };
        var tabs = new StringBuilder("<nav class=\"tabs\">");
        foreach (var (p, label) in new[] { ("today", "Today"), ("week", "This week"), ("month", "This month"), ("all", "All time") })
            tabs.Append("<a href=\"/boards/").Append(E(board)).Append("?period=").Append(p).Append('"')
                .Append(p == period ? " aria-current=\"page\"" : "").Append('>').Append(label).Append("</a>");
        tabs.Append("</nav>");
        var view = await store.BoardAsync(board, Period.Containing(kind, clock.GetUtcNow().ToUnixTimeMilliseconds()), 1, Rows, null, 0, ct);
        // The title is encoded for the heading but handed to Page plain; encoding it twice would
        // show entities such as &amp; in the browser's tab.
        return Page(verify, title, $"<h1>{E(title)}</h1>" + tabs + await TableAsync(board, view, rounds, ct));
    }

    /// <summary>
    /// Shows one day's challenge. The period is all time because the board itself already stands
    /// for a single day.
    /// </summary>
    private static async Task<IResult> Daily(string day, LeaderboardStore store, RoundStore rounds, VerifyOptions verify, TimeProvider clock, CancellationToken ct)
    {
        // Exact parsing with the invariant culture accepts just the form DayText writes, so
        // 2024-3-5 gets the 404 page while 2024-03-05 is read.
        if (!DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) return NotFound(verify, "A daily challenge is named by its day, YYYY-MM-DD.");
        string board = DailyBoards.For(d);
        var view = await store.BoardAsync(board, Period.AllTime, 1, Rows, null, 0, ct);
        var nav = new StringBuilder("<nav class=\"tabs\">")
            .Append("<a href=\"/daily/").Append(DayText(d.AddDays(-1))).Append("\">← ").Append(DayText(d.AddDays(-1))).Append("</a>")
            .Append("<a href=\"/daily\">All days</a>");
        // The link forward stops at today (UTC): yesterday's page links to today's, and today's
        // page has none.
        if (d < Today(clock)) nav.Append("<a href=\"/daily/").Append(DayText(d.AddDays(1))).Append("\">").Append(DayText(d.AddDays(1))).Append(" →</a>");
        nav.Append("</nav>");
        string title = "Daily challenge of " + DayText(d);
        return Page(verify, title, $"<h1>{E(title)}</h1>" + nav +
            "<p class=\"muted\">One seed for everyone that day, every item at the same level.</p>" + await TableAsync(board, view, rounds, ct));
    }

    /// <summary>
    /// Lists up to 60 daily boards in the order the store returns them.
    /// </summary>
    private static async Task<IResult> DailyList(RoundStore rounds, VerifyOptions verify, CancellationToken ct)
    {
        var days = await rounds.DailyBoardsAsync(60, ct);
        var body = new StringBuilder("<h1>Daily challenges</h1>");
        if (days.Count == 0) body.Append("<p class=\"empty\">No daily challenge has a verified round yet.</p>");
        else
        {
            body.Append("<table><thead><tr><th>Day</th><th class=\"num\">Players</th><th class=\"num\">Best</th></tr></thead><tbody>");
            // A board name that DayOf cannot turn into a day is skipped, since the row's link and
            // label are both made from that day.
            foreach (var (board, players, best) in days)
                if (DailyBoards.DayOf(board) is { } d)
                    body.Append("<tr><td><a href=\"/daily/").Append(DayText(d)).Append("\">").Append(DayText(d)).Append("</a></td><td class=\"num\">")
                        .Append(Number(players)).Append("</td><td class=\"num\">").Append(Number(best)).Append("</td></tr>");
            body.Append("</tbody></table>");
        }
        return Page(verify, "Daily challenges", body.ToString());
    }

    /// <summary>
    /// Looks the player up first, so an unknown id ends in a 404 before the round queries. The two
    /// tables are independent: each has its own text for an empty list.
    /// </summary>
    private static async Task<IResult> Player(string id, LeaderboardStore store, RoundStore rounds, VerifyOptions verify, CancellationToken ct)
    {
        var found = await store.FindPlayerAsync(id, ct);
        if (found == null) return NotFound(verify, "There is no such player.");
        var bests = await rounds.BestsAsync(id, ct);
        var recent = await rounds.RecentAsync(id, 20, ct);
        var body = new StringBuilder("<h1>").Append(E(found.Name)).Append("</h1><h2>Best</h2>");
        if (bests.Count == 0) body.Append("<p class=\"empty\">No verified round yet.</p>");
        else
        {
            body.Append("<table><thead><tr><th>Board</th><th class=\"num\">Score</th><th class=\"wide\">When</th><th></th></tr></thead><tbody>");
            foreach (var b in bests)
                body.Append("<tr><td>").Append(BoardLink(b.Board)).Append("</td><td class=\"num\">").Append(Number(b.Score))
                    .Append("</td><td class=\"wide\">").Append(When(b.At)).Append("</td><td>").Append(Watch(b.Id)).Append("</td></tr>");
            body.Append("</tbody></table>");
        }
        body.Append("<h2>Latest verified rounds</h2>");
        if (recent.Count == 0) body.Append("<p class=\"empty\">None yet.</p>");
        else
        {
            body.Append("<table><thead><tr><th>When</th><th>Board</th><th class=\"num\">Score</th><th class=\"num wide\">Length</th><th class=\"wide\">Items</th><th></th></tr></thead><tbody>");
            // Length is shown in whole seconds, so 83.4 becomes "83 s". Cells marked wide must
            // match the header's wide columns, because both vanish together on narrow screens.
            foreach (var r in recent)
                body.Append("<tr data-round=\"").Append(E(r.Id)).Append("\"><td>").Append(When(r.At)).Append("</td><td>").Append(BoardLink(r.Board))
                    .Append("</td><td class=\"num\">").Append(Number(r.Score)).Append("</td><td class=\"num wide\">").Append(r.Seconds.ToString("0", CultureInfo.InvariantCulture)).Append(" s</td><td class=\"wide\">")
                    .Append(E(r.Items)).Append("</td><td>").Append(Watch(r.Id)).Append("</td></tr>");
            body.Append("</tbody></table>");
        }
        return Page(verify, found.Name, body.ToString());
    }

    /// <summary>
    /// Renders the ranking rows, or a short notice when there are none. The player count comes from
    /// the view's total, which can exceed the rows shown.
    /// </summary>
    private static async Task<string> TableAsync(string board, BoardView view, RoundStore rounds, CancellationToken ct)
    {
        if (view.Top.Count == 0) return "<p class=\"empty\">No verified round on this board yet.</p>";
        // Fetches the round ids for all rows in one call instead of one query per row.
        var ids = await rounds.RoundsOfAsync(board, view.Top.Select(r => (r.PlayerId, r.Score)), ct);
        var sb = new StringBuilder("<p class=\"muted\">").Append(Number(view.Total)).Append(view.Total == 1 ? " player" : " players").Append("</p>")
            .Append("<table class=\"board\"><thead><tr><th class=\"num\">#</th><th>Player</th><th class=\"num\">Score</th><th class=\"wide\">When</th><th></th></tr></thead><tbody>");
        foreach (var r in view.Top)
        {
            // The key joins player and score, as in "abc/1200", and must match the form
            // RoundsOfAsync uses. With no match, round stays null and the row gets an empty replay
            // cell.
            ids.TryGetValue(r.PlayerId + "/" + r.Score, out string round);
            sb.Append("<tr data-rank=\"").Append(r.Rank).Append("\"><td class=\"num rank\">").Append(r.Rank)
              .Append("</td><td class=\"name\"><a href=\"/players/").Append(E(r.PlayerId)).Append("\">").Append(E(r.Name)).Append("</a></td><td class=\"num score\">")
              .Append(Number(r.Score)).Append("</td><td class=\"wide\">").Append(When(r.At)).Append("</td><td>").Append(round == null ? "" : Watch(round)).Append("</td></tr>");
        }
        return sb.Append("</tbody></table>").ToString();
    }

    // A verified round's replay: the game plays it with --replay and this address.
    private static string Watch(string roundId) =>
        $"<a class=\"watch\" href=\"/v1/rounds/{E(roundId)}/replay\" title=\"skitter --replay this address\">replay</a>";

    /// <summary>
    /// Links a daily board straight to its day, which saves the redirect that Board would answer
    /// with.
    /// </summary>
    private static string BoardLink(string board) => DailyBoards.DayOf(board) is { } d
        ? $"<a href=\"/daily/{DayText(d)}\">daily {DayText(d)}</a>"
        : $"<a href=\"/boards/{E(board)}\">{(board == HighScores ? "high scores" : E(board))}</a>";

    /// <summary>
    /// The invariant culture keeps the Gregorian year in links; a culture with another calendar
    /// could write a year that Daily would read as a different day.
    /// </summary>
    private static string DayText(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
