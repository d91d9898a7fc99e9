using System.Numerics;

namespace Skitter.Platform.Physics;

/// <summary>
/// Hands one contact to the components of both entities, first the lower slot's side, then the other's,
/// each in component order. A side stops as soon as either collider is destroyed or disabled
/// (a handler may do either), so a collider that is gone never hears of the pair again in that step.
/// </summary>
internal static class ContactReporter
{
    public static void Pair(HookMask kind, Collider a, int slotA, Collider b, int slotB, Vector2 point, Vector2 normal)
    {
        Side(kind, a, slotA, b, slotB, new Contact(a, b, point, normal));
        Side(kind, b, slotB, a, slotA, new Contact(b, a, point, -normal));
    }

    private static void Side(HookMask kind, Collider self, int selfSlot, Collider other, int otherSlot, in Contact contact)
    {
        var components = self.Entity.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Re-enabling takes a new slot, so a collider that went away and came back counts as gone too.
            if (self.slot != selfSlot || other.slot != otherSlot) return;
            var c = components[i];
            if ((c.hooks & kind) == 0 || !c.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case HookMask.CollisionBegin: ((ICollisionBegin)c).OnCollisionBegin(contact); break;
                case HookMask.TriggerBegin: ((ITriggerBegin)c).OnTriggerBegin(contact); break;
                case HookMask.TriggerStay: ((ITriggerStay)c).OnTriggerStay(contact); break;
            }
        }
    }
}
