using Skitter.Platform;

namespace Skitter.Round;

/// <summary>
/// A short effect that plays its frames once each time it appears and then goes away: hidden for
/// the effect ring to reuse, or handed back to the pool when it came from there. Runs on game time,
/// so a paused game holds it.
/// </summary>
public sealed class FrameEffect : Component, IOnEnable, IUpdate
{
    public Texture[] frames = Array.Empty<Texture>();
    public float fps = 12f;
    /// <summary>True when the effect came from <see cref="ObjectPool"/>; false for the effect ring.</summary>
    public bool returnToPool;
    /// <summary>Seconds the last frame stays before the effect goes.</summary>
    public float hold;
    /// <summary>The sprite the frames show in; null means the one on this entity.</summary>
    public SpriteRenderer target;
    /// <summary>
    /// True for a flash (the lightning): while the player asks for calmer flashing it holds its
    /// first frame, fainter, for the same time instead of flickering through the frames.
    /// </summary>
    public bool flashes;
    /// <summary>The flash's opacity when calmed.</summary>
    public float calmAlpha = 0.6f;

    private SpriteRenderer sprite;
    private float age;
    private int shown = -1;
    private bool calm;

    void IOnEnable.OnEnable()
    {
        sprite ??= target ?? GetComponent<SpriteRenderer>();
        age = 0f;
        shown = -1;
        calm = flashes && ComfortSettings.ReducedFlashing;
        if (flashes && sprite != null) sprite.Color = sprite.Color.WithAlpha(calm ? calmAlpha : 1f);
        Show(0);
    }

    void IUpdate.Update()
    {
        age += Time.DeltaTime;
        float rate = fps > 0f ? fps : 12f;
        int frame = (int)(age * rate);
        if (frame < frames.Length) { Show(calm ? 0 : frame); return; }
        if (age < frames.Length / rate + hold) return;
        if (returnToPool) ObjectPool.Despawn(Entity);
        else Entity.SetActive(false);
    }

    private void Show(int frame)
    {
        if (frame == shown || sprite == null || frames.Length == 0) return;
        shown = frame;
        sprite.Sprite = frames[Math.Min(frame, frames.Length - 1)];
    }
}
