namespace Skitter.Data;

/// <summary>The player's stored record; its four public fields are its stored form, in this order.</summary>
[Serializable]
public class PlayerJSON
{
    public const int ItemCount = 4;

    public int coin;
    public int collectCoins;
    public int bestScore;
    public int[] shopItem;

    public PlayerJSON()
    {
        shopItem = new int[ItemCount];
    }
}
