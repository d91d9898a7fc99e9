using Skitter.Platform;

namespace Skitter.Core;

/// <summary>A weighted table of entity templates.</summary>
public class ObjectPercentageTable : PercentageTable<ObjectPercentage, Template>
{
    public ObjectPercentageTable() { }

    public ObjectPercentageTable(List<ObjectPercentage> table) : base(table) { }

    /// <summary>The template chosen by <paramref name="percent"/>, or null when no entry covers it.</summary>
    public Template GetObject(float percent) => TryWalk(percent, out var chosen) ? chosen.key : null;
}
