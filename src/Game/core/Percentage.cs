namespace Skitter.Core;

/// <summary>One weighted entry of a <see cref="PercentageTable{T,K}"/>: a key and its share of 1.</summary>
public class Percentage<K>
{
    public K key;
    public float percentage;

    public Percentage() { }

    public Percentage(K go, float percent)
    {
        key = go;
        percentage = percent;
    }
}
