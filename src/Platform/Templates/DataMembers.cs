using System.Reflection;

namespace Skitter.Platform.Templates;

/// <summary>A field or property that a data file may set.</summary>
internal sealed class DataMember
{
    private readonly FieldInfo field;
    private readonly PropertyInfo property;

    public DataMember(string name, FieldInfo field, PropertyInfo property, string refusal)
    {
        Name = name;
        this.field = field;
        this.property = property;
        Type = field?.FieldType ?? property.PropertyType;
        Refusal = refusal;
    }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>Why the member cannot be set from data (read-only), or null.</summary>
    public string Refusal { get; }

    public void Set(object target, object value)
    {
        if (field != null) field.SetValue(target, value);
        else property.SetValue(target, value);
    }
}

/// <summary>
/// The members of a type that data files may set, found once per type: public instance fields and
/// public settable properties, plus non-public fields marked <see cref="SerializedAttribute"/>
/// (on the type and its base classes).
/// </summary>
internal static class DataMembers
{
    private static readonly Dictionary<Type, Dictionary<string, DataMember>> cache = new();

    public static IReadOnlyDictionary<string, DataMember> Of(Type type)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(type, out var members)) cache[type] = members = Find(type);
            return members;
        }
    }

    private static Dictionary<string, DataMember> Find(Type type)
    {
        var members = new Dictionary<string, DataMember>(StringComparer.Ordinal);
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Most derived first, so a field hidden with 'new' is the derived one.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
            {
                bool marked = f.IsDefined(typeof(SerializedAttribute), true);
                if (!(f.IsPublic || marked) || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                string name = BackedPropertyName(f.Name) ?? f.Name;
                if (members.ContainsKey(name)) continue;
                string refusal = f.IsInitOnly ? $"'{name}' is read-only" : null;
                members[name] = new DataMember(name, f, null, refusal);
            }
            foreach (var p in t.GetProperties(Declared))
            {
                if (p.GetIndexParameters().Length > 0 || members.ContainsKey(p.Name)) continue;
                if (p.GetMethod == null || !p.GetMethod.IsPublic) continue;
                var set = p.SetMethod;
                if (set != null && set.IsPublic) members[p.Name] = new DataMember(p.Name, null, p, null);
                else members[p.Name] = new DataMember(p.Name, null, p, $"'{p.Name}' has no public setter");
            }
        }
        return members;
    }

    // [field: Serialized] on an auto-property marks the compiler's backing field; files use the property's name.
    private static string BackedPropertyName(string fieldName)
    {
        if (fieldName.Length < 3 || fieldName[0] != '<') return null;
        int end = fieldName.IndexOf(">k__BackingField", StringComparison.Ordinal);
        return end > 1 ? fieldName.Substring(1, end - 1) : null;
    }
}
