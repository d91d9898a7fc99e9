/*
 * Builds the value sources for array and list fields: Array and List close the generic class over
 * an element type known only at run time. Each value source tries Prototype once in its
 * constructor, and Make then copies that prototype, or makes the elements one by one when some
 * depend on the copy being built.
 */
namespace Skitter.Platform.Templates;

/// <summary>Makers of arrays and lists, typed so elements go in without reflection.</summary>
internal static class CollectionValues
{
    /// <summary>
    /// The items are wrapped in an object array because a ValueSource[] passed alone would be
    /// spread out as separate constructor arguments.
    /// </summary>
    public static ValueSource Array(Type element, ValueSource[] items) =>
        (ValueSource)Activator.CreateInstance(typeof(ArrayValue<>).MakeGenericType(element), new object[] { items });

    public static ValueSource List(Type element, ValueSource[] items) =>
        (ValueSource)Activator.CreateInstance(typeof(ListValue<>).MakeGenericType(element), new object[] { items });

    /// <summary>The elements as one array when they are all shared values, else null.</summary>
    internal static T[] Prototype<T>(ValueSource[] items)
    {
        // No items at all gives an empty prototype, not null.
        foreach (var item in items) if (!item.IsConstant) return null;
        var proto = new T[items.Length];
        for (int i = 0; i < items.Length; i++) proto[i] = (T)((ConstantValue)items[i]).Value;
        return proto;
    }
}

internal sealed class ArrayValue<T> : ValueSource
{
    private readonly ValueSource[] items;
    private readonly T[] prototype;

    public ArrayValue(ValueSource[] items)
    {
        this.items = items;
        prototype = CollectionValues.Prototype<T>(items);
    }

    public override object Make(BuildContext ctx)
    {
        // The clone gives each copy its own array, though elements of a reference type stay
        // shared.
        if (prototype != null) return prototype.Clone();
        var array = new T[items.Length];
        for (int i = 0; i < items.Length; i++) array[i] = (T)items[i].Make(ctx);
        return array;
    }
}

internal sealed class ListValue<T> : ValueSource
{
    private readonly ValueSource[] items;
    private readonly T[] prototype;

    public ListValue(ValueSource[] items)
    {
        this.items = items;
        prototype = CollectionValues.Prototype<T>(items);
    }

    public override object Make(BuildContext ctx)
    {
        if (prototype != null) return new List<T>(prototype);
        var list = new List<T>(items.Length);
        for (int i = 0; i < items.Length; i++) list.Add((T)items[i].Make(ctx));
        return list;
    }
}
