namespace Skitter.Platform.Templates;

/// <summary>
/// A field value checked at load time, made for each copy: immutable values are shared, anything
/// mutable (arrays, lists, records) is made afresh so copies never share it.
/// </summary>
internal abstract class ValueSource
{
    public abstract object Make(BuildContext ctx);

    /// <summary>True when every copy may get the very same value.</summary>
    public virtual bool IsConstant => false;
}

internal sealed class ConstantValue : ValueSource
{
    public static readonly ConstantValue Null = new(null);

    public ConstantValue(object value) { Value = value; }

    public object Value { get; }
    public override bool IsConstant => true;
    public override object Make(BuildContext ctx) => Value;
}

internal sealed class EntityReference : ValueSource
{
    private readonly NodeAddress target;
    public EntityReference(NodeAddress target) { this.target = target; }
    public override object Make(BuildContext ctx) => target.EntityIn(ctx);
}

internal sealed class ComponentReference : ValueSource
{
    private readonly NodeAddress owner;
    private readonly int index;
    public ComponentReference(NodeAddress owner, int index) { this.owner = owner; this.index = index; }
    public override object Make(BuildContext ctx) => owner.ComponentIn(ctx, index);
}

/// <summary>A field of a component or a record, with the value it gets.</summary>
internal sealed class FieldValue
{
    public FieldValue(DataMember member, ValueSource value, string jsonPath)
    {
        Member = member; Value = value; JsonPath = jsonPath;
    }

    public readonly DataMember Member;
    public readonly ValueSource Value;
    public readonly string JsonPath;

    public void Apply(object target, BuildContext ctx) => Member.Set(target, Value.Make(ctx));
}

/// <summary>A plain class or struct made from a JSON object: a fresh one per copy.</summary>
internal sealed class RecordValue : ValueSource
{
    private readonly Type type;
    private readonly FieldValue[] fields;

    public RecordValue(Type type, FieldValue[] fields) { this.type = type; this.fields = fields; }

    public override object Make(BuildContext ctx)
    {
        // A struct comes back boxed; setting fields through reflection writes into that box.
        object record = Activator.CreateInstance(type);
        for (int i = 0; i < fields.Length; i++) fields[i].Apply(record, ctx);
        return record;
    }
}
