using Skitter.Platform;

namespace Skitter.Enemies;

/// <summary>Gives an effect sprite a random opaque colour each time it appears.</summary>
public sealed class BoomEffect : Component, IAwake, IOnEnable
{
    public SpriteRenderer spriteRenderer;

    void IAwake.Awake() => spriteRenderer ??= Entity.GetOrAddComponent<SpriteRenderer>();

    void IOnEnable.OnEnable()
    {
        var r = Scene.Random;
        spriteRenderer.Color = new Color(r.Range(0f, 1f), r.Range(0f, 1f), r.Range(0f, 1f), 1f);
    }
}
