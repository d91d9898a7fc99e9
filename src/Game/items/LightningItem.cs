namespace Skitter.Items;

/// <summary>A lightning strike that breaks enemies one by one, as many as the bought level allows.</summary>
public sealed class LightningItem : Pickup
{
    public override Item Kind => Item.Lightning;

    protected override void Take()
    {
        SoundManager.PlayFx(SoundName.item);
        RoundManager.Lightning();
    }
}
