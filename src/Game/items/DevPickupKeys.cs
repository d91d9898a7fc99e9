using System.Numerics;
using Skitter.Platform;

namespace Skitter.Items;

/// <summary>
/// Developer keys (with --dev): 1 to 4 drop a coin, a shield, speed shoes or a lightning pickup
/// just above the player, to try the items and their upgrades without waiting for a kill.
/// </summary>
public sealed class DevPickupKeys : Component, IUpdate
{
    private static readonly Key[] Keys = { Key.D1, Key.D2, Key.D3, Key.D4 };

    void IUpdate.Update()
    {
        var items = ItemManager.Existing;
        var player = RoundManager.Existing?.Player;
        if (items == null || player == null) return;
        var table = items.itemsPercentTable.table;
        for (int i = 0; i < Keys.Length && i < table.Count; i++)
            if (Scene.Input.IsPressed(Keys[i]))
                ObjectPool.Spawn(table[i].key, player.Entity.Position + new Vector2(0f, 1.2f), 0f);
    }
}
