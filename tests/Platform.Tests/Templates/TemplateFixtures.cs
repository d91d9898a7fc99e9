/*
 * Supplies the files and component types that the template and scene tests share. TempResources
 * builds a throwaway resources folder through chained Write, Png and WithWalker calls, and Store
 * opens a ResourceStore on it; the files a template needs must be written before it is loaded, and
 * disposing deletes the folder. WalkerJson sets fields on the probe components declared below it.
 * Those components build a string in Awake from their own fields and the objects they refer to,
 * which lets a test prove that values and references were in place before the hook ran.
 */
using System.Numerics;

namespace Skitter.Platform.Tests.Templates;

/// <summary>A resources folder in the temp folder, filled file by file, removed afterwards.</summary>
internal sealed class TempResources : IDisposable
{
    /// <summary>
    /// The fresh GUID gives each instance its own folder, so tests running at the same time cannot
    /// see or delete one another's files.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "skitter-templates-" + Guid.NewGuid().ToString("N"));

    public TempResources() { Directory.CreateDirectory(Root); }

    /// <summary>
    /// Each call makes a new store, so a test that compares template identity has to keep one store
    /// and reuse it.
    /// </summary>
    public ResourceStore Store() => new(Root);

    public string FullPath(string relative) => Path.Combine(Root, relative);

    /// <summary>
    /// Creates missing subfolders, so a relative path may be nested, and replaces a file that
    /// already exists, which lets a test mend a broken file under the same store. Returns this for
    /// chaining.
    /// </summary>
    public TempResources Write(string relative, string text)
    {
        var full = FullPath(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full));
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>Just the PNG signature and header: enough for the store to know the image and its size.</summary>
    public TempResources Png(string relative, int width, int height)
    {
        // 33 bytes are the 8-byte signature plus a whole IHDR chunk: 4 for the length, 4 for the
        // type, 13 of data and 4 for the checksum.
        var bytes = new byte[33];
        // Fills bytes 0 to 15: the signature, the chunk length 13 and the type IHDR. Width and
        // height follow at 16 and 20, big-endian as PNG requires; the bytes after them stay zero.
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        var full = FullPath(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full));
        File.WriteAllBytes(full, bytes);
        return this;
    }

    /// <summary>The walker template used across these tests, with every kind of value and reference in it.</summary>
    public TempResources WithWalker()
    {
        // The walker refers to these three files by path without extension, so they have to be on
        // disk by the time it is loaded.
        Png("Sprites/walker.png", 96, 120);
        Write("Json/Notes.json", "{\"hello\": 1}");
        Write("Templates/Footprint.json", """{ "name": "Footprint", "components": [ { "type": "SpriteRenderer", "SortingOrder": -1 } ] }""");
        return Write("Templates/Walker.json", WalkerJson);
    }

    /// <summary>
    /// The tests assert these values literally, so a change here must be matched in them and in the
    /// expected SeenInAwake strings. Ghost is inactive, which gives a test an entity whose Awake
    /// must not run.
    /// </summary>
    public const string WalkerJson = """
    {
      "name": "Walker",
      "tag": "Player",
      "position": [1, 2], "rotation": 15, "scale": [2, 2],
      "components": [
        { "type": "SpriteRenderer", "Sprite": {"image": "Sprites/walker"}, "Color": "#ff000080", "SortingOrder": 5 },
        { "type": "ProbeMover", "Speed": 3.5, "Lives": 3, "Gait": "Run", "Layers": 3, "Heading": [0, -1],
          "Tint": [0.5, 0.25, 1], "Flying": true, "Title": "walker", "Notes": {"text": "Json/Notes"},
          "Steps": [1, 2, 3], "Path": [[0, 0], [1, 1]], "Stats": {"Hp": 10, "Armor": 0.5},
          "Drops": [ {"Item": "coin", "Count": 2, "Marker": {"ref": "Shadow"}} ],
          "Shadow": {"ref": "Shadow"}, "ShadowSprite": {"ref": "Shadow"}, "Body": {"ref": ".", "component": "SpriteRenderer"},
          "Footprint": {"template": "Templates/Footprint"}, "Spare": null,
          "Loot": [ {"key": {"template": "Templates/Footprint"}, "percentage": 0.25} ],
          "acceleration": 12, "marker": {"ref": "Shadow/Feet"} }
      ],
      "children": [
        { "name": "Shadow", "position": [0, -0.25],
          "components": [ { "type": "SpriteRenderer", "SortingOrder": 1 } ],
          "children": [ { "name": "Feet", "components": [ { "type": "ProbeMarker", "Label": "feet", "Owner": {"ref": "."} } ] } ] },
        { "name": "Ghost", "active": false, "components": [ { "type": "ProbeMarker", "Label": "ghost" } ] }
      ]
    }
    """;

    public void Dispose()
    {
        // Swallowing IOException means a file still held open leaves the folder behind instead of
        // failing a test that has passed.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

public enum ProbeGait { Walk, Run, Dash }

/// <summary>
/// As flags, the number 3 in the walker file reads as Ground and Air together (1 + 2), although no
/// single member has that value.
/// </summary>
[Flags]
public enum ProbeLayers { None = 0, Ground = 1, Air = 2 }

public struct ProbeStats
{
    public int Hp;
    public float Armor;
}

public sealed class ProbeDrop
{
    public string Item;
    public int Count;
    public Entity Marker;
}

/// <summary>A weighted entry whose fields come from a generic base, as the game's tables are built.</summary>
public class ProbeWeighted<K>
{
    public K key;
    public double percentage;
}

/// <summary>
/// Closes K as Template, so key takes a template reference from the file, while both fields are
/// inherited from the generic base and must be found there.
/// </summary>
public sealed class ProbeLoot : ProbeWeighted<Template> { }

/// <summary>A component with a field of every kind data can set; Awake notes what it saw.</summary>
public sealed class ProbeMover : Component, IAwake
{
    public float Speed;
    public int Lives;
    public ProbeGait Gait;
    public ProbeLayers Layers;
    public Vector2 Heading;
    public Color Tint;
    public bool Flying;
    public string Title;
    public string Notes;
    public int[] Steps;
    public List<Vector2> Path;
    public ProbeStats Stats;
    public List<ProbeDrop> Drops;
    public Entity Shadow;
    /// <summary>
    /// The file names only the entity Shadow; the field's type decides that its SpriteRenderer is
    /// what gets stored.
    /// </summary>
    public SpriteRenderer ShadowSprite;
    /// <summary>
    /// Component alone does not say which component is wanted, so the walker file adds "component":
    /// "SpriteRenderer" to the reference.
    /// </summary>
    public Component Body;
    public Template Footprint;
    public Template Spare;
    public ProbeLoot[] Loot;
#pragma warning disable CS0649, CS0169 // set by the template loader through reflection; 'hidden' shows unmarked fields stay out of reach
    /// <summary>
    /// The attribute opens a private field to the loader under its exact name, so the file's key is
    /// the lower-case acceleration. Tests read it back through the property below.
    /// </summary>
    [Serialized] private float acceleration;
    [Serialized] private ProbeMarker marker;
    private int hidden;
#pragma warning restore CS0649, CS0169

    public float Acceleration => acceleration;
    public ProbeMarker Marker => marker;
    public string SeenInAwake;

    /// <summary>
    /// For the walker this gives 3.5|3|Shadow|1|12|feet|Shadow. The null-conditional steps turn a
    /// missing reference into an empty part, so a link set too late shows up as a differing string
    /// and not as an exception.
    /// </summary>
    public void Awake() =>
        SeenInAwake = $"{Speed}|{Steps?.Length}|{Shadow?.Name}|{ShadowSprite?.SortingOrder}|{acceleration}|{marker?.Label}|{Drops?[0].Marker?.Name}";
}

public sealed class ProbeMarker : Component, IAwake
{
    public string Label;
    public ProbeMover Owner;
    public int AwakeCalls;
    public string SeenInAwake;

    /// <summary>
    /// Owner is the ProbeMover on the root, reached from a grandchild, so feet|3.5|12 proves that
    /// values above this entity were set too. For a marker without an owner the last two parts are
    /// empty.
    /// </summary>
    public void Awake()
    {
        AwakeCalls++;
        SeenInAwake = $"{Label}|{Owner?.Speed}|{Owner?.Acceleration}";
    }
}

/// <summary>Sits on one scene entity and points at others.</summary>
public sealed class ProbeWatcher : Component, IAwake
{
    public ProbeMover Hero;
    public SpriteRenderer HeroShadow;
    public ProbeMarker Feet;
    public Camera Camera;
    public Entity Other;
    public string SeenInAwake;

    /// <summary>
    /// Reads one value through each reference, so a link that is missing, or whose target is not
    /// yet filled in, leaves a gap or a default in the string.
    /// </summary>
    public void Awake() => SeenInAwake = $"{Hero?.Speed}|{HeroShadow?.SortingOrder}|{Feet?.Label}|{Camera?.OrthographicSize}|{Other?.Name}";
}
