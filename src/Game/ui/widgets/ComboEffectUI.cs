using System.Numerics;
using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// The combo badge: at each level-up to level 2 or more it pops up with the level's picture and
/// the turning rays behind it, holds two seconds and shrinks away (3.05 s in all). A level-up
/// while a cycle runs starts another beside it; the earlier one runs on, and its end still hides
/// both images.
/// </summary>
public sealed class ComboEffectUI : Component, IAwake, IStart, IOnEnable, IOnDisable
{
    public UIImage xImage;
    public UIImage sunBurst;

    /// <summary>
    /// Cycles that can run at once, all made when the play screen first shows: a bomber's blast can
    /// lift the meter several levels in one frame, and a new cycle made then, the first time so many
    /// overlap, would be made mid-round. The shipped meter climbs eight levels in one go at most; a
    /// level-up past this many running cycles plays again the one begun earliest.
    /// </summary>
    public const int CYCLES = 8;

    private Action<ComboLevel> onLevel;
    // Each cycle keeps its tweens and plays them again: a busy round levels up every few seconds.
    private readonly List<BadgeCycle> cycles = new(CYCLES);
    private long plays;

    void IAwake.Awake() => onLevel = UpCombo;

    void IStart.Start() => MakeCycles();

    private void MakeCycles()
    {
        if (xImage == null) return;
        for (int i = cycles.Count; i < CYCLES; i++)
        {
            var cycle = new BadgeCycle(xImage.Entity, sunBurst?.Entity);
            cycle.Prepare();
            cycles.Add(cycle);
        }
    }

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
        FreeCycle(badge, rays).Play(++plays);
    }

    private BadgeCycle FreeCycle(Entity badge, Entity rays)
    {
        if (cycles.Count == 0) MakeCycles();
        BadgeCycle earliest = null;
        int showing = 0;
        for (int i = 0; i < cycles.Count; i++)
        {
            var c = cycles[i];
            if (!c.Shows(badge, rays)) continue;
            if (c.Idle) return c;
            showing++;
            if (earliest == null || c.Began < earliest.Began) earliest = c;
        }
        if (showing >= CYCLES) return earliest;
        // Images set since the cycles were made get cycles of their own.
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

        /// <summary>When the current or last play began, counted in plays of the badge.</summary>
        public long Began { get; private set; }

        public bool Shows(Entity badge, Entity rays) => this.badge == badge && this.rays == rays;

        public void Play(long play)
        {
            Began = play;
            if (timeline != null) { timeline.Restart(); return; }
            Make();
        }

        /// <summary>Makes the tweens without playing them: stopped before any frame moves them, they wait for the first play.</summary>
        public void Prepare()
        {
            if (timeline != null) return;
            Make();
            timeline.Kill();
        }

        private void Make()
        {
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
