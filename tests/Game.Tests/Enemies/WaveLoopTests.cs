/*
 * Checks when the wave loop asks for its patterns, in what order and which way round. Arena builds
 * a game whose only spawner is a spy, sets jitter, mirroring and patterns, and brings the round to
 * play; the test then advances frames, 60 to the second, and reads the times and tags the spy
 * noted. A pattern's tag is the x position of its one enemy, so it tells both which pattern came
 * and, by its sign, whether it was mirrored. The last two tests use the game's own spawners
 * instead, to follow warning markers and pooled entities from round to round.
 */
using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Enemies;

/// <summary>The wave loop's pacing, its switch to random patterns, its stop at the end of a round.</summary>
public sealed class WaveLoopTests
{
    /// <summary>A spawner that only notes when it was asked for which pattern.</summary>
    private sealed class SpySpawner : Spawner
    {
        public readonly List<(double at, float tag)> Calls = new();
        /// <summary>
        /// Nothing is placed in the scene, so no enemy can reach the player and end the round while
        /// the timing is measured.
        /// </summary>
        public override void Spawn(EnemyData enemyData) => Calls.Add((Time.GameTimeExact, enemyData.position.X));
    }

    /// <summary>
    /// The tag is the enemy's x, the one value that mirroring changes. Tests that look at the sign
    /// start their tags at 1, since 0 has none.
    /// </summary>
    private static LevelData Pattern(float time, float tag, EnemyID id = EnemyID.Crab) => new()
    {
        time = time,
        enemies = { new EnemyData { id = id, position = new Vector3(tag, 0, 0) } },
    };

    /// <summary>The loop as written: no jitter, nothing mirrored, unless a test asks for them.</summary>
    private static (GameFixture g, SpySpawner spy) Arena(params LevelData[] patterns) => Arena(0f, 0f, 1, patterns);

    private static (GameFixture g, SpySpawner spy) Arena(float jitter, float mirror, int seed, params LevelData[] patterns) =>
        Arena(jitter, mirror, seed, WaveVariant.Mixed, patterns);

    /// <summary>
    /// The caller owns the returned fixture and has to dispose it.
    /// </summary>
    private static (GameFixture g, SpySpawner spy) Arena(float jitter, float mirror, int seed, WaveVariant variant, params LevelData[] patterns)
    {
        var g = new GameFixture(seed: seed, waves: false);
        // This is static, so it is set for each arena and not left to what an earlier test chose.
        SpawnerManager.Variant = variant;   // as --waves sets it
        var manager = SpawnerManager.Existing;
        manager.timingJitter = jitter;
        manager.mirrorChance = mirror;
        var spy = g.Scene.CreateEntity("spy").AddComponent<SpySpawner>();
        // Crabs, id 0, reach the spy as the only entry of the list; a bomber, id 3, finds no
        // spawner, which a later test relies on.
        manager.spawners = new List<Spawner> { spy };
        // The patterns go in before play begins, so the loop starts the round with them.
        manager.SetupLevels(patterns.ToList());
        g.UntilPlay();
        return (g, spy);
    }

    [Fact]
    public void Patterns_follow_their_time_differences_then_random_ones_every_three_seconds_after_the_last()
    {
        var (g, spy) = Arena(Pattern(0, 1), Pattern(4, 2), Pattern(10, 3));
        using (g)
        {
            double start = g.Now;
            g.Frames(60 * 20);
            // Rounding to a millisecond hides the small error left by adding up frame times.
            var times = spy.Calls.Select(c => Math.Round(c.at - start, 3)).ToArray();
            Assert.Equal(new[] { 1f, 2f, 3f }, spy.Calls.Take(3).Select(c => c.tag));
            // The fourth call, at 13, is the first random one: 10 for the last written pattern
            // plus 3. Which pattern it brings is left open, so only its time is checked.
            Assert.Equal(new[] { 0.0, 4.0, 10.0, 13.0 }, times.Take(4));
            Assert.True(spy.Calls.Count >= 5);
        }
    }

    /// <summary>
    /// Plays twelve patterns written 4 s apart with a jitter of 0.2 and returns the 11 pauses
    /// between them.
    /// </summary>
    private static double[] Beat(int seed)
    {
        var (g, spy) = Arena(0.2f, 0f, seed, Enumerable.Range(0, 12).Select(i => Pattern(i * 4f, i)).ToArray());
        using (g)
        {
            g.Frames(60 * 50);
            // Pairs each call with the one after it; stopping at twelve keeps the fixed pauses of
            // the random phase out.
            return spy.Calls.Take(12).Select(c => c.at).Zip(spy.Calls.Skip(1).Take(11).Select(c => c.at), (a, b) => b - a).ToArray();
        }
    }

    [Fact]
    public void Jittered_pauses_stay_within_their_share_of_the_written_pause_and_follow_the_seed()
    {
        var one = Beat(1);
        Assert.Equal(11, one.Length);
        // A share of 0.2 lets a 4 s pause last from 3.2 to 4.8 s. The extra 0.02 is a little over
        // one frame, as calls can only fall on frames.
        Assert.All(one, gap => Assert.InRange(gap, 4 * 0.8 - 0.02, 4 * 1.2 + 0.02));
        // Without this, a loop that ignored the jitter would pass the range check.
        Assert.Contains(one, gap => Math.Abs(gap - 4) > 0.1);
        Assert.Equal(one, Beat(1));
        Assert.NotEqual(one, Beat(2));
    }

    [Fact]
    public void A_mirrored_pattern_comes_across_the_middle_and_the_seed_mixes_both()
    {
        // The twentieth pattern is due at 38 s, so the 40 s played below cover them all.
        var (g, spy) = Arena(0f, 0.5f, 3, Enumerable.Range(0, 20).Select(i => Pattern(i * 2f, 1 + i)).ToArray());
        using (g)
        {
            g.Frames(60 * 40);
            var tags = spy.Calls.Take(20).Select(c => c.tag).ToArray();
            // Each pattern's enemy at x = its number, or at minus that when mirrored.
            Assert.Equal(Enumerable.Range(1, 20).Select(i => (float)i), tags.Select(Math.Abs));
            Assert.Contains(tags, t => t < 0);
            Assert.Contains(tags, t => t > 0);
        }
    }

    [Theory]
    [InlineData(WaveVariant.Plain, 1)]
    [InlineData(WaveVariant.Mirrored, -1)]
    public void A_balance_run_can_ask_for_every_pattern_one_way(WaveVariant variant, int sign)
    {
        // The mirror chance stays at one half on purpose: the variant has to win over it for all
        // signs to agree.
        var (g, spy) = Arena(0f, 0.5f, 3, variant, Enumerable.Range(0, 10).Select(i => Pattern(i * 2f, 1 + i)).ToArray());
        using (g)
        {
            g.Frames(60 * 20);
            Assert.NotEmpty(spy.Calls);
            Assert.All(spy.Calls, c => Assert.Equal(sign, Math.Sign(c.tag)));
        }
    }

    /// <summary>
    /// Times as a designer may type them, read through the patterns reader: a time that is equal
    /// to, before or below the previous one plays in the next frame rather than being dropped.
    /// </summary>
    [Theory]
    [InlineData("0,0,5,2", "0,1,301,302")]
    [InlineData("0,-3,1", "0,1,241")]
    [InlineData("-3,0", "0,180")]
    public void Patterns_whose_time_is_not_after_the_previous_come_in_the_next_frame(string times, string frames)
    {
        // The times go into the JSON as typed, so the reader must also keep negative and backward
        // ones in file order.
        string text = string.Join(";\n", times.Split(',').Select((t, i) =>
            $"{{\"levelNumber\":{i + 1},\"time\":{t},\"enemies\":[{{\"id\":0,\"position\":{{\"x\":{i + 1},\"y\":0,\"z\":0}}}}]}}"));
        var patterns = LevelPatternReader.ReadAll(text, "Json/LevelsData");
        var (g, spy) = Arena(patterns.ToArray());
        using (g)
        {
            double start = g.Now;
            g.Frames(60 * 6);
            // Pauses count from when the previous pattern came, not from the start of the round.
            // For 0,0,5,2 the second comes one frame late at 1, the third 5 s or 300 frames after
            // it at 301, and the fourth, whose time lies before the third's, at 302. For -3,0 the
            // first comes at once and the second 180 frames later.
            var placed = spy.Calls.Take(patterns.Count).Select(c => (int)Math.Round((c.at - start) * 60)).ToArray();
            Assert.Equal(Enumerable.Range(1, patterns.Count).Select(i => (float)i), spy.Calls.Take(patterns.Count).Select(c => c.tag));
            Assert.Equal(frames, string.Join(",", placed));
        }
    }

    [Fact]
    public void A_single_pattern_comes_again_every_three_seconds()
    {
        var (g, spy) = Arena(Pattern(0, 1));
        using (g)
        {
            // Calls fall at 0, 3 and 6 s, and the next would come at 9.
            g.Frames(60 * 7 + 1);
            Assert.Equal(3, spy.Calls.Count);
            Assert.All(spy.Calls, c => Assert.Equal(1f, c.tag));
        }
    }

    [Fact]
    public void The_end_of_a_round_stops_the_loop_during_a_pause()
    {
        var (g, spy) = Arena(Pattern(0, 1), Pattern(4, 2));
        using (g)
        {
            g.Frames(60);
            g.Player.Die(false);
            // Death came at 1 s, within the 4 s pause; these 5 s run past the moment the second
            // pattern was due.
            g.Frames(60 * 5);
            Assert.Single(spy.Calls);
            Assert.False(SpawnerManager.Existing.IsSpawning);
        }
    }

    [Fact]
    public void An_empty_pattern_list_places_nothing_and_the_round_plays_on()
    {
        var (g, spy) = Arena();
        using (g)
        {
            g.Frames(300);
            Assert.Empty(spy.Calls);
            Assert.Equal(RoundState.Play, RoundManager.State);
        }
    }

    [Fact]
    public void An_enemy_of_a_kind_without_a_spawner_is_skipped_with_one_warning()
    {
        var logs = new List<string>();
        void Capture(LogLevel level, string text) { if (level == LogLevel.Warning) logs.Add(text); }
        Log.Written += Capture;
        try
        {
            var (g, spy) = Arena(Pattern(0, 1, EnemyID.Bomber), Pattern(1, 2));
            using (g)
            {
                // Long enough for random picks at about 4 and 7 s, which may draw the bomber
                // again; the warning must still come only once.
                g.Frames(60 * 8);
                Assert.All(spy.Calls, c => Assert.Equal(2f, c.tag));
                Assert.Single(logs, l => l.Contains("no spawner for enemy id 3"));
            }
        }
        finally { Log.Written -= Capture; }
    }

    [Fact]
    public void Warnings_under_way_at_the_end_of_a_round_place_nothing_in_the_next()
    {
        using var g = new GameFixture(waves: false);
        var manager = SpawnerManager.Existing;
        manager.SetupLevels(new List<LevelData> { new() { enemies = { new EnemyData { id = EnemyID.Crab, position = new Vector3(3, 6, 0) } } } });
        g.UntilPlay();
        g.Frames(30);   // the marker shows; the crab is due at 1.5 s
        g.Player.Die(false);
        // With no patterns left, an enemy in the second round could only stem from the old
        // warning.
        manager.SetupLevels(new List<LevelData>());
        g.PressRestart();
        g.RunUntil(() => g.Count(EventID.StartRound) == 2, 20);
        // Two seconds outlast the 1.5 s warning, so a leftover one would have run out by now.
        g.Frames(120);
        Assert.Equal(0, manager.spawners.Sum(s => s.enemyCount));
        var markers = new List<Pulse>();
        g.Scene.FindComponents(markers);
        // Inactive markers may stay in the scene for reuse, so only active ones count.
        Assert.DoesNotContain(markers, m => m.Entity.ActiveInHierarchy);
    }

    [Fact]
    public void Pools_are_reused_across_rounds_without_growing_after_the_first()
    {
        using var g = new GameFixture(seed: 4);
        var sizes = new List<int>();
        for (int round = 0; round < 3; round++)
        {
            g.UntilPlay();
            g.Frames(60 * 25);
            // The shipped waves may already have killed the player within the 25 s.
            if (RoundManager.State == RoundState.Play) g.Player.Die(false);
            g.PressRestart();
            g.Frames(10);
            sizes.Add(g.Scene.EntityCount);
        }
        // The first count is taken after a full round, so pools may grow during that one but not
        // later.
        Assert.Equal(sizes[0], sizes[1]);
        Assert.Equal(sizes[1], sizes[2]);
    }
}
