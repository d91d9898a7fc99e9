using System.Text.Json;
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>
/// The daily challenge: a seed from the date alone and fixed item levels, so two players on the same
/// UTC day meet the same round; a recorded challenge plays back as the same challenge on any later day.
/// </summary>
public sealed class DailyChallengeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-daily-" + Guid.NewGuid().ToString("N"));

    public DailyChallengeTests() => Directory.CreateDirectory(dir);

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData("2027-01-02", "2027-01-03")]
    [InlineData("2026-12-31", "2027-12-31")]
    [InlineData("2027-02-28", "2027-03-01")]
    public void A_day_has_one_seed_and_another_day_another(string day, string other)
    {
        var d = DateOnly.Parse(day);
        Assert.Equal(DailyChallenge.SeedFor(d), DailyChallenge.SeedFor(DateOnly.Parse(day)));
        Assert.NotEqual(DailyChallenge.SeedFor(d), DailyChallenge.SeedFor(DateOnly.Parse(other)));
        Assert.True(DailyChallenge.SeedFor(d) >= 0);
        Assert.Equal("daily_" + day.Replace("-", ""), DailyChallenge.Board(d));
    }

    private JsonElement Run(string data, params string[] args)
    {
        var all = new List<string> { "--headless", "--games-service", "off", "--data-dir", Path.Combine(dir, data) };
        all.AddRange(args);
        return JsonDocument.Parse(ReplayTests.Summary(GameProcess.Run(all.ToArray()), data)).RootElement.Clone();
    }

    [Fact]
    public void Two_players_on_the_same_day_play_the_same_challenge_whatever_they_bought_and_a_replay_keeps_its_day()
    {
        // One player has bought every item up; the other nothing. Their own seeds differ too.
        string rich = Path.Combine(dir, "rich");
        Directory.CreateDirectory(rich);
        File.WriteAllText(Path.Combine(rich, "settings.json"),
            "{\"version\":1,\"ints\":{},\"strings\":{\"Player\":\"{\\\"coin\\\":500,\\\"collectCoins\\\":900,\\\"bestScore\\\":3,\\\"shopItem\\\":[4,4,4,4]}\"}}");
        string replay = Path.Combine(dir, "daily.replay");
        var a = Run("rich", "--bot", "--daily", "--day", "2027-01-02", "--rounds", "1", "--frames", "36000", "--seed", "1", "--record", replay);
        var b = Run("plain", "--bot", "--daily", "--day", "2027-01-02", "--rounds", "1", "--frames", "36000", "--seed", "99");
        int seed = DailyChallenge.SeedFor(new DateOnly(2027, 1, 2));
        foreach (var s in new[] { a, b })
        {
            Assert.Equal(seed, s.GetProperty("seed").GetInt32());
            Assert.Equal("2027-01-02", s.GetProperty("lastRound").GetProperty("daily").GetString());
            Assert.Equal(DailyChallenge.Levels, s.GetProperty("lastRound").GetProperty("items").EnumerateArray().Select(e => e.GetInt32()).ToArray());
        }
        Assert.Equal(a.GetProperty("lastRound").GetProperty("score").GetInt64(), b.GetProperty("lastRound").GetProperty("score").GetInt64());
        Assert.Equal(a.GetProperty("lastRound").GetProperty("length").GetDouble(), b.GetProperty("lastRound").GetProperty("length").GetDouble());
        // Played back on any day, the recording is still that day's challenge.
        var back = JsonDocument.Parse(ReplayTests.Summary(GameProcess.Run("--headless", "--replay", replay), "replay")).RootElement;
        Assert.Equal(a.GetProperty("lastRound").ToString(), back.GetProperty("lastRound").ToString());
        // A normal round of the same player plays at the levels it bought.
        var normal = Run("rich", "--bot", "--rounds", "1", "--frames", "36000", "--seed", "1");
        Assert.Equal("", normal.GetProperty("lastRound").GetProperty("daily").GetString());
        Assert.Equal(new[] { 4, 4, 4, 4 }, normal.GetProperty("lastRound").GetProperty("items").EnumerateArray().Select(e => e.GetInt32()).ToArray());
    }
}
