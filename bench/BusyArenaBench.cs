using System.Numerics;
using Skitter.Platform;

namespace Skitter.Bench;

/// <summary>
/// The real game with a crowded arena: 60 enemies of all four kinds chasing, drifting and wandering
/// round the player, with their footprints and the player's, headless. First the steady state with
/// no spawns and no kills (the round held outside play, so contacts only bump): frames per second
/// on one core and bytes per frame. Then the same arena in play, where enemies break, effects come
/// from the ring and the waves place more.
/// </summary>
public sealed class BusyArenaBench : IBenchmark
{
    public string Name => "busy-arena";

    public void Run(BenchOutput o)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skitter-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Log.Threshold = LogLevel.Error;
            var scene = GameApp.Create(new CommandLine { Seed = 9, DataDir = dir, AutoStart = true });
            var host = new HeadlessHost();
            int frame = 0;
            void Step() => host.Step(scene, ++frame);
            while (RoundManager.State != RoundState.Play) Step();
            SpawnerManager.Existing.SetupLevels(new List<LevelData>());
            var round = RoundManager.Existing;

            // Held outside play, contacts only bump; with the player's body off they crowd round it.
            RoundManager.State = RoundState.Preparing;
            round.Player.collider2d.Enabled = false;
            var rng = new GameRandom(3);
            Fill(scene, rng, "Crab", 28);
            Fill(scene, rng, "Red", 16);
            Fill(scene, rng, "Bomber", 10);
            Fill(scene, rng, "Ghost", 6);
            for (int i = 0; i < 600; i++) Step();
            // Measured once the runtime has finished recompiling the hot code, as in a real game long before its first minute ends.
            int settling = JitSettle.Run(() => { for (int i = 0; i < 60; i++) Step(); }) * 60;
            int enemies = CountEnemies(scene);

            var steady = Measure.Run(Step, 500, rounds: 9, warmup: 600);
            o.Note($"{enemies} enemies in the arena, steady (no spawns, no kills), {steady.Runs} measured frames after {settling} frames of settling");
            o.Figure("frame, headless", steady.NanosecondsPerRun / 1000, "us");
            o.AtLeast($"frames per second on {Cores()}", 1e9 / steady.NanosecondsPerRun, "fps", 5000);
            o.AtMost("bytes allocated per frame (steady state)", steady.BytesPerRun, "B", 0);
            if (CountEnemies(scene) != enemies) o.Note($"warning: the enemy count moved to {CountEnemies(scene)} during the measurement");

            // The same arena with pickups on the ground, the shield ring up and the speed trail running.
            PlacePickups(scene, rng, 24);
            round.Player.BoostShield(new ShieldFeature(1e6f, false));
            round.Player.BoostSpeed(new ShoesFeature(1e6f, 1.5f));
            var items = Measure.Run(Step, 500, rounds: 9, warmup: 600);
            o.Note($"the same, with 24 pickups on the ground, the shield ring and the speed trail: {items.Runs} measured frames");
            o.Figure("frame, headless, with pickups, shield and trail", items.NanosecondsPerRun / 1000, "us");
            o.AtMost("bytes allocated per frame with pickups, shield and trail", items.BytesPerRun, "B", 0);
            // The crowd settles as it runs: the arena without them is measured again afterwards, and
            // the ratio taken against the mean of the two measurements without.
            round.Player.RemoveAllEffect(null);
            ItemManager.Existing.ClearPickups();
            var after = Measure.Run(Step, 500, rounds: 9, warmup: 300);
            o.Figure("frame, headless, without them again", after.NanosecondsPerRun / 1000, "us");
            o.Figure("frame cost with them against without", 2 * items.NanosecondsPerRun / (steady.NanosecondsPerRun + after.NanosecondsPerRun), "x");

            RoundManager.State = RoundState.Play;
            round.Player.collider2d.Enabled = true;
            round.Player.BoostShield(new ShieldFeature { canBeBroken = false, time = 1e6f });
            var playing = Measure.Run(Step, 300, rounds: 5, warmup: 60);
            o.Note($"the same arena in play (a shielded player breaking what touches it, blasts, effects): {playing.Runs} frames");
            o.Figure("frame, headless", playing.NanosecondsPerRun / 1000, "us");
            o.Figure("bytes per frame (kills, texts, scores)", playing.BytesPerRun, "B");
            scene.Dispose();
        }
        finally
        {
            Log.Threshold = LogLevel.Info;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    internal static void Fill(Scene scene, GameRandom rng, string kind, int count)
    {
        var template = scene.Resources.LoadTemplate("Templates/" + kind);
        for (int i = 0; i < count; i++)
        {
            var at = new Vector2(rng.Range(-4f, 4f), rng.Range(-7f, 7f));
            if (at.Length() < 2f) at = Vector2.Normalize(at) * 2.5f;
            var e = ObjectPool.Spawn(template, at, 0f);
            // A bomber counts down from when it is enabled: a long count, then in again, so none goes off.
            if (e.GetComponent<BomberAI>() is { } bomber) { bomber.boomRate = 100000; e.SetActive(false); e.SetActive(true); }
            if (e.GetComponent<GhostAI>() is { } ghost) { ghost.deactiveRate = 1e6f; e.SetActive(false); e.SetActive(true); }
        }
    }

    private static void PlacePickups(Scene scene, GameRandom rng, int count)
    {
        string[] kinds = { "Coin", "Shield", "Shoes", "Lightning" };
        for (int i = 0; i < count; i++)
        {
            var at = new Vector2(rng.Range(-4f, 4f), rng.Range(-7f, 7f));
            ObjectPool.Spawn(scene.Resources.LoadTemplate($"Templates/{kinds[i % 4]}Pickup"), at, 0f);
        }
    }

    private static int CountEnemies(Scene scene)
    {
        var all = new List<EnemyAI>();
        scene.FindComponents(all);
        return all.Count(e => e.Entity.ActiveInHierarchy);
    }

    // The cores this process may run on, as the caller's affinity gives them (bench/all.sh gives one).
    private static string Cores()
    {
        int n = Environment.ProcessorCount;
        return n == 1 ? "one core" : $"{n} cores";
    }
}
