using Skitter.Platform;

namespace Skitter.Core;

/// <summary>A weighted entity template, as in the item drop table.</summary>
public class ObjectPercentage : Percentage<Template>
{
    public ObjectPercentage() { }

    public ObjectPercentage(Template go, float percent) : base(go, percent) { }

    public ObjectPercentage Clone() => new(key, percentage);
}
