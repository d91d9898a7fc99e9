using System.Numerics;
using Skitter.Platform;

namespace Skitter.Autoplay;

/// <summary>The autoplayer and the items: pickups it walks to when that is safe, and its shopping between rounds.</summary>
public sealed partial class Bot
{
    private readonly List<Pickup> pickups = new(256);   // as the enemies seen: a record crowd of pickups grows nothing

    /// <summary>Between rounds, spend the coins in the shop: the cheapest next level first, for as long as the balance lasts.</summary>
    public bool Shops { get; init; }

    private int shoppedAfterRound = -1;

    /// <summary>
    /// A pull toward the nearest pickup on the screen, only while nothing presses hard and no
    /// crab, red enemy or bomber is near the pickup itself: a coin is not worth walking into a pincer.
    /// </summary>
    private Vector2 TowardPickup(Vector2 me, float pressure)
    {
        if (pressure > 0.45f) return Vector2.Zero;
        pickups.Clear();
        scene.FindComponents(pickups);
        Vector2 best = Vector2.Zero;
        float bestDistance = 6f;
        for (int i = 0; i < pickups.Count; i++)
        {
            var p = pickups[i];
            if (!p.Entity.ActiveInHierarchy) continue;
            var at = p.Entity.Position;
            float d = Vector2.Distance(me, at);
            if (d >= bestDistance || Guarded(at)) continue;
            bestDistance = d;
            best = at - me;
        }
        if (best == Vector2.Zero) return Vector2.Zero;
        // Stronger than the gentle pushes, weaker than a close threat's.
        return best / Math.Max(bestDistance, 0.05f) * (1.2f - pressure * 2f);
    }

    private bool Guarded(Vector2 at)
    {
        for (int i = 0; i < seen.Count; i++)
        {
            var e = seen[i];
            if (e.id == EnemyID.Ghost || !e.Entity.ActiveInHierarchy) continue;
            float guard = e.id == EnemyID.Bomber ? 2.4f : 1.6f;
            if (Vector2.DistanceSquared(e.Entity.Position, at) < guard * guard) return true;
        }
        return false;
    }

    /// <summary>Once per stay on the menus: buys the cheapest upgrade the balance covers, again and again.</summary>
    private void Shop()
    {
        var round = RoundManager.Existing;
        var items = ItemManager.Existing;
        if (round == null || items == null || RoundManager.State == RoundState.Play || scene.Time.FrameCount < 3) return;
        if (shoppedAfterRound == round.RoundsFinished) return;
        shoppedAfterRound = round.RoundsFinished;
        while (true)
        {
            ItemConfig cheapest = null;
            int price = int.MaxValue;
            foreach (var c in items.itemConfigs)
            {
                int level = items.LevelOf(c.id);
                if (level >= c.HighestLevel || c.itemLevels[level].price >= price) continue;
                cheapest = c;
                price = c.itemLevels[level].price;
            }
            if (cheapest == null || DataManager.GetCoin() < price) return;
            DataManager.BuyOrUpgrade((int)cheapest.id, price);
        }
    }
}
