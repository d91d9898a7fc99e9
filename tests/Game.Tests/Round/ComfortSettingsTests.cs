/*
 * Checks that the comfort switches calm what is seen and leave the round alone. Shake plays one
 * camera shake from a fixed seed, so a full and a calm run can be compared by how far they stray
 * and by the random number that follows. The flashing tests step a live scene one frame at a time
 * and read the sprite, alpha, rotation or text colour after each. The switches are static, so each
 * test sets the one it needs once its fixture is running.
 */
using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Round;

/// <summary>The calmer shake and calmer flashing: smaller and slower on screen, the same round underneath.</summary>
public sealed class ComfortSettingsTests
{
    /// <summary>The widest the camera strays in one shake, and the game's next random number after it.</summary>
    private static (float reach, uint next) Shake(bool reduced)
    {
        using var g = new GameFixture(seed: 3, waves: false);
        g.UntilPlay();
        ComfortSettings.ReducedShake = reduced;
        var camera = g.Scene.MainCamera.Entity;
        var rest = camera.Position;
        RoundManager.DoShake();
        float reach = 0f;
        // 40 frames outlast the shake, which ends after about 20, so the camera must be exactly at
        // rest again below.
        for (int i = 0; i < 40; i++) { g.Frames(1); reach = Math.Max(reach, Vector2.Distance(camera.Position, rest)); }
        Assert.Equal(rest, camera.Position);
        return (reach, g.Scene.Random.NextUInt());
    }

    [Fact]
    public void A_calmer_shake_strays_a_quarter_as_far_and_draws_the_same_numbers()
    {
        var full = Shake(false);
        var calm = Shake(true);
        Assert.True(full.reach > 0.05f, $"the shake moved the camera {full.reach}");
        Assert.Equal(full.reach * ComfortSettings.SHAKE_SHARE, calm.reach, 4);
        // Equal next numbers show that both shakes took the same draws, so the setting cannot
        // alter what the round does later.
        Assert.Equal(full.next, calm.next);
    }

    [Fact]
    public void Calmer_flashing_holds_the_lightning_on_one_faint_frame_and_slows_the_badge_rays()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        ComfortSettings.ReducedFlashing = true;
        var bolt = ObjectPool.Spawn(g.Template("Templates/Lightning"), Vector2.Zero, 0f);
        var effect = bolt.GetComponent<LightningExplosion>();
        var sprite = effect.sprRenderer;
        var first = sprite.Sprite;
        // 50 frames are 0.83 s, inside the first second before the strike starts to fade, so the
        // alpha has to stand still.
        for (int i = 0; i < 50; i++)
        {
            g.Frames(1);
            Assert.Same(first, sprite.Sprite);
            Assert.Equal(effect.calmAlpha, sprite.Color.A, 3);
        }

        var rays = g.Scene.CreateEntity("Rays").AddComponent<SunBurst>();
        g.Frames(10);
        // The speed counts per frame: ten frames turn ten times the calmed step.
        Assert.Equal(10 * rays.speed * SunBurst.CALM_SHARE, rays.Entity.LocalRotation, 3);
    }

    [Fact]
    public void Calmer_flashing_makes_the_home_hint_breathe_instead_of_blinking()
    {
        using var g = new GameFixture(autostart: false, waves: false);
        g.Frames(2);
        var hint = UIManager.Find(GameDefines.homeDialogPath).Entity.FindChild("Hint").GetComponent<FlickerText>();
        var seen = new List<float>();
        ComfortSettings.ReducedFlashing = true;
        for (int i = 0; i < 240; i++) { g.Frames(1); seen.Add(hint.text.Color.A); }
        Assert.All(seen, a => Assert.InRange(a, hint.calmLow - 0.001f, 1f));
        // Pairs each alpha with the one after it, 239 pairs from 240 frames. With steps under
        // 0.05, the swing of 0.3 checked next needs at least seven frames.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(MathF.Abs(p.First - p.Second) < 0.05f, $"a jump from {p.First} to {p.Second}"));
        Assert.True(seen.Max() - seen.Min() > 0.3f);          // it still draws the eye, gently

        ComfortSettings.ReducedFlashing = false;
        seen.Clear();
        for (int i = 0; i < 120; i++) { g.Frames(1); seen.Add(hint.text.Color.A); }
        Assert.Contains(seen, a => a < 0.01f);                // the full blink: off...
        Assert.Contains(seen, a => a > 0.99f);                // ...and on
    }
}
