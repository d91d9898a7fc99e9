namespace Skitter.Platform.Animation;

/// <summary>
/// The animation data of one kind of character: its parameters with their defaults, its clips and
/// the ordered state rules that pick a clip from the parameters. Loaded once per resource store and
/// shared by every <see cref="Animator"/> that names it. The file format is described in
/// <see cref="AnimationReader"/>.
/// </summary>
public sealed class AnimationController
{
    /// <summary>The cache kind under which the resource store keeps controllers.</summary>
    public const string ResourceKind = "animation";

    internal readonly string[] paramNames;
    internal readonly bool[] paramIsBool;
    internal readonly float[] defaults;
    internal readonly AnimationClip[] clips;
    internal readonly AnimationState[] states;
    internal readonly int defaultClip;
    private readonly Dictionary<string, int> paramIndex;
    private readonly Dictionary<string, int> clipIndex;
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    internal AnimationController(string path, string label, string fullPath, string[] paramNames, bool[] paramIsBool,
        float[] defaults, AnimationClip[] clips, AnimationState[] states, int defaultClip)
    {
        Path = path; Label = label; FullPath = fullPath;
        this.paramNames = paramNames; this.paramIsBool = paramIsBool; this.defaults = defaults;
        this.clips = clips; this.states = states; this.defaultClip = defaultClip;
        paramIndex = new Dictionary<string, int>(paramNames.Length, StringComparer.Ordinal);
        for (int i = 0; i < paramNames.Length; i++) paramIndex[paramNames[i]] = i;
        clipIndex = new Dictionary<string, int>(clips.Length, StringComparer.Ordinal);
        for (int i = 0; i < clips.Length; i++) clipIndex[clips[i].Name] = i;
    }

    /// <summary>"Animations/Player", as code and templates name it.</summary>
    public string Path { get; }

    /// <summary>"Animations/Player.json", as errors name it.</summary>
    public string Label { get; }

    /// <summary>The file on disk, or null for parsed text.</summary>
    public string FullPath { get; }

    public IReadOnlyList<AnimationClip> Clips => clips;
    public IReadOnlyList<string> ParameterNames => paramNames;
    public AnimationClip DefaultClip => clips[defaultClip];

    /// <summary>
    /// The controller at a resource path ("Animations/Player"), read once per store and cached.
    /// A missing or broken file throws <see cref="AnimationDataException"/> naming the file and the place in it.
    /// </summary>
    public static AnimationController Load(ResourceStore store, string path)
    {
        if (store == null) throw new ArgumentNullException(nameof(store));
        return store.GetOrLoad(ResourceKind, path ?? "", p => AnimationReader.ReadResource(store, p));
    }

    /// <summary>A controller from text that did not come from the store (its frame images still load from it).</summary>
    public static AnimationController Parse(ResourceStore store, string path, string json) =>
        AnimationReader.Read(store, path, path + ".json", null, json);

    public int FindParameter(string name) => name != null && paramIndex.TryGetValue(name, out int i) ? i : -1;
    public int FindClip(string name) => name != null && clipIndex.TryGetValue(name, out int i) ? i : -1;
    public bool IsBoolParameter(int index) => paramIsBool[index];

    /// <summary>The clip the rules pick for these parameter values: the first rule that holds, else the default.</summary>
    internal int Choose(float[] values, int currentClip)
    {
        for (int i = 0; i < states.Length; i++) if (states[i].Matches(values, currentClip)) return states[i].Clip;
        return defaultClip;
    }

    /// <summary>
    /// Finds, on the components the entity has now, the method of every event, once, and keeps a
    /// delegate for each so that playing calls them without reflection. An event whose method no
    /// component has is an <see cref="AnimationDataException"/> naming the file, the clip and the frame.
    /// </summary>
    public AnimationBinding Bind(Entity entity) => AnimationBinder.Bind(this, entity);

    /// <summary>Says once per controller and name that code asked for something the file does not have.</summary>
    internal void WarnOnce(string name, string message)
    {
        lock (warned)
        {
            if (!warned.Add(name)) return;
        }
        Log.Warning($"{Label}: {message}");
    }

    internal bool HasWarned(string name)
    {
        lock (warned) return warned.Contains(name);
    }

    public override string ToString() => Label;
}
