namespace Skitter.Services;

/// <summary>Completed once the coins ever collected are more than <see cref="coin"/>.</summary>
public sealed class CoinAchievement : Achievement
{
    public int coin;

    public CoinAchievement(string id, bool finish, int coin) : base(id, finish) => this.coin = coin;

    public override bool IsFinish() => finish || DataManager.GetCollectCoins() > coin;
}
