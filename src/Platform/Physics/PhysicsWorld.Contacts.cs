/*
 * Turns the contacts Aether finds during a step into calls on the entities' components.
 * RecordCollisionBegin stores each solid contact under a key made from the two collider slots, and
 * ReportContacts later sorts these and passes them on, followed by the pairs held in triggers.
 * Both kinds end in Report, which looks the slots up again, because handlers run in between and
 * may remove colliders.
 */
using System.Numerics;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using FixedArray2 = nkast.Aether.Physics2D.Common.FixedArray2<nkast.Aether.Physics2D.Common.Vector2>;

namespace Skitter.Platform.Physics;

/// <summary>
/// Collision begins are noted while Aether steps (nothing may touch the world then) and reported
/// after it, with the triggers' begins and stays, in the order described on <see cref="PhysicsWorld"/>.
/// </summary>
public sealed partial class PhysicsWorld
{
    private struct CollisionBegin
    {
        public long Key;
        public Vector2 Point;
        public Vector2 Normal;   // from the lower slot towards the higher
    }

    private CollisionBegin[] collisions = new CollisionBegin[Crowd];
    private int collisionCount;

    private bool RecordCollisionBegin(AetherContact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return true;
        // A collider that has left the world has slot -1, which can neither form a key nor be
        // looked up later.
        if (a.slot < 0 || b.slot < 0) return true;
        contact.GetWorldManifold(out AVector2 n, out FixedArray2 points);
        var point = points[0].ToNumerics();
        if (contact.Manifold.PointCount > 1) point = (point + points[1].ToNumerics()) * 0.5f;
        var normal = n.ToNumerics();
        // Aether's normal runs from A to B: with A in slot 7 and B in slot 3 it is flipped to run
        // from 3 to 7, matching the key.
        if (a.slot > b.slot) normal = -normal;
        if (collisionCount == collisions.Length) Array.Resize(ref collisions, collisionCount * 2);
        collisions[collisionCount++] = new CollisionBegin { Key = TriggerPairs.MakeKey(a.slot, b.slot), Point = point, Normal = normal };
        return true;
    }

    private void ReportContacts()
    {
        SortCollisions();
        for (int i = 0; i < collisionCount; i++)
        {
            var r = collisions[i];
            Report(HookMask.CollisionBegin, r.Key, r.Point, r.Normal);
        }
        for (int i = 0; i < triggers.Count; i++)
            if (triggers.IsNew(i)) ReportTrigger(HookMask.TriggerBegin, triggers.Key(i));
        // Includes the new pairs, so a pair gets its begin and its first stay in the same step.
        for (int i = 0; i < triggers.Count; i++)
            ReportTrigger(HookMask.TriggerStay, triggers.Key(i));
    }

    private void ReportTrigger(HookMask kind, long key)
    {
        // The pair is already settled, so the test's result is dropped and only point and normal
        // are used.
        ShapeOverlap.Test(triggers.ShapeOf(TriggerPairs.Low(key)), triggers.ShapeOf(TriggerPairs.High(key)), out var point, out var normal);
        Report(kind, key, point, normal);
    }

    private void Report(HookMask kind, long key, Vector2 point, Vector2 normal)
    {
        int lo = TriggerPairs.Low(key), hi = TriggerPairs.High(key);
        var a = colliders[lo];
        var b = colliders[hi];
        // Null means a collider left after the pair was noted; its slot is not reused before
        // ReleaseHeld.
        if (a == null || b == null) return;
        ContactReporter.Pair(kind, a, lo, b, hi, point, normal);
    }

    // Few begin in one step and Aether already finds them in a steady order: an insertion sort suffices.
    private void SortCollisions()
    {
        for (int i = 1; i < collisionCount; i++)
        {
            var r = collisions[i];
            int j = i - 1;
            // Strictly greater, so equal keys keep their recorded order; keys 5, 9, 7 shift 9
            // right and put 7 between.
            while (j >= 0 && collisions[j].Key > r.Key)
            {
                collisions[j + 1] = collisions[j];
                j--;
            }
            collisions[j + 1] = r;
        }
    }
}
