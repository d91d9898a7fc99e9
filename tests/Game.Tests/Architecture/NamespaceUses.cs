using System.Reflection;

namespace Skitter.Game.Tests.Architecture;

/// <summary>
/// The uses between namespaces of the built assemblies, each with one example (the using type and
/// the type it names), as the architecture rules read them.
/// </summary>
internal sealed class NamespaceUses
{
    private readonly Dictionary<(string from, string to), string> examples = new();

    public NamespaceUses(IEnumerable<Type> types, Func<Type, bool> counts)
    {
        foreach (var type in types)
        {
            string from = TypeUses.Owner(type).Namespace;
            if (from == null) continue;
            foreach (var used in TypeUses.Of(type))
            {
                if (!counts(used)) continue;
                var owner = TypeUses.Owner(used);
                string to = owner.Namespace;
                if (to == null || to == from) continue;
                examples.TryAdd((from, to), $"{TypeUses.Owner(type).Name} uses {owner.Name}");
            }
        }
    }

    public IEnumerable<(string from, string to, string example)> All =>
        examples.Select(e => (e.Key.from, e.Key.to, e.Value)).OrderBy(e => e.from).ThenBy(e => e.to);

    /// <summary>Types of these assemblies, compiler-written ones included (they carry closures' and iterators' code).</summary>
    public static IEnumerable<Type> TypesOf(params Assembly[] assemblies) => assemblies.SelectMany(a => a.GetTypes());
}
