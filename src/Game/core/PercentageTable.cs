namespace Skitter.Core;

/// <summary>
/// Chooses one key from a number the caller draws: the walk takes each passed entry's weight off
/// the number until an entry's weight covers what is left. A draw exactly on a boundary goes to
/// the earlier entry. The table never draws numbers itself.
/// </summary>
public class PercentageTable<T, K> where T : Percentage<K>
{
    /// <summary>The entries in walk order; the very list given to the constructor, shared with its owner.</summary>
    public List<T> table;

    public PercentageTable() : this(null) { }

    public PercentageTable(List<T> table) { this.table = table ?? new List<T>(); }

    public void AddObject(T obj) => table.Add(obj);

    /// <summary>The key chosen by <paramref name="percent"/>; the first entry's when none covers it, default when empty.</summary>
    public K GetPercentageItem(float percent)
    {
        if (table.Count == 0) return default;
        return TryWalk(percent, out var chosen) ? chosen.key : table[0].key;
    }

    /// <summary>The weight of entries 0 to <paramref name="index"/>; 1 from the last index up, 0 below 0.</summary>
    public float GetSum(int index)
    {
        if (index >= table.Count - 1) return 1f;
        if (index < 0) return 0f;
        float sum = 0f;
        for (int i = 0; i <= index; i++) sum = (float)(sum + table[i].percentage);
        return sum;
    }

    protected bool TryWalk(float percent, out T chosen)
    {
        float p = percent;
        for (int i = 0; i < table.Count; i++)
        {
            var entry = table[i];
            if (p <= entry.percentage)
            {
                chosen = entry;
                return true;
            }
            p = (float)(p - entry.percentage);
        }
        chosen = null;
        return false;
    }
}
