using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Physics;

/// <summary>
/// The trigger sweep against the plain answer: every pair with a trigger and an entity that hears,
/// overlapping and not of one family, found by trying all pairs.
/// </summary>
[Collection("Physics")]
public sealed class TriggerSweepTests
{
    [Theory]
    [InlineData(1, 0.15)]
    [InlineData(2, 0.15)]
    [InlineData(3, 0.15)]
    // Most hear: looking back, each must still find the long ones that do not, far to its left.
    [InlineData(4, 0.85)]
    [InlineData(5, 0.85)]
    public void A_crowd_of_shapes_gives_exactly_the_pairs_that_someone_hears(int seed, double hearing)
    {
        using var f = new PhysicsFixture();
        var random = new Random(seed);
        var things = new List<Entity>();
        for (int i = 0; i < 150; i++)
        {
            bool hears = random.NextDouble() < hearing;
            // Some hang under an earlier thing: a family never touches itself.
            var parent = i > 10 && random.NextDouble() < 0.1 ? things[random.Next(things.Count)] : null;
            var e = f.Scene.CreateEntity("t" + i, parent);
            if (random.NextDouble() < 0.6) e.AddComponent<CircleCollider>().Radius = 0.05f + (float)random.NextDouble() * 0.5f;
            else
            {
                // Now and then a long one, which reaches past many left edges.
                float length = random.NextDouble() < 0.1 ? 4f : 0.1f + (float)random.NextDouble();
                e.AddComponent<BoxCollider>().Size = new Vector2(length, 0.1f + (float)random.NextDouble() * 0.5f);
            }
            e.GetComponent<Collider>().IsTrigger = random.NextDouble() < 0.5;
            if (hears) e.AddComponent<ContactLog>().Into = f.Reports;
            things.Add(e);
        }

        for (int round = 0; round < 3; round++)
        {
            foreach (var e in things)
            {
                e.Position = new Vector2((float)random.NextDouble() * 8 - 4, (float)random.NextDouble() * 8 - 4);
                e.Rotation = (float)random.NextDouble() * 360;
            }
            f.Reports.Clear();
            f.Steps(1);

            var heard = f.Reports.Where(r => r.StartsWith("stay ")).Select(r => PairOf(r[5..r.IndexOf(" @")].Split('>'))).ToHashSet();
            var expected = new HashSet<string>();
            for (int i = 0; i < things.Count; i++)
                for (int j = i + 1; j < things.Count; j++)
                    if (Touch(things[i], things[j])) expected.Add(PairOf(new[] { things[i].Name, things[j].Name }));
            Assert.True(expected.Count > 20, $"only {expected.Count} pairs: the crowd is too thin to test anything");
            Assert.Equal(expected.OrderBy(p => p), heard.OrderBy(p => p));
            Assert.Equal(expected.Count, f.World.TriggerPairCount);
        }
    }

    [Fact]
    public void A_heap_of_triggers_nobody_hears_is_not_followed_until_a_listener_arrives()
    {
        using var f = new PhysicsFixture();
        var heap = new List<Entity>();
        // The centres span 39 × 0.01 = 0.39 and two radii reach 0.6, so all 40 coins overlap one
        // another; only the missing listener keeps the count at 0.
        for (int i = 0; i < 40; i++)
        {
            var e = f.Scene.CreateEntity("coin" + i);
            e.Position = new Vector2(i * 0.01f, 0);
            var c = e.AddComponent<CircleCollider>();
            c.Radius = 0.3f;
            c.IsTrigger = true;
            heap.Add(e);
        }
        f.Steps(2);
        Assert.Equal(0, f.World.TriggerPairCount);

        // One coin starts hearing: it meets the others as new, and they are followed from then on.
        heap[5].AddComponent<ContactLog>().Into = f.Reports;
        // Pairs between the other coins still stay out. Each of the 39 begins once and reports a
        // stay in both steps, the first included: 2 × 39 = 78.
        f.Steps(2);
        Assert.Equal(39, f.World.TriggerPairCount);
        Assert.Equal(39, f.Heard("begin", "coin5").Count);
        Assert.Equal(78, f.Heard("stay", "coin5").Count);
    }

    /// <summary>
    /// Ordinal order makes the key independent of who reported: t9 and t10 give "t10|t9" either way
    /// round.
    /// </summary>
    private static string PairOf(string[] names) => string.CompareOrdinal(names[0], names[1]) < 0 ? names[0] + "|" + names[1] : names[1] + "|" + names[0];

    private static bool Touch(Entity a, Entity b)
    {
        var ca = a.GetComponent<Collider>();
        var cb = b.GetComponent<Collider>();
        if (!(ca.IsTrigger || cb.IsTrigger)) return false;
        if (a.GetComponent<ContactLog>() == null && b.GetComponent<ContactLog>() == null) return false;
        // Walks up from each side, as either may be the ancestor. Siblings under one parent still
        // count as a pair.
        for (var e = a; e != null; e = e.Parent) if (e == b) return false;
        for (var e = b; e != null; e = e.Parent) if (e == a) return false;
        return ShapeOverlap.Test(ca.WorldShapeNow(), cb.WorldShapeNow(), out _, out _);
    }
}
