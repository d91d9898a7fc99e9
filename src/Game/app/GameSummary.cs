/*
 * Builds the JSON by hand in one pass, so the order of the appends is the order of the keys.
 * Run-wide figures come first, then a block for the round and one for the saved record, each left
 * out when its manager does not exist. The scene hash comes last and closes the object. Doubles
 * are formatted with the invariant culture, so a decimal comma in the user's locale cannot break
 * the JSON.
 */
using System.Globalization;
using System.Text;
using Skitter.Platform;

namespace Skitter.App;

/// <summary>The one-line JSON summary a headless run prints at exit, for comparing runs.</summary>
public static class GameSummary
{
    /// <summary>Filled by the round once it exists: state name, round score, round coins.</summary>
    public static string Json(Scene scene, int frames)
    {
        var round = RoundManager.Existing;
        string state = RoundManager.State.ToString();
        // Without a round, score and coins are 0 and the keys are still written.
        int score = round?.TempScore ?? 0;
        int coins = round?.TempCoin ?? 0;
        var sb = new StringBuilder();
        sb.Append("{\"frames\":").Append(frames)
          .Append(",\"gameSeconds\":").Append(scene.Time.GameTimeExact.ToString("0.###", CultureInfo.InvariantCulture))
          .Append(",\"roundState\":\"").Append(state).Append('"')
          .Append(",\"score\":").Append(score)
          .Append(",\"coins\":").Append(coins)
          .Append(",\"seed\":").Append(scene.Random.Seed);
        if (round != null)
        {
            var st = round.Stats;
            // A round under way reports itself as it stands; between rounds, the last one ended.
            bool live = RoundManager.State is RoundState.Play or RoundState.PreFinish;
            // A live round has its length worked out from the clock: started at 12.5 with game
            // time at 20, it gives 7.5.
            double length = live ? scene.Time.GameTimeExact - st.StartedAt : st.Length;
            int roundScore = live ? score : st.Score;
            sb.Append(",\"roundsFinished\":").Append(round.RoundsFinished)
              .Append(",\"lastRound\":{\"length\":").Append(length.ToString("0.###", CultureInfo.InvariantCulture))
              .Append(",\"score\":").Append(roundScore)
              .Append(",\"kills\":{\"crab\":").Append(st.Kills[0]).Append(",\"red\":").Append(st.Kills[1])
              .Append(",\"ghost\":").Append(st.Kills[2]).Append(",\"bomber\":").Append(st.Kills[3]).Append('}')
              .Append(",\"pickups\":{\"coin\":").Append(st.Pickups[0]).Append(",\"shield\":").Append(st.Pickups[1])
              .Append(",\"shoes\":").Append(st.Pickups[2]).Append(",\"lightning\":").Append(st.Pickups[3]).Append('}')
              .Append(",\"highestCombo\":").Append(st.HighestCombo)
              .Append(",\"comboSeconds\":[");
            // Bounded by both the levels reached and the array's size: 3 levels over 5 slots print
            // three values, 0 levels print an empty array.
            for (int i = 0; i < Math.Min(st.ComboLevels, st.ComboSeconds.Length); i++)
                sb.Append(i > 0 ? "," : "").Append(st.ComboSeconds[i].ToString("0.##", CultureInfo.InvariantCulture));
            sb.Append(']')
              .Append(",\"revival\":\"").Append(st.Revival).Append('"')
              .Append(",\"death\":\"").Append(st.Death).Append('"')
              .Append(",\"daily\":\"").Append(st.Daily).Append('"')
              .Append(",\"items\":[").AppendJoin(',', st.Items).Append("]}");
        }
        if (DataManager.Existing is { } data)
        {
            var p = data.player;
            sb.Append(",\"record\":{\"coin\":").Append(p.coin).Append(",\"collectCoins\":").Append(p.collectCoins)
              .Append(",\"shopItem\":[").AppendJoin(',', p.shopItem).Append("]}");
        }
        // Stays outside both optional blocks, since its last append holds the brace that closes
        // the whole object. x16 pads with zeros to 16 hex digits.
        sb
          .Append(",\"hash\":\"").Append(SceneHash.Compute(scene).ToString("x16")).Append("\"}");
        return sb.ToString();
    }
}
