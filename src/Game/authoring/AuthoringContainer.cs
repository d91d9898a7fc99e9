using Skitter.Platform;

namespace Skitter.Authoring;

/// <summary>
/// Marks an entity the authoring tool made to hold a pattern's enemies ("Level" and the number).
/// Clearing removes only these and the enemies under them, never a root the tool did not make.
/// </summary>
public sealed class AuthoringContainer : Component
{
    /// <summary>The container of <paramref name="e"/>, if it lies under one.</summary>
    public static AuthoringContainer Of(Entity e)
    {
        for (var p = e?.Parent; p != null; p = p.Parent)
            if (p.GetComponent<AuthoringContainer>() is { } c) return c;
        return null;
    }
}
