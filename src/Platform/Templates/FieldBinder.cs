/*
 * Matches a field's type to the way its JSON is read. BindMembers looks up each key among the
 * type's members and calls Bind for its value; Bind handles null, then picks a case by type.
 * Arrays and lists call Bind again for each element, and records go back through BindMembers, so
 * nested data is handled by the same rules while the JSON path grows with each level. The result
 * is a tree of ValueSource objects, and the first error stops the work by throwing.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Skitter.Platform.Templates;

/// <summary>
/// Turns the JSON value of a field into a checked <see cref="ValueSource"/> for the field's type,
/// or fails naming the place. The scalar, resource and reference cases are in the other parts.
/// </summary>
internal sealed partial class FieldBinder
{
    private readonly DataFile file;
    /// <summary>
    /// References are resolved during binding, so the entities' names, children and component lists
    /// must be readable through this before a field that refers to them is bound.
    /// </summary>
    private readonly EntityPaths paths;

    public FieldBinder(DataFile file, EntityPaths paths)
    {
        this.file = file;
        this.paths = paths;
    }

    /// <summary>The fields an object sets on a component or record of <paramref name="type"/>; <paramref name="skip"/> names a key that is not a field.</summary>
    public FieldValue[] BindMembers(Type type, JsonProperty[] props, string path, string skip = null)
    {
        // Keys are looked up by name, and a key absent from the JSON yields no FieldValue.
        var members = DataMembers.Of(type);
        var values = new List<FieldValue>(props.Length);
        foreach (var p in props)
        {
            if (p.Name == skip) continue;
            string at = JsonPaths.Key(path, p.Name);
            if (!members.TryGetValue(p.Name, out var m)) throw file.Error(at, UnknownMember(type, p.Name, members));
            // The member exists but data may not set it, so its own reason is given instead of the
            // unknown-field message.
            if (m.Refusal != null) throw file.Error(at, $"{TypeName(type)}: {m.Refusal}");
            // The path is kept with the value as well as passed to Bind.
            values.Add(new FieldValue(m, Bind(p.Value, m.Type, at), at));
        }
        return values.ToArray();
    }

    /// <summary>
    /// The order of the cases matters: several types would also satisfy a later, broader test.
    /// </summary>
    public ValueSource Bind(JsonElement v, Type type, string path)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // Null suits reference types and nullable values only: it is accepted for string and int?,
        // but fails for int.
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || underlying != null) return ConstantValue.Null;
            throw Expected(path, Wanted(type), v);
        }
        // From here int? is treated as int, since null has been dealt with.
        type = underlying ?? type;

        // Must come before the switch: GetTypeCode gives an enum the code of its underlying type,
        // so it would be bound as a plain integer and its names refused.
        if (type.IsEnum) return new ConstantValue(Enum(v, type, path));
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.SByte: case TypeCode.Byte: case TypeCode.Int16: case TypeCode.UInt16:
            case TypeCode.Int32: case TypeCode.UInt32: case TypeCode.Int64: case TypeCode.UInt64:
                return new ConstantValue(Integer(v, type, path));
            case TypeCode.Single: return new ConstantValue(Float(v, path));
            case TypeCode.Double: return new ConstantValue(Double(v, path));
            case TypeCode.Decimal: return new ConstantValue((decimal)Double(v, path));
            case TypeCode.Boolean: return new ConstantValue(Bool(v, path));
            case TypeCode.String: return new ConstantValue(Text(v, path));
        }
        // Known types are matched before the record test at the end, which a struct such as
        // Vector2 would otherwise pass.
        if (type == typeof(Vector2)) return new ConstantValue(Vector(v, path));
        if (type == typeof(Color)) return new ConstantValue(Colour(v, path));
        if (type == typeof(Texture)) return new ConstantValue(Image(v, path));
        if (type == typeof(AudioClip)) return new ConstantValue(Sound(v, path));
        if (type == typeof(Font)) return new ConstantValue(FontName(v, path));
        if (type == typeof(Template)) return new ConstantValue(TemplateReference(v, path));
        if (type == typeof(Entity)) return EntityReference(v, path);
        // An interface field is taken as a reference to a component implementing it. Enumerable
        // interfaces are left out, so a field of type IList<int> reaches the error at the end.
        if (typeof(Component).IsAssignableFrom(type) || (type.IsInterface && !typeof(IEnumerable).IsAssignableFrom(type)))
            return ComponentReference(v, type, path);
        // An element may itself be a collection: int[][] binds each element as int[], and that one
        // binds ints.
        if (type.IsArray && type.GetArrayRank() == 1) return CollectionValues.Array(type.GetElementType(), Items(v, type.GetElementType(), path));
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return CollectionValues.List(type.GetGenericArguments()[0], Items(v, type.GetGenericArguments()[0], path));
        if (IsRecord(type)) return Record(v, type, path);
        throw file.Error(path, $"fields of type {TypeName(type)} cannot be set from data");
    }

    private ValueSource[] Items(JsonElement v, Type element, string path)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(path, $"an array of {TypeName(element)}", v);
        var items = new ValueSource[v.GetArrayLength()];
        int i = 0;
        // Each element obeys the null rule of its own type, so a null third element in an int
        // array fails at [2].
        foreach (var item in v.EnumerateArray()) { items[i] = Bind(item, element, JsonPaths.Index(path, i)); i++; }
        return items;
    }

    private ValueSource Record(JsonElement v, Type type, string path)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Expected(path, $"an object ({TypeName(type)})", v);
        // No key is skipped here, so each one must be a settable member of the record.
        return new RecordValue(type, BindMembers(type, file.Members(v, path), path));
    }

    /// <summary>A plain class or struct of data: anything with members, made with a public parameterless constructor.</summary>
    private static bool IsRecord(Type t) =>
        !t.IsAbstract && !t.IsInterface && !t.IsPrimitive && !t.IsPointer && !t.ContainsGenericParameters
        && t != typeof(object) && !typeof(Delegate).IsAssignableFrom(t) && !typeof(IEnumerable).IsAssignableFrom(t)
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

    private static string UnknownMember(Type type, string name, IReadOnlyDictionary<string, DataMember> members)
    {
        // Refused members are left out, so that neither the hint nor the list sends the reader to
        // a field that would fail too. Sorting keeps the message independent of dictionary order.
        var settable = members.Values.Where(m => m.Refusal == null).Select(m => m.Name).Order(StringComparer.Ordinal).ToList();
        // Differences in case alone count as no distance; otherwise up to a quarter of the name's
        // length is allowed, and at least one edit. "sped" is one edit from "speed", so it gets
        // the hint.
        string hint = JsonPaths.Suggest(name, settable);
        if (hint != null) return $"{TypeName(type)} has no field '{name}' (did you mean '{hint}'?)";
        return settable.Count == 0
            ? $"{TypeName(type)} has no field '{name}' (it has no fields that data can set)"
            : $"{TypeName(type)} has no field '{name}' (fields: {string.Join(", ", settable)})";
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw in the arm of a
    /// switch or conditional expression.
    /// </summary>
    private TemplateException Expected(string path, string what, JsonElement got) =>
        file.Error(path, $"expected {what}, got {JsonPaths.Describe(got)}");

    private static string Wanted(Type t) => t.IsEnum ? $"a {TypeName(t)} name" : $"a value of type {TypeName(t)}";

    /// <summary>A type as a reader of the file knows it: "int", "List<Vector2>", "SpriteRenderer".</summary>
    public static string TypeName(Type t)
    {
        // An enum reports its underlying type's code, so the guards keep an int, long or byte enum
        // from being shown as a number type. Codes not listed fall through to the type's own name,
        // so short reads "Int16".
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.Int32 when !t.IsEnum: return "int";
            case TypeCode.Single: return "float";
            case TypeCode.Double: return "double";
            case TypeCode.Boolean: return "bool";
            case TypeCode.String: return "string";
            case TypeCode.Int64 when !t.IsEnum: return "long";
            case TypeCode.Byte when !t.IsEnum: return "byte";
        }
        if (t.IsArray) return TypeName(t.GetElementType()) + "[]";
        if (!t.IsGenericType) return t.Name;
        string name = t.Name;
        // The runtime name of a generic type ends in a tick and its argument count: "List`1" is
        // cut to "List", and the arguments are then named by the same method, giving "List<int>".
        int tick = name.IndexOf('`');
        if (tick > 0) name = name.Substring(0, tick);
        return name + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">";
    }
}
