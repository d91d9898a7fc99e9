using Skitter.Platform;

namespace Skitter.Core;

public static class EntityExtension
{
    /// <summary>The entity's component of class T, added first when it has none.</summary>
    public static T GetOrAddComponent<T>(this Entity go) where T : Component, new()
        => go.GetComponent<T>() ?? go.AddComponent<T>();
}
