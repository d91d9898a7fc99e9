namespace Skitter;

/// <summary>The item drops' relays. No drops exist yet: a lightning has no strikes.</summary>
public static class ItemManager
{
    public static int GetLightningCount() => 0;
}
