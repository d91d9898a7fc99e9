using Skitter.Platform;

namespace Skitter.Core;

/// <summary>Breathes the entity's scale in and out (a warning marker asking to be noticed).</summary>
public sealed class Pulse : Component, IOnEnable, IUpdate
{
    public float amount = 0.15f;
    public float speed = 8f;

    private float age;
    private System.Numerics.Vector2 baseScale = System.Numerics.Vector2.One;
    private bool measured;

    void IOnEnable.OnEnable()
    {
        if (!measured) { baseScale = Entity.LocalScale; measured = true; }
        age = 0f;
    }

    void IUpdate.Update()
    {
        age += Time.DeltaTime;
        Entity.LocalScale = baseScale * (1f + amount * MathF.Sin(age * speed));
    }
}
