using System.Collections.Concurrent;

namespace Skitter.Platform.Drawing;

/// <summary>
/// A typeface by its system name ("DejaVu Sans", "DejaVu Sans:bold"). The file behind the name is
/// looked up on this machine when a window first needs it, never at load time, so headless runs
/// need no fonts at all. One name gives one instance for the whole run.
/// Data files name a font with a string: <c>"Font": "DejaVu Sans:bold"</c>.
/// </summary>
public sealed class Font
{
    public const string DefaultName = "DejaVu Sans";
    public const string BoldName = "DejaVu Sans:bold";

    private static readonly ConcurrentDictionary<string, Font> named = new(StringComparer.Ordinal);
    private readonly ManualResetEventSlim found = new();
    private string file;
    private int lookupStarted;

    private Font(string name)
    {
        Name = name;
    }

    private Font(string name, string knownFile)
    {
        Name = name;
        file = knownFile;
        lookupStarted = 1;
        found.Set();
    }

    /// <summary>A font read from a given file, outside the named ones (tests, tools).</summary>
    internal static Font FromFile(string name, string file) => new(name, file);

    /// <summary>The name as written: a family, optionally followed by ":bold" (or any fontconfig style).</summary>
    public string Name { get; }

    /// <summary>The font for a name; null or blank gives <see cref="Default"/>.</summary>
    public static Font Get(string name)
    {
        name = string.IsNullOrWhiteSpace(name) ? DefaultName : name.Trim();
        return named.GetOrAdd(name, n => new Font(n));
    }

    public static Font Default => Get(DefaultName);
    public static Font Bold => Get(BoldName);

    /// <summary>True when the name asks for a bold face.</summary>
    public bool IsBold => Name.Contains("bold", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The font file found for this name on this machine, or null: the drawing library's built-in
    /// font stands in then (with one warning). Looked up once; waits for the lookup when it is still
    /// running, so a frame asks <see cref="TryGetFile"/> instead.
    /// </summary>
    public string File
    {
        get
        {
            BeginLookup();
            found.Wait();
            return file;
        }
    }

    /// <summary>
    /// Starts looking the file up, on a thread of its own (asking fontconfig means starting a program
    /// and waiting for its answer, which must hold up neither a frame nor the thread pool); harmless twice.
    /// </summary>
    public void BeginLookup()
    {
        if (Interlocked.Exchange(ref lookupStarted, 1) == 1) return;
        new Thread(() =>
        {
            BackgroundPriority.Lower();
            try { file = FontLocator.Find(Name); }
            finally { found.Set(); }
        }) { IsBackground = true, Name = "font lookup" }.Start();
    }

    /// <summary>The file when the lookup is done (true, the file possibly null); false while it runs (started now if it had not been).</summary>
    public bool TryGetFile(out string file)
    {
        BeginLookup();
        bool done = found.IsSet;
        file = done ? this.file : null;
        return done;
    }

    public override string ToString() => Name;
}
