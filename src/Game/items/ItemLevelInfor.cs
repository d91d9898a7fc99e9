namespace Skitter.Items;

/// <summary>One shop level of an item: the text shown at this level and the coins that buy the next one.</summary>
[Serializable]
public sealed class ItemLevelInfor
{
    public string descriptions = "";
    public int price;

    public ItemLevelInfor() { }

    public ItemLevelInfor(string descriptions, int price)
    {
        this.descriptions = descriptions;
        this.price = price;
    }
}
