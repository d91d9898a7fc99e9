using Skitter.Platform;

namespace Skitter.Enemies;

/// <summary>Walks straight at the player, turning to face its way.</summary>
public sealed class CrabAI : ChaserAI, IFixedUpdate
{
    void IFixedUpdate.FixedUpdate()
    {
        if (!HasTarget(out var aim)) return;
        controller.SetMoveVector(aim - Entity.Position);
        controller.UpdateRotation();
    }
}
