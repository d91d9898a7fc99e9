using System.Numerics;
using Skitter.Platform;

namespace Skitter.Bench;

/// <summary>
/// What the entity pools cost once warm: spawn/despawn pairs through the game's pool services
/// (the pooled table and the ring queue), with a sprite and a small child on each entity as an enemy
/// or an effect has. Target: no bytes allocated once every entity the pattern needs exists.
/// </summary>
public sealed class PoolBench : IBenchmark
{
    private const int Pairs = 100_000;
    private const int Live = 32;   // entities out at once, as a busy wave has

    public string Name => "pools";

    public void Run(BenchOutput o)
    {
        var scene = new Scene();   // a new scene is the active one
        var pool = scene.CreateEntity("ObjectPool").AddComponent<ObjectPool>();
        var queue = scene.CreateEntity("ObjectQueue").AddComponent<ObjectQueue>();
        scene.RunFrame(1 / 60f);
        var template = Template.FromCode("pooled", e =>
        {
            e.AddComponent<SpriteRenderer>();
            e.Scene.CreateEntity("shadow", e).AddComponent<SpriteRenderer>();
        });
        var ring = Template.FromCode("ringed", e => e.AddComponent<SpriteRenderer>());

        var out_ = new Entity[Live];
        int at = 0;
        void PoolPair()
        {
            int slot = at++ % Live;
            if (out_[slot] != null) ObjectPool.Despawn(out_[slot]);
            out_[slot] = ObjectPool.Spawn(template, new Vector2(slot * 0.1f, 0), 0);
        }
        var pooled = Measure.Run(PoolPair, Pairs, rounds: 5, warmup: Pairs);
        o.Note($"{Pairs} spawn/despawn pairs per round through ObjectPool, {Live} out at once, after warm-up");
        o.Figure("per pair", pooled.NanosecondsPerRun, "ns");
        o.AtMost("bytes allocated per pair", pooled.BytesPerRun, "B", 0);

        void QueuePair() => ObjectQueue.Spawn(ring, new Vector2(at++ % 7, 0), 0);
        var ringed = Measure.Run(QueuePair, Pairs, rounds: 5, warmup: Pairs);
        o.Note($"{Pairs} spawns per round through ObjectQueue (each reuses the oldest of its ring)");
        o.Figure("per spawn", ringed.NanosecondsPerRun, "ns");
        o.AtMost("bytes allocated per spawn", ringed.BytesPerRun, "B", 0);
        scene.Dispose();
    }
}
