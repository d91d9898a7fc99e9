namespace Skitter.Platform.Tests.Animation;

/// <summary>
/// A resources folder in a temp directory with a beetle's animation file and its frame images,
/// and a scene that loads from it. Every test gets its own folder, so cached controllers and
/// warn-once records never leak between tests.
/// </summary>
public sealed class AnimationFixture : IDisposable
{
    public const string BeetleJson = """
    {
      // Beetle: four facings, the side frames drawn facing right and mirrored for left.
      "parameters": { "Horizontal": 0, "Vertical": -1, "Speed": 0, "Die": false },
      "clips": [
        { "name": "idle_down", "frames": ["Sprites/idle_down_0"], "fps": 2 },
        { "name": "idle_up", "frames": ["Sprites/idle_up_0"], "fps": 2 },
        { "name": "idle_side", "frames": ["Sprites/idle_side_0"], "fps": 2 },
        { "name": "idle_side_left", "frames": ["Sprites/idle_side_0"], "fps": 2, "flipX": true },
        { "name": "walk_down", "frames": ["Sprites/walk_down_0", "Sprites/walk_down_1", "Sprites/walk_down_2", "Sprites/walk_down_3"],
          "fps": 10, "events": [{ "frame": 1, "method": "a_LeftFoot" }, { "frame": 3, "method": "a_RightFoot" }] },
        { "name": "walk_up", "frames": ["Sprites/walk_up_0", "Sprites/walk_up_1"], "fps": 10 },
        { "name": "walk_side", "frames": ["Sprites/walk_side_0", "Sprites/walk_side_1"], "fps": 10 },
        { "name": "walk_side_left", "frames": ["Sprites/walk_side_0", "Sprites/walk_side_1"], "fps": 10, "flipX": true },
        { "name": "die", "frames": ["Sprites/die_0", "Sprites/die_1", "Sprites/die_2"], "fps": 10, "loop": false,
          "events": [{ "frame": 2, "method": "a_Dead" }] }
      ],
      "states": [
        { "clip": "die", "when": [{ "param": "Die", "is": true }] },
        { "clip": "walk_up", "when": [{ "param": "Speed", "greater": 0.01 }, { "dominant": "Vertical", "over": "Horizontal" }, { "param": "Vertical", "greater": 0 }] },
        { "clip": "walk_down", "when": [{ "param": "Speed", "greater": 0.01 }, { "dominant": "Vertical", "over": "Horizontal" }] },
        { "clip": "walk_side_left", "when": [{ "param": "Speed", "greater": 0.01 }, { "param": "Horizontal", "less": 0 }] },
        { "clip": "walk_side", "when": [{ "param": "Speed", "greater": 0.01 }] },
        { "clip": "idle_up", "when": [{ "playing": ["walk_up", "idle_up"] }] },
        { "clip": "idle_side_left", "when": [{ "playing": ["walk_side_left", "idle_side_left"] }] },
        { "clip": "idle_side", "when": [{ "playing": ["walk_side", "idle_side"] }] }
      ],
      "default": "idle_down"
    }
    """;

    private static readonly string[] Images =
    {
        "idle_down_0", "idle_up_0", "idle_side_0", "walk_down_0", "walk_down_1", "walk_down_2", "walk_down_3",
        "walk_up_0", "walk_up_1", "walk_side_0", "walk_side_1", "die_0", "die_1", "die_2",
    };

    public AnimationFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "skitter-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Animations"));
        Directory.CreateDirectory(Path.Combine(Root, "Sprites"));
        foreach (var name in Images) WritePng("Sprites/" + name, 96, 96);
        WriteAnimation("Beetle", BeetleJson);
        Store = new ResourceStore(Root);
    }

    public string Root { get; }
    public ResourceStore Store { get; }

    public void WriteAnimation(string name, string json) =>
        File.WriteAllText(Path.Combine(Root, "Animations", name + ".json"), json);

    /// <summary>A PNG signature and header: the engine reads only the size from it until a window uploads the image.</summary>
    public void WritePng(string path, int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8; bytes[25] = 6;
        File.WriteAllBytes(Path.Combine(Root, path + ".png"), bytes);
    }

    public Scene NewScene() => new(1, Store);

    /// <summary>An entity drawn by a sprite, animated from <paramref name="controller"/>, with a component that answers the events.</summary>
    public (Animator animator, SpriteRenderer sprite, FootLog feet) Beetle(Scene scene, string controller = "Animations/Beetle")
    {
        var e = scene.CreateEntity("Beetle");
        var sprite = e.AddComponent<SpriteRenderer>();
        var feet = e.AddComponent<FootLog>();
        var animator = e.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, sprite, feet);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>Answers the beetle's events and keeps them in order, without allocating once warmed up.</summary>
public sealed class FootLog : Component
{
    public readonly List<string> Calls = new(4096);
    public int Count;

    private void a_LeftFoot() { Calls.Add("L"); Count++; }
    private void a_RightFoot() { Calls.Add("R"); Count++; }
    public void a_Dead() { Calls.Add("dead"); Count++; }
}

/// <summary>Log lines written while it is alive, kept for one test.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel, string)> lines = new();

    public LogCapture() { Log.Written += OnWritten; }

    private void OnWritten(LogLevel level, string message) { lock (lines) lines.Add((level, message)); }

    /// <summary>The lines that mention <paramref name="text"/> (tests running beside this one write to the same log).</summary>
    public List<(LogLevel Level, string Message)> About(string text)
    {
        lock (lines) return lines.Where(l => l.Item2.Contains(text, StringComparison.Ordinal)).ToList();
    }

    public void Dispose() => Log.Written -= OnWritten;
}
