
namespace Skitter.Items;

/// <summary>
/// The picture of one lightning strike: it flickers through its frames as it lands, stays whole
/// for <see cref="delay"/> seconds from the moment it was placed, fades to nothing over
/// <see cref="fadeIn"/> seconds (OutQuad) and then goes back to the pool. Game time, so a pause
/// holds it. Counted by hand rather than with a tween so a strike costs no allocation.
/// </summary>
public sealed class LightningExplosion : Component, IOnEnable, IUpdate
{
    public float delay = 1f;
    public float fadeIn = 2f;
    /// <summary>The landing's frames, shown once at <see cref="fps"/>; the last one stays until the fade ends.</summary>
    public Texture[] frames = Array.Empty<Texture>();
    public float fps = 14f;
    /// <summary>The sprite the strike shows in; null means the one on this entity.</summary>
    public SpriteRenderer sprRenderer;
    /// <summary>
    /// While the player asks for calmer flashing the strike does not flicker: it shows its last
    /// frame at this opacity from the start, then fades as usual.
    /// </summary>
    public float calmAlpha = 0.6f;

    private float age;
    private float fullAlpha;
    private int shown;
    private bool calm;

    void IOnEnable.OnEnable()
    {
        sprRenderer ??= GetComponent<SpriteRenderer>();
        age = 0f;
        shown = -1;
        calm = ComfortSettings.ReducedFlashing;
        fullAlpha = calm ? calmAlpha : 1f;
        SetAlpha(fullAlpha);
        Show(calm ? frames.Length - 1 : 0);
    }

    void IUpdate.Update()
    {
        age += Time.DeltaTime;
        if (!calm) Show((int)(age * (fps > 0f ? fps : 14f)));
        if (age < delay) return;
        if (fadeIn > 0f && age < delay + fadeIn)
        {
            SetAlpha(fullAlpha * (1f - Easing.Evaluate(Ease.OutQuad, (age - delay) / fadeIn)));
            return;
        }
        SetAlpha(0f);
        ObjectPool.Despawn(Entity);
    }

    private void SetAlpha(float a)
    {
        if (sprRenderer != null) sprRenderer.Color = sprRenderer.Color.WithAlpha(a);
    }

    private void Show(int frame)
    {
        if (frames.Length == 0 || sprRenderer == null) return;
        frame = Math.Clamp(frame, 0, frames.Length - 1);
        if (frame == shown) return;
        shown = frame;
        sprRenderer.Sprite = frames[frame];
    }
}
