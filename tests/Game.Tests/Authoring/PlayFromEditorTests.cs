/*
 * Starts a play from the authoring tool and checks that a real round runs and that the editor then
 * returns unchanged. Play hides the placed enemies, and the round's spawners bring out their own
 * for the same pattern; when the round ends or Escape is pressed, the placed ones are shown again.
 * The pattern is captured as text before and after, so a change to any value written to the file
 * is caught. Time stands still in the editor (scale 0) and runs during a play (scale 1).
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Authoring;

/// <summary>Play from the editor: a real round with the pattern as it stands, then the editor back as it was.</summary>
public sealed class PlayFromEditorTests
{
    [Fact]
    public void A_play_runs_the_pattern_in_a_round_and_the_editor_comes_back_with_the_pattern_untouched()
    {
        using var f = new AuthoringFixture("{\"levelNumber\":1,\"time\":0,\"enemies\":[]}");
        f.Place(EnemyID.Crab, -3f, 6f, 45f);
        f.Place(EnemyID.Red, 3f, -6f);
        f.Tool.SetPattern(4, 7.5f);
        string before = LevelPatternWriter.Write(f.Manager.Capture(4, 7.5f));
        // The entities are kept from before the play, so that the same objects, and not copies,
        // are checked as hidden during the round and shown after it.
        var placed = f.Manager.PlacedEnemies(new List<EnemyAI>()).Select(e => e.Entity).ToList();

        f.Tool.Play();
        Assert.True(f.Tool.IsPlaying);
        f.RunUntil(() => RoundManager.State == RoundState.Play, 20);
        Assert.Equal(1f, f.Scene.Time.TimeScale);
        Assert.All(placed, e => Assert.False(e.ActiveInHierarchy));
        // The pattern's enemies come from the spawners, after their warning.
        var spawners = SpawnerManager.Existing.spawners;
        // Spawners are indexed by enemy id: 0 is the crab and 1 the red enemy.
        f.RunUntil(() => spawners[0].enemyCount == 1 && spawners[1].enemyCount == 1, 5);

        // The crab walks into the player, who stands still: the round ends and the editor comes back.
        f.RunUntil(() => !f.Tool.IsPlaying, 30);
        Assert.Equal(0f, f.Scene.Time.TimeScale);
        Assert.Equal(RoundState.Preparing, RoundManager.State);
        Assert.All(placed, e => Assert.True(e.ActiveInHierarchy));
        Assert.False(RoundManager.Existing.Player.Entity.ActiveSelf);
        // An enemy left over from the round would make this count larger than the number placed.
        Assert.Equal(placed.Count, CountActiveEnemies(f.Scene));
        Assert.Equal(before, LevelPatternWriter.Write(f.Manager.Capture(4, 7.5f)));
        Assert.Equal((4, 7.5f), (f.Tool.Number, f.Tool.PatternTime));
    }

    [Fact]
    public void Escape_ends_a_play_at_once_and_a_second_play_works_too()
    {
        using var f = new AuthoringFixture();
        f.Place(EnemyID.Bomber, 2f, 2f);
        string before = LevelPatternWriter.Write(f.Manager.Capture(1, 0f));
        // The second pass shows that a play cut short leaves nothing behind that stops the next
        // one from starting.
        for (int round = 0; round < 2; round++)
        {
            f.Tool.Play();
            f.RunUntil(() => RoundManager.State == RoundState.Play && SpawnerManager.Existing.spawners[3].enemyCount == 1, 20);
            int frames = 0;
            // Escape is down on the first of the two frames and up on the second, a single short
            // press.
            f.Input = (_, input) => input.SetKey(Key.Escape, frames++ == 0);
            f.Frames(2);
            f.Input = null;
            Assert.False(f.Tool.IsPlaying);
            Assert.Equal(1, CountActiveEnemies(f.Scene));
            Assert.Equal(before, LevelPatternWriter.Write(f.Manager.Capture(1, 0f)));
            // The authoring dialog must be back and the play dialog gone.
            Assert.Equal(UIManager.Find(AuthoringDialog.PATH)?.state, DialogState.Ready);
            Assert.NotEqual(DialogState.Ready, UIManager.Find(GameDefines.playDialogPath)?.state);
        }
    }

    /// <summary>
    /// Looks through the whole scene, whoever made the enemy, so the tool's and the spawners'
    /// enemies are counted together.
    /// </summary>
    private static int CountActiveEnemies(Scene scene)
    {
        var all = new List<EnemyAI>();
        scene.FindComponents(all);
        return all.Count;
    }
}
