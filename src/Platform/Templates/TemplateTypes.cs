using System.Reflection;

namespace Skitter.Platform.Templates;

/// <summary>
/// The component classes that data files may name: every subclass of <see cref="Component"/> in the
/// loaded assemblies that use the engine (the engine's own and the game's), plus any registered
/// explicitly. A file names a class by its simple name ("SpriteRenderer") or, when two assemblies
/// or namespaces share a simple name, by its full name.
/// </summary>
public static class TemplateTypes
{
    private static readonly object gate = new();
    private static readonly HashSet<Assembly> scanned = new();
    private static readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> byFullName = new(StringComparer.Ordinal);
    private static readonly string EngineAssembly = typeof(Component).Assembly.GetName().Name;

    /// <summary>Adds the component classes of an assembly that was not loaded when a file was first read.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (gate) Scan(assembly, force: true);
    }

    /// <summary>The component class a file names, or null with the reason (unknown or ambiguous).</summary>
    public static Type Find(string name, out string error)
    {
        lock (gate)
        {
            ScanLoaded();
            var found = Lookup(name);
            if (found != null && found.Count == 1) { error = null; return found[0]; }
            if (found != null && found.Count > 1)
            {
                var names = string.Join(" and ", found.Select(t => $"{t.FullName} ({t.Assembly.GetName().Name})").Order(StringComparer.Ordinal));
                error = $"component type '{name}' is ambiguous: {names}; write the full name";
                return null;
            }
            string hint = JsonPaths.Suggest(name, bySimpleName.Keys);
            error = $"unknown component type '{name}'" + (hint != null ? $" (did you mean '{hint}'?)" : "");
            return null;
        }
    }

    private static List<Type> Lookup(string name) =>
        bySimpleName.TryGetValue(name, out var list) ? list
        : byFullName.TryGetValue(name, out list) ? list
        : null;

    private static void ScanLoaded()
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Scan(a, force: false);
    }

    private static void Scan(Assembly assembly, bool force)
    {
        if (!scanned.Add(assembly) && !force) return;
        // Only assemblies built against the engine can hold components; skipping the rest keeps
        // the first load from walking the whole framework.
        if (!force && assembly.IsDynamic) return;
        if (!force && !UsesEngine(assembly)) return;
        foreach (var t in TypesOf(assembly))
        {
            if (t == null || !t.IsClass || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
            Add(bySimpleName, t.Name, t);
            Add(byFullName, t.FullName, t);
        }
    }

    private static bool UsesEngine(Assembly assembly)
    {
        if (assembly == typeof(Component).Assembly) return true;
        foreach (var r in assembly.GetReferencedAssemblies())
            if (r.Name == EngineAssembly) return true;
        return false;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types; }
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }
}
