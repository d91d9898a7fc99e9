namespace Skitter.Platform.Core;

public sealed partial class Scene
{
    private readonly Dictionary<string, GameRandom> randomStreams = new(StringComparer.Ordinal);

    /// <summary>
    /// A random stream of its own for draws that do not shape the round (a prompt's chance): seeded
    /// from the scene's seed and the stream's name, so it repeats with the seed, and drawing from it
    /// never moves the game's one source. The same name gives the same stream for the whole run.
    /// </summary>
    public GameRandom RandomStream(string name)
    {
        if (randomStreams.TryGetValue(name, out var stream)) return stream;
        // FNV-1a of the name, mixed with the seed: a stable value on every machine and run.
        uint hash = 2166136261;
        foreach (char c in name) { hash ^= c; hash *= 16777619; }
        stream = new GameRandom((int)(hash ^ (uint)Random.Seed * 0x9E3779B9u));
        randomStreams[name] = stream;
        return stream;
    }
}
