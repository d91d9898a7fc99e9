using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Enemies;

/// <summary>
/// The play bar covers the top of the arena through a round: no warning marker of the shipped
/// patterns may start under any part of it, laid out as the game lays it out.
/// </summary>
public sealed class PlayBarClearanceTests
{
    private static readonly string[] BarParts = { "Coins", "ScoreCaption", "Score", "ComboBar", "Pause" };

    [Fact]
    public void No_shipped_warning_starts_under_the_play_bar()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var bar = UIManager.Find(GameDefines.playDialogPath);
        var cam = g.Scene.MainCamera;
        var parts = new List<(string name, Vector2 min, Vector2 max)>();
        foreach (var name in BarParts)
        {
            var rect = bar.Entity.FindChild(name)?.GetComponent<UIRect>();
            Assert.True(rect != null, $"the play bar has no {name}");
            var box = rect.ScreenBounds;
            var a = cam.ScreenToWorldPoint(box.Position);
            var b = cam.ScreenToWorldPoint(box.Position + box.Size);
            parts.Add((name, Vector2.Min(a, b), Vector2.Max(a, b)));
        }

        var marker = g.Template("Templates/WarningMarker");
        var probe = g.Scene.Instantiate(marker, Vector2.Zero, 0f);
        float pulse = probe.GetComponent<Pulse>().amount;
        var half = probe.GetComponent<SpriteRenderer>().WorldSize * 0.5f * (1f + pulse);

        var patterns = LevelPatternReader.ReadAll(new ResourceStore(ResourceStore.DefaultRoot()).LoadText("Json/LevelsData"), "Json/LevelsData");
        var under = new List<string>();
        foreach (var p in patterns)
            foreach (var e in p.enemies)
            {
                var at = new Vector2(e.position.X, e.position.Y);
                foreach (var (name, min, max) in parts)
                    if (at.X + half.X > min.X && at.X - half.X < max.X && at.Y + half.Y > min.Y && at.Y - half.Y < max.Y)
                        under.Add($"pattern {p.levelNumber}: {e.id} at {at} under the {name}");
            }
        Assert.Empty(under);
        // The check has teeth: a crab at the top middle would be caught.
        Assert.Contains(parts, r => r.min.X < 0 && r.max.X > 0 && r.min.Y < 6.5f && r.max.Y > 6.5f);
    }

    [Fact]
    public void A_wandering_bomber_never_heads_for_a_place_under_the_pause_button()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var cam = g.Scene.MainCamera;
        var box = UIManager.Find(GameDefines.playDialogPath).Entity.FindChild("Pause").GetComponent<UIRect>().ScreenBounds;
        var a = cam.ScreenToWorldPoint(box.Position);
        var b = cam.ScreenToWorldPoint(box.Position + box.Size);
        var (min, max) = (Vector2.Min(a, b), Vector2.Max(a, b));
        g.Player.Entity.Position = new Vector2(-3.5f, -7f);
        var bomber = g.Spawn<BomberAI>("Bomber", max.X - 0.3f, min.Y);
        var targets = new List<Vector2>();
        for (int i = 0; i < 1500; i++)
        {
            bomber.wonderTime = 0f;          // a new target every step
            bomber.boomRate = 1000;
            g.Frames(1);
            targets.Add(bomber.targetPosition);
        }
        const float half = 0.4f;           // the bomber's own half size
        Assert.DoesNotContain(targets, t => t.X + half > min.X && t.X - half < max.X && t.Y + half > min.Y && t.Y - half < max.Y);
        Assert.Contains(targets, t => t.Y > min.Y - 1f);   // it still goes near the top
    }
}
