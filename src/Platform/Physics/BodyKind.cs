namespace Skitter.Platform.Physics;

/// <summary>How a body moves: pushed by contacts, driven by its velocity only, or not at all.</summary>
public enum BodyKind
{
    Dynamic,
    Kinematic,
    Static,
}
