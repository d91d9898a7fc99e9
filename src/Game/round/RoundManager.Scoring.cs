using System.Numerics;
using Skitter.Platform;

namespace Skitter.Round;

/// <summary>The round's tallies and the relays through which enemies and pickups reach the round.</summary>
public sealed partial class RoundManager
{
    private int tempScore;
    private int tempCoin;
    internal bool hasAds;
    private bool rateUs;

    /// <summary>Strikes left to the current lightning.</summary>
    public int lightningCount;

    /// <summary>The round's score; writing it posts <see cref="EventID.SyncTempScore"/> with the new score, by value.</summary>
    public int TempScore
    {
        get => tempScore;
        set
        {
            tempScore = value;
            this.PostEvent(EventID.SyncTempScore, value);
        }
    }

    /// <summary>The coins picked up in this round; writing it posts <see cref="EventID.SyncTempCoin"/> with the new count, by value.</summary>
    public int TempCoin
    {
        get => tempCoin;
        set
        {
            tempCoin = value;
            this.PostEvent(EventID.SyncTempCoin, value);
        }
    }

    public ComboLevel currentComboLevel => comboSystem.GetCurrentComboLevel();

    /// <summary>Credits a kill through the combo meter; returns the points credited (0 outside the playing phase).</summary>
    public int AddScore(int score)
    {
        // A blast or a strike that lands after the round ended must not score: the best score, the
        // game-over summary and the reported score would disagree.
        if (State != RoundState.Play) return 0;
        int points = comboSystem.Hit(score);
        TempScore = tempScore + points;
        if (DataManager.SetBestScore(tempScore)) rateUs = true;
        return points;
    }

    public void AddCoin(int coin)
    {
        TempCoin = tempCoin + coin;
        DataManager.AddCoin(coin);
    }

    public static void BoostShield(ShieldFeature shieldParams) => Instance?._BoostShield(shieldParams);
    public static void BoostSpeed(ShoesFeature shoesParams) => Instance?._BoostSpeed(shoesParams);
    public static void DoShake() => Instance?._DoShake();
    public static void DoSlowMotion() => Instance?._DoSlowMotion();
    public static void DoFloatingText(Vector2 position, string text) => Instance?._FloatingTextAt(position, text);

    private void _BoostShield(ShieldFeature shieldParams)
    {
        if (State == RoundState.Play) player?.BoostShield(shieldParams);
    }

    private void _BoostSpeed(ShoesFeature shoesParams)
    {
        if (State == RoundState.Play) player?.BoostSpeed(shoesParams);
    }

    private void _DoShake() => roundEffects?.ShakeCamera();
    private void _DoSlowMotion() => roundEffects?.StartSlowMotion();
    private void _FloatingTextAt(Vector2 position, string text) => roundEffects?.DoFloatingText(text, position);
}
