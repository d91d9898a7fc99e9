namespace Skitter.Items;

/// <summary>Speed shoes of the bought level's strength; a second pair restarts the boost with its own values.</summary>
public sealed class ShoesItem : Pickup
{
    public override Item Kind => Item.Shoes;

    protected override void Take()
    {
        SoundManager.PlayFx(SoundName.item);
        RoundManager.BoostSpeed(ItemManager.GetShoesParams());
    }
}
