using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// A bar in the play bar that shrinks as the player's shield or speed boost runs out, and is hidden
/// while that power-up is off: how long the bubble or the shoes still hold, at a glance.
/// </summary>
public sealed class PowerUpTimer : Component, IUpdate
{
    /// <summary><see cref="Item.Shield"/> or <see cref="Item.Shoes"/>.</summary>
    public Item item = Item.Shield;
    /// <summary>The bar's fill; its fill amount is the share of the time left.</summary>
    public UIImage fill;
    /// <summary>What shows while the power-up runs (the icon and the bar).</summary>
    public Entity shown;

    void IUpdate.Update()
    {
        var player = RoundManager.Existing?.Player;
        float left = player == null ? 0f : item == Item.Shoes ? player.BoostLeftShare : player.shield != null ? player.shield.TimeLeftShare : 0f;
        bool on = left > 0f && RoundManager.State == RoundState.Play;
        if (shown != null && shown.ActiveSelf != on) shown.SetActive(on);
        if (on && fill != null) fill.FillAmount = left;
    }
}
