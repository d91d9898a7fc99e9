namespace Skitter.Platform;

/// <summary>Contact hooks; the physics world reports to the components of both entities.</summary>
public interface ICollisionBegin { void OnCollisionBegin(Contact contact); }
public interface ITriggerBegin { void OnTriggerBegin(Contact contact); }
public interface ITriggerStay { void OnTriggerStay(Contact contact); }

/// <summary>
/// One side's view of a contact: <see cref="Other"/> is the collider on the other entity,
/// <see cref="Self"/> the collider on this one.
/// </summary>
public readonly struct Contact
{
    public readonly Component Self;
    public readonly Component Other;
    public Contact(Component self, Component other) { Self = self; Other = other; }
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
