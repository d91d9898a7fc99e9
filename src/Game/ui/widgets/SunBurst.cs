using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// An image that turns steadily, <see cref="speed"/> degrees a drawn frame (the rays behind the
/// combo badge); a quarter as fast while the player asks for calmer flashing.
/// </summary>
public sealed class SunBurst : Component, IUpdate
{
    public const float CALM_SHARE = 0.25f;

    public float speed = 2f;

    void IUpdate.Update() => Entity.LocalRotation += ComfortSettings.ReducedFlashing ? speed * CALM_SHARE : speed;
}
