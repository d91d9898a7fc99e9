namespace Skitter.Items;

/// <summary>The four item kinds; the value is the item's index in the stored levels, the drop table and the configuration list.</summary>
public enum Item
{
    Coin = 0,
    Shield = 1,
    Shoes = 2,
    Lightning = 3,
}
