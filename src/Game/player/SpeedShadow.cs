using Skitter.Platform;

namespace Skitter.Player;

/// <summary>While a speed boost runs, leaves a trail of still copies of the player's sprite, from the effect ring.</summary>
public sealed class SpeedShadow : Component, IOnEnable, IOnDisable, IUpdate
{
    public SpriteRenderer reference;
    public Template shadowPrefab;
    public float updateRate = 0.7f;
    public float updateTime;
    /// <summary>Each copy's tint; set on every copy, since a reused copy keeps the faded colour it was handed back with.</summary>
    public Color tint = new(0.62f, 0.85f, 1f, 0.67f);

    void IOnEnable.OnEnable() => updateTime = Time.Time;

    void IUpdate.Update()
    {
        if (!(Time.Time > updateTime) || shadowPrefab == null) return;
        var copy = ObjectQueue.Spawn(shadowPrefab, Entity.Position, 0f);
        var sprite = copy?.GetComponent<SpriteRenderer>();
        if (sprite != null && reference != null)
        {
            sprite.Sprite = reference.Sprite;
            sprite.FlipX = reference.FlipX;
            sprite.Color = tint;
        }
        updateTime = Time.Time + updateRate;
    }

    void IOnDisable.OnDisable()
    {
        if (shadowPrefab != null) ObjectQueue.DespawnAllPrefab(shadowPrefab);
    }
}
