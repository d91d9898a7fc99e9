namespace Skitter.Items;

/// <summary>
/// One shop level of an item: the text shown at this level, the coins that buy the next one and
/// what buying it brings ("Shield lasts 6 s → 8 s"; empty at the last level, or when the file leaves it out).
/// </summary>
[Serializable]
public sealed class ItemLevelInfor
{
    public string descriptions = "";
    public int price;
    public string upgrade = "";

    public ItemLevelInfor() { }

    public ItemLevelInfor(string descriptions, int price)
    {
        this.descriptions = descriptions;
        this.price = price;
    }
}
