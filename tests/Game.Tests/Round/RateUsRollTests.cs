/*
 * Checks that the draw for the rating prompt stays out of the game's own random sequence.
 * TwoRounds lets a bot play up to the lose dialog with a given stored best score, restarts, and
 * sums up the second round as text for comparison. The other test works on bare scenes and checks
 * the named streams themselves.
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Round;

/// <summary>
/// The rate-us prompt's chance is drawn only after a new best, which depends on the save. It has a
/// random stream of its own, so the rounds after it are the same whatever best score the save holds.
/// </summary>
public sealed class RateUsRollTests
{
    private static (string round2, bool prompted) TwoRounds(int storedBest)
    {
        using var g = new GameFixture(seed: 1);
        DataManager.Instance.player.bestScore = storedBest;
        var bot = new Bot(g.Scene);
        g.Input = (f, input) => { if (RoundManager.State == RoundState.Play) bot.Steer(input); };
        g.RunUntil(() => UIManager.Find(GameDefines.loseDialogPath) is { state: DialogState.Ready }, 300);
        bool prompted = UIManager.Find(GameDefines.rateUsDialogPath) is { state: not DialogState.Hide };
        // Puts the prompt away if it came up, so both runs restart from the lose dialog.
        UIManager.HideDialog(GameDefines.rateUsDialogPath);
        ((LoseDialog)UIManager.Find(GameDefines.loseDialogPath)).Restart();
        g.RunUntil(() => g.Round.RoundsFinished == 2, 300);
        var s = g.Round.Stats;
        // The frame number and exact kills are included so that even a small shift in the random
        // sequence shows up.
        return ($"frame {g.FrameNumber} length {s.Length:0.###} score {s.Score} kills {string.Join(",", s.Kills)} death {s.Death}", prompted);
    }

    [Fact]
    public void The_same_seed_plays_the_same_next_round_whether_or_not_the_save_held_a_higher_best()
    {
        var fresh = TwoRounds(0);
        var high = TwoRounds(1_000_000);
        Assert.True(fresh.prompted, "seed 1 is chosen so that the fresh save's new best brings the prompt up");
        Assert.False(high.prompted);
        Assert.Equal(fresh.round2, high.round2);
    }

    [Fact]
    public void A_named_stream_repeats_with_the_seed_and_drawing_from_it_leaves_the_game_source_alone()
    {
        var a = new Scene(5);
        var first = new[] { a.RandomStream("rate-us").NextUInt(), a.RandomStream("rate-us").NextUInt() };
        uint game = a.Random.NextUInt();
        var other = a.RandomStream("other").NextUInt();
        a.Dispose();
        var b = new Scene(5);
        // Here the game's source is drawn before the named stream, in the first scene after it.
        // Equal values therefore show that neither disturbs the other.
        uint gameUntouched = b.Random.NextUInt();
        var again = new[] { b.RandomStream("rate-us").NextUInt(), b.RandomStream("rate-us").NextUInt() };
        b.Dispose();
        Assert.Equal(first, again);
        Assert.Equal(game, gameUntouched);
        Assert.NotEqual(first[0], other);
    }
}
