namespace Skitter.Items;

/// <summary>A coin: one more for the round and for the bank, at once.</summary>
public sealed class CoinItem : Pickup
{
    public override Item Kind => Item.Coin;

    protected override void Take()
    {
        RoundManager.Existing?.AddCoin(1);
        SoundManager.PlayFx(SoundName.coin);
    }
}
