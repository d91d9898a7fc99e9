namespace Skitter.Game.Tests.Architecture;

/// <summary>
/// Namespaces in tiers: code may use its own namespace and those of lower tiers; a tier may also let
/// its namespaces use one another (the game's play folders, tied together by the round). Read from
/// the bottom up, every use points down, so no two namespaces of different tiers depend on each other.
/// </summary>
internal sealed class Layers
{
    private readonly Dictionary<string, int> tierOf = new(StringComparer.Ordinal);
    private readonly HashSet<int> open = new();
    private readonly HashSet<(string, string)> allowed = new();

    /// <summary>Adds the next tier up; <paramref name="mutual"/> lets its namespaces use one another.</summary>
    public Layers Then(bool mutual, params string[] namespaces)
    {
        int tier = tierOf.Count == 0 ? 0 : tierOf.Values.Max() + 1;
        foreach (var ns in namespaces) tierOf.Add(ns, tier);
        if (mutual) open.Add(tier);
        return this;
    }

    public Layers Then(params string[] namespaces) => Then(false, namespaces);

    /// <summary>
    /// Lets one namespace use one above it: a tie known and not yet undone, written down with its
    /// reason so that it is seen, and so that no other tie of the kind comes in unnoticed.
    /// </summary>
    public Layers Allow(string from, string to, string reason)
    {
        if (string.IsNullOrWhiteSpace(reason)) throw new ArgumentException("a tie against the tiers needs its reason", nameof(reason));
        allowed.Add((from, to));
        return this;
    }

    public bool Knows(string ns) => tierOf.ContainsKey(ns);

    /// <summary>Null when <paramref name="from"/> may use <paramref name="to"/>; otherwise why not.</summary>
    public string Refuses(string from, string to)
    {
        if (!tierOf.TryGetValue(from, out int a)) return $"{from} has no place in the tiers";
        if (!tierOf.TryGetValue(to, out int b)) return $"{to} has no place in the tiers";
        if (b < a || (a == b && open.Contains(a)) || allowed.Contains((from, to))) return null;
        return a == b ? $"{from} and {to} sit side by side and may not use each other" : $"{from} sits below {to}";
    }

    /// <summary>Every use that breaks the tiers, with its example, one line each.</summary>
    public List<string> Breaches(NamespaceUses uses) =>
        uses.All.Where(u => Refuses(u.from, u.to) != null)
            .Select(u => $"{u.from} -> {u.to} ({u.example}): {Refuses(u.from, u.to)}").ToList();
}
