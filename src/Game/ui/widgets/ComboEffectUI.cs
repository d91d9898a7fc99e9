using System.Numerics;
using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// The combo badge: at each level-up to level 2 or more it pops up with the level's picture and
/// the turning rays behind it, holds two seconds and shrinks away (3.05 s in all). A level-up
/// while a cycle runs starts another beside it; the earlier one runs on, and its end still hides
/// both images.
/// </summary>
public sealed class ComboEffectUI : Component, IAwake, IOnEnable, IOnDisable
{
    public UIImage xImage;
    public UIImage sunBurst;

    private Action<ComboLevel> onLevel;
    // Each cycle keeps its tweens and plays them again: a busy round levels up every few seconds.
    private readonly List<BadgeCycle> cycles = new(4);

    void IAwake.Awake() => onLevel = UpCombo;

    void IOnEnable.OnEnable() => this.RegisterListener(EventID.UpCombo, onLevel);

    void IOnDisable.OnDisable() => this.RemoveListener(EventID.UpCombo, onLevel);

    public void UpCombo(ComboLevel level)
    {
        if (level.level < 2 || xImage == null) return;
        if (level.sprite != null) xImage.Sprite = level.sprite;
        var badge = xImage.Entity;
        var rays = sunBurst?.Entity;
        badge.LocalScale = Vector2.One;
        if (rays != null) rays.LocalScale = Vector2.One;
        badge.SetActive(true);
        rays?.SetActive(true);
        FreeCycle(badge, rays).Play();
    }

    private BadgeCycle FreeCycle(Entity badge, Entity rays)
    {
        for (int i = 0; i < cycles.Count; i++)
            if (cycles[i].Idle && cycles[i].Shows(badge, rays)) return cycles[i];
        var cycle = new BadgeCycle(badge, rays);
        cycles.Add(cycle);
        return cycle;
    }

    /// <summary>One pop of the badge: the punch, then after a hold the shrink that hides both images.</summary>
    private sealed class BadgeCycle
    {
        private readonly Entity badge, rays;
        private Sequence timeline;

        public BadgeCycle(Entity badge, Entity rays)
        {
            this.badge = badge;
            this.rays = rays;
        }

        public bool Idle => timeline == null || !timeline.IsActive;

        public bool Shows(Entity badge, Entity rays) => this.badge == badge && this.rays == rays;

        public void Play()
        {
            if (timeline != null) { timeline.Restart(); return; }
            var shrink = badge.TweenScale(Vector2.Zero, 0.75f).SetDelay(2f)
                .OnUpdate(() => { if (rays != null) rays.LocalScale = badge.LocalScale; })
                .OnComplete(() => { badge.SetActive(false); rays?.SetActive(false); });
            timeline = badge.Scene.Tweens.Sequence()
                .Append(badge.TweenPunchScale(new Vector2(0.2f, 0.2f), 0.3f, 10, 1f))
                .Append(shrink);
            timeline.SetKept();
        }
    }
}
