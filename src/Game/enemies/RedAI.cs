using System.Numerics;
using Skitter.Platform;

namespace Skitter.Enemies;

/// <summary>
/// Chases the player along a heading that swings towards it with a lag (a critically damped
/// spring), always at full speed and without turning: it overshoots when the player dodges.
/// </summary>
public sealed class RedAI : ChaserAI, IFixedUpdate
{
    public const float SMOOTH_TIME = 0.5f;

    public Vector3 moveVector;
    public Vector3 dumbVel;

    void IFixedUpdate.FixedUpdate()
    {
        if (!HasTarget(out var aim)) return;
        var here = Entity.Position;
        var desired = new Vector3(aim.X - here.X, aim.Y - here.Y, 0f);
        moveVector = SmoothDamp(moveVector, desired, ref dumbVel, SMOOTH_TIME, Time.FixedDeltaTime);
        controller.SetMoveVector(new Vector2(moveVector.X, moveVector.Y));
    }

    /// <summary>The critically damped spring of the game-programming literature, without a speed cap.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 desired, ref Vector3 velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - desired;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * e;
        var result = desired + (change + temp) * e;
        if (Vector3.Dot(desired - current, result - desired) > 0f)
        {
            result = desired;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
