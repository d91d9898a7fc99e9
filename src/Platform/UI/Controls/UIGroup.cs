namespace Skitter.Platform.UI;

/// <summary>
/// An opacity group: fades everything beneath its entity together (a dialog's fade), and switches
/// off, for the whole subtree, whether buttons respond (<see cref="Interactable"/>) and whether
/// touches are taken at all (<see cref="BlocksTouches"/>: off, touches pass through to whatever is
/// under the subtree, the world included).
/// </summary>
public sealed class UIGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksTouches = true;

    /// <summary>Starts afresh here: the groups above do not fade or switch this subtree.</summary>
    public bool IgnoreParentGroups;

    internal float ClampedAlpha => float.IsFinite(Alpha) ? Math.Clamp(Alpha, 0f, 1f) : 0f;
}
