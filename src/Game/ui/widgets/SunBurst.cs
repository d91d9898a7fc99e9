using Skitter.Platform;

namespace Skitter;

/// <summary>An image that turns steadily, <see cref="speed"/> degrees a drawn frame (the rays behind the combo badge).</summary>
public sealed class SunBurst : Component, IUpdate
{
    public float speed = 2f;

    void IUpdate.Update() => Entity.LocalRotation += speed;
}
