namespace Skitter.Items;

/// <summary>A shield of the bought level's strength; only while the round is in play.</summary>
public sealed class ShieldItem : Pickup
{
    public override Item Kind => Item.Shield;

    protected override void Take()
    {
        RoundManager.BoostShield(ItemManager.GetShieldParams());
        SoundManager.PlayFx(SoundName.shield);
    }
}
