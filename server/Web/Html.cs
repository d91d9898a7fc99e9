/*
 * Supplies the shared page frame and the text helpers that the page builders import statically.
 * Page puts a finished body between a fixed header and footer and inlines the stylesheet, so a
 * page needs no second request for its styling. E, Number and When turn single values into display
 * text and, like Page, depend only on their arguments.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Skitter.Server.Web;

/// <summary>
/// The web pages' frame: one plain HTML page with its own small stylesheet, laid out to read on a
/// phone as on a desktop (one column, a table that keeps to the screen's width). Every text from
/// outside goes through <see cref="E"/>.
/// </summary>
internal static class Html
{
    /// <summary>
    /// Null becomes empty text, so an absent value leaves a gap instead of failing. Double quotes
    /// are encoded too, which lets the result stand inside a double-quoted attribute.
    /// </summary>
    public static string E(string text) => WebUtility.HtmlEncode(text ?? "");

    /// <summary>
    /// Groups thousands with commas under any server culture: 1234567 gives "1,234,567", and 0
    /// gives "0".
    /// </summary>
    public static string Number(long n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Drops the seconds rather than rounding: 119000 ms gives "1970-01-01 00:01 UTC".
    /// </summary>
    public static string When(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);

    /// <summary>
    /// The class names are shared with the markup in BoardPages. Below 480 pixels wide is hidden,
    /// so a header and its cells must both carry it or the columns shift.
    /// </summary>
    private const string Style = @"
:root { --sand: #f3e2b8; --ink: #2b2118; --card: #fffaf0; --accent: #d9482b; --muted: #7a6a55; }
* { box-sizing: border-box; }
body { margin: 0; background: var(--sand); color: var(--ink); font: 16px/1.45 system-ui, -apple-system, 'Segoe UI', sans-serif; }
header { background: var(--accent); color: #fff; padding: 12px 16px; }
header a { color: #fff; text-decoration: none; font-weight: 700; font-size: 1.3rem; letter-spacing: .06em; }
main { max-width: 720px; margin: 0 auto; padding: 12px; }
h1 { font-size: 1.4rem; margin: 8px 0 12px; }
h2 { font-size: 1.1rem; margin: 20px 0 8px; }
nav.tabs { display: flex; flex-wrap: wrap; gap: 6px; margin-bottom: 12px; }
nav.tabs a { padding: 6px 12px; border-radius: 16px; background: var(--card); color: var(--ink); text-decoration: none; border: 2px solid var(--ink); }
nav.tabs a[aria-current] { background: var(--ink); color: #fff; }
table { width: 100%; border-collapse: collapse; background: var(--card); border: 2px solid var(--ink); border-radius: 8px; overflow: hidden; }
th, td { padding: 8px 10px; text-align: left; border-bottom: 1px solid #e4d3ad; }
th { background: #ead7a8; font-size: .85rem; text-transform: uppercase; letter-spacing: .04em; }
td.num, th.num { text-align: right; font-variant-numeric: tabular-nums; }
td.name { overflow-wrap: anywhere; }
a { color: var(--accent); }
.muted { color: var(--muted); font-size: .9rem; }
.empty { padding: 16px; background: var(--card); border: 2px dashed var(--muted); border-radius: 8px; }
ul.plain { list-style: none; padding: 0; margin: 0; display: grid; gap: 6px; }
ul.plain li { background: var(--card); border: 2px solid var(--ink); border-radius: 8px; padding: 8px 12px; }
@media (max-width: 480px) { body { font-size: 15px; } th, td { padding: 6px; } .wide { display: none; } }
";

    /// <param name="onlyVerified">the boards take only rounds the server played back, so the page says so</param>
    public static string Page(string title, string body, bool onlyVerified)
    {
        // The title is encoded here, but the body goes in untouched, so callers must have encoded
        // its values already.
        var sb = new StringBuilder();
        sb.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\">")
          .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
          .Append("<title>").Append(E(title)).Append(" · Skitter</title><style>").Append(Style).Append("</style></head><body>")
          .Append("<header><a href=\"/\">SKITTER</a></header><main>")
          .Append(body)
          .Append(onlyVerified ? "<p class=\"muted\">Every score here was played back by the server with the game itself before it was ranked.</p>" : "")
          .Append("</main></body></html>");
        return sb.ToString();
    }
}
