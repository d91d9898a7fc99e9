/*
 * Checks the --scores listing and the validation of --games-service by running the game as a
 * separate process. The listing is tested against a database filled by real bot rounds and against
 * one written by hand with SQLite, both named games.db in the test's temporary folder. No
 * constructor creates that folder, so a test that needs it beforehand makes it itself.
 */
using System.Text.Json;
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>--scores and --games-service, as a player runs them.</summary>
public sealed class ScoresCommandTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-scores-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException and so is swallowed too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Headless_bot_rounds_are_listed_best_first_as_a_table_and_as_json_lines()
    {
        var empty = GameProcess.Run("--scores", "--data-dir", dir);
        Assert.Equal(0, empty.ExitCode);
        Assert.Equal("no scores yet", empty.Stdout.Trim());
        Assert.False(File.Exists(Path.Combine(dir, "games.db")));   // reading creates nothing

        var run = GameProcess.Run("--headless", "--bot", "--rounds", "3", "--frames", "60000", "--seed", "4", "--data-dir", dir);
        Assert.Equal(0, run.ExitCode);
        var json = GameProcess.Run("--scores", "--json", "--data-dir", dir);
        Assert.Equal(0, json.ExitCode);
        var rows = json.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(3, rows.Count);
        Assert.Equal(new[] { 1, 2, 3 }, rows.Select(r => r.GetProperty("rank").GetInt32()));
        var scores = rows.Select(r => r.GetProperty("score").GetInt64()).ToList();
        // Only the score values are compared, so rounds with equal scores may come in either
        // order.
        Assert.Equal(scores.OrderByDescending(s => s), scores);
        Assert.All(rows, r => Assert.True(DateTime.TryParse(r.GetProperty("date").GetString(), out _)));

        var table = GameProcess.Run("--scores", "--data-dir", dir).Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, table.Length);
        // Expects rank 1, a name, the top score from the JSON listing and a date to the minute.
        // Doubled braces are literal ones in an interpolated string, so \d{{4}} becomes \d{4}.
        Assert.Matches($"^\\s+1\\s+\\S.*\\s{scores[0]}\\s+\\d{{4}}-\\d\\d-\\d\\d \\d\\d:\\d\\d$", table[0]);
    }

    [Fact]
    public void A_row_with_no_name_or_score_is_listed_not_fatal()
    {
        Directory.CreateDirectory(dir);
        // With pooling off, disposing the connection really closes the file before the game opens
        // it.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dir, "games.db")};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The name is NULL outright and seconds is NULL by omission; the name must come out as
            // an empty string and the score as 12.
            cmd.CommandText = "CREATE TABLE scores (id INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT, name TEXT, score INTEGER, seconds REAL, at TEXT);" +
                              $"INSERT INTO scores (board, name, score, at) VALUES ('{GameServiceIds.leaderboard_highscore}', NULL, 12, '2026-12-24T02:17:18.000Z');";
            cmd.ExecuteNonQuery();
        }
        var r = GameProcess.Run("--scores", "--json", "--data-dir", dir);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var row = JsonDocument.Parse(r.Stdout.Trim()).RootElement;
        Assert.Equal("", row.GetProperty("name").GetString());
        Assert.Equal(12, row.GetProperty("score").GetInt64());
    }

    /// <summary>
    /// Each value fails in its own way: an unknown word, a scheme other than http, a URL carrying
    /// credentials, and an address without a scheme.
    /// </summary>
    [Theory]
    [InlineData("online")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("http://user:pw@127.0.0.1/")]
    [InlineData("127.0.0.1:5080")]
    public void A_games_service_that_is_neither_off_local_nor_a_web_address_is_refused(string value)
    {
        var r = GameProcess.Run("--headless", "--frames", "1", "--games-service", value, "--data-dir", dir);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--games-service", r.Stderr);
    }
}
