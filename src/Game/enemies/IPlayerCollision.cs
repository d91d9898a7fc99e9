namespace Skitter.Enemies;

/// <summary>Things that react when the player's body touches them: enemies and pickups.</summary>
public interface IPlayerCollision
{
    void CollideWithPlayer();
}
