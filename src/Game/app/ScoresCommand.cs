/*
 * Reads the board straight from the database in the data folder, without a scene, and returns the
 * process's result: 0 when printed, even if empty, 1 when SQLite fails.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Skitter.Platform;

namespace Skitter.App;

/// <summary>--scores: the local leaderboard printed as a table (rank, name, score, date), or one JSON object a line with --json.</summary>
public static class ScoresCommand
{
    public const int Shown = 100;

    public static int Run(CommandLine options, TextWriter output)
    {
        string folder = options.DataDir ?? DataFolders.Default();
        List<ScoreEntry> entries;
        try
        {
            // A null database counts as an empty board, not as an error. The entries are held in a
            // list, so the database is closed before printing starts.
            using var db = LocalGamesDatabase.OpenExisting(folder);
            entries = db?.Board(GameServiceIds.leaderboard_highscore, null, Shown) ?? new List<ScoreEntry>();
        }
        catch (SqliteException ex)
        {
            Console.Error.WriteLine($"skitter: the local leaderboard in '{folder}' cannot be read: {ex.Message}");
            return 1;
        }
        foreach (var e in entries)
        {
            // The Z is literal text and nothing is converted here, so the JSON date relies on At
            // being in UTC; the table shows local time.
            if (options.Json)
                output.WriteLine(JsonSerializer.Serialize(new { rank = e.Rank, name = e.Name, score = e.Score, date = e.At.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture) }));
            else
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{e.Rank,4}  {e.Name,-20}  {e.Score,8}  {e.At.ToLocalTime():yyyy-MM-dd HH:mm}"));
        }
        if (entries.Count == 0 && !options.Json) output.WriteLine("no scores yet");
        return 0;
    }
}
