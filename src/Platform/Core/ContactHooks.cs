using System.Numerics;

namespace Skitter.Platform.Core;

/// <summary>Contact hooks; the physics world reports to the components of both entities.</summary>
public interface ICollisionBegin { void OnCollisionBegin(Contact contact); }
public interface ITriggerBegin { void OnTriggerBegin(Contact contact); }
public interface ITriggerStay { void OnTriggerStay(Contact contact); }

/// <summary>
/// One side's view of a contact: <see cref="Other"/> is the collider on the other entity,
/// <see cref="Self"/> the collider on this one. <see cref="Point"/> is where the two shapes meet in
/// the world and <see cref="Normal"/> the unit direction from this side towards the other (zero when
/// their centres coincide), so a knock-back pushes the other thing along it.
/// </summary>
public readonly struct Contact
{
    public readonly Component Self;
    public readonly Component Other;
    public readonly Vector2 Point;
    public readonly Vector2 Normal;
    public Contact(Component self, Component other) { Self = self; Other = other; Point = default; Normal = default; }
    public Contact(Component self, Component other, Vector2 point, Vector2 normal) { Self = self; Other = other; Point = point; Normal = normal; }
    public Entity OtherEntity => Other?.Entity;
}

internal static class ContactHooks
{
    public static HookMask MaskOf(Component c)
    {
        var mask = HookMask.None;
        if (c is ICollisionBegin) mask |= HookMask.CollisionBegin;
        if (c is ITriggerBegin) mask |= HookMask.TriggerBegin;
        if (c is ITriggerStay) mask |= HookMask.TriggerStay;
        return mask;
    }
}
