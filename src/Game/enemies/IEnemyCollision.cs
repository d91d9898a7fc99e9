using System.Numerics;
using Skitter.Platform;

namespace Skitter.Enemies;

/// <summary>Things a dangerous enemy, a bomb blast or a ghost can hit: the player, crabs and red enemies.</summary>
public interface IEnemyCollision
{
    /// <summary>A crab or red enemy (<paramref name="other"/>) collided with this.</summary>
    void CollideWithRed(Entity other);

    /// <summary>This is inside the blast of <paramref name="bomber"/>.</summary>
    void ExplodeWithBomber(Entity bomber);

    /// <summary>A ghost travelling along <paramref name="dir"/> overlaps this (once per physics step).</summary>
    void CollideWithGhost(Vector3 dir);
}
