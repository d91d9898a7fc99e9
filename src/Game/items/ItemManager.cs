using System.Numerics;

namespace Skitter;

/// <summary>The item drops' relays. No drops exist yet: nothing drops and a lightning has no strikes.</summary>
public static class ItemManager
{
    public static int GetLightningCount() => 0;

    /// <summary>Rolls for a drop at <paramref name="position"/>.</summary>
    public static void Spawn(Vector2 position) { }
}
