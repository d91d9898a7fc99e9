using System.Text.Json;
using Raylib_cs;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>The leaderboard as a player opens it: the home screen's button pressed in the real window, the board drawn.</summary>
public sealed class LeaderboardWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-board-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>The middle of the home screen's leaderboard button, in script coordinates (y up), read from the dialog's file.</summary>
    private static (float x, float y) LeaderboardButton()
    {
        string file = Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "resources", "Dialogs", "HomeDialog.json");
        var root = JsonDocument.Parse(File.ReadAllText(file)).RootElement;
        var button = root.GetProperty("children").EnumerateArray().First(c => c.GetProperty("name").GetString() == "Leaderboard");
        var rect = button.GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == "UIRect");
        float Get(string field, int i) => rect.GetProperty(field)[i].GetSingle();
        // Anchored at the bottom middle; the pivot says which point of the button the position places.
        return (540 + Get("AnchoredPosition", 0) + (0.5f - Get("Pivot", 0)) * Get("SizeDelta", 0),
                1920 * Get("AnchorMin", 1) + Get("AnchoredPosition", 1) + (0.5f - Get("Pivot", 1)) * Get("SizeDelta", 1));
    }

    [SkippableFact]
    public void The_home_leaderboard_button_opens_the_board_with_its_rows_and_the_best_marked()
    {
        Skitter.Platform.Tests.NeedsDisplay.Check();
        var data = Path.Combine(dir, "data");
        using (var client = new LocalGamesClient(data))
        {
            client.Activate();
            client.SignIn(_ => { });
            foreach (long s in new long[] { 120, 45, 300, 7 }) client.ReportScore(s, GameServiceIds.leaderboard_highscore, _ => { });
        }
        var (x, y) = LeaderboardButton();
        var script = Path.Combine(dir, "open.txt");
        File.WriteAllText(script, $"1.0 touch {x:F0} {y:F0}\n1.1 lift\n");
        var png = Path.Combine(dir, "board.png");
        var r = GameProcess.Run("--script", script, "--frames", "150", "--seed", "1", "--screenshot", png, "--data-dir", data);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");

        var title = InterfaceWindowTests.Count(png, 200, 160, 880, 300);   // "LEADERBOARD" on the ribbon
        Assert.True(title.light > 1000 && title.ink > 300, $"board title: {title}");
        var rows = InterfaceWindowTests.Count(png, 150, 480, 1000, 720);   // four rows of dark text on the panel
        Assert.True(rows.ink > 1500, $"board rows: {rows}");
        Assert.True(GoldBand(png, 500, 540), "the best is marked");
        Assert.False(GoldBand(png, 600, 640), "only the best is marked");
    }

    // The band behind the player's best: a row of the gold tint across the board.
    private static bool GoldBand(string png, int y0, int y1)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            int gold = 0, seen = 0;
            for (int y = y0; y < y1; y += 4)
                for (int x = 120; x < 960; x += 8, seen++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 230 && c.G > 190 && c.G < 230 && c.B < 140) gold++;
                }
            return gold > seen / 3;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
