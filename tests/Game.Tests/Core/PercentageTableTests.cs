/*
 * Checks the weighted choice behind drops: the weights are taken off a draw in list order until an
 * entry covers what is left. If the draw exceeds the total, GetObject yields nothing, while
 * GetPercentageItem falls back to the first entry. Running sums, empty tables, the shared list and
 * cloning are covered too. No random numbers are involved, as the draws are passed in, and no
 * scene is needed.
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Core;

public sealed class PercentageTableTests
{
    private static readonly Template Coin = Template.FromCode("Coin", _ => { });
    private static readonly Template Shield = Template.FromCode("Shield", _ => { });

    /// <summary>
    /// Weights pair with templates by position, so at most three can be passed; a fourth would
    /// index past the array. Passing none gives an empty table.
    /// </summary>
    private static ObjectPercentageTable Drops(params float[] weights)
    {
        var templates = new[] { Coin, Shield, Template.FromCode("Shoes", _ => { }) };
        var list = new List<ObjectPercentage>();
        for (int i = 0; i < weights.Length; i++) list.Add(new ObjectPercentage(templates[i], weights[i]));
        return new ObjectPercentageTable(list);
    }

    /// <summary>
    /// Draw 0.6 exceeds 0.5 and leaves about 0.1, which 0.3 covers: Shield. Draw 0.9 leaves 0.4 and
    /// then 0.1, past both entries. A remainder equal to a weight counts as covered, and a negative
    /// draw takes the first entry.
    /// </summary>
    [Theory]
    [InlineData(0f, "Coin", "Coin")]
    [InlineData(0.5f, "Coin", "Coin")]
    [InlineData(0.6f, "Shield", "Shield")]
    [InlineData(0.8f, "Shield", "Shield")]  // 0.8 − 0.5 lands exactly on 0.3 in single precision
    [InlineData(0.9f, null, "Coin")]
    [InlineData(-1f, "Coin", "Coin")]
    public void Walk_takes_weights_off_until_one_covers_the_rest(float draw, string obj, string item)
    {
        var table = Drops(0.5f, 0.3f);
        Assert.Equal(obj, table.GetObject(draw)?.Name);
        Assert.Equal(item, table.GetPercentageItem(draw).Name);
    }

    [Fact]
    public void Zero_weight_entry_is_chosen_only_first_and_only_at_or_below_zero()
    {
        var table = Drops(0f, 1f);
        Assert.Same(Coin, table.GetObject(0f));
        Assert.Same(Shield, table.GetObject(0.001f));
        // Taking off 0.5 leaves about 0.0001, still above the last weight of 0, so no entry covers
        // it.
        Assert.Null(Drops(0.5f, 0f).GetObject(0.5001f));
    }

    /// <summary>
    /// Index 1 gives 0.5 + 0.3 = 0.8. From the last index on the result is exactly 1, although
    /// these weights add up to 0.9.
    /// </summary>
    [Theory]
    [InlineData(-5, 0f)]
    [InlineData(-1, 0f)]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.8f)]
    [InlineData(2, 1f)]
    [InlineData(9, 1f)]
    public void Sum_runs_up_to_the_index_and_is_one_from_the_last(int index, float expected)
    {
        Assert.Equal(expected, Drops(0.5f, 0.3f, 0.1f).GetSum(index));
    }

    /// <summary>
    /// The last index of an empty table is -1, so the rule of one from the last index already holds
    /// there, and -2 gives 0.
    /// </summary>
    [Theory]
    [InlineData(-2, 0f)]
    [InlineData(-1, 1f)]
    [InlineData(0, 1f)]
    [InlineData(4, 1f)]
    public void Empty_table_sums_to_one_from_minus_one_up(int index, float expected)
    {
        Assert.Equal(expected, Drops().GetSum(index));
    }

    [Fact]
    public void Empty_table_chooses_nothing_without_failing()
    {
        var table = Drops();
        Assert.Null(table.GetObject(0f));
        Assert.Null(table.GetObject(0.5f));
        Assert.Null(table.GetPercentageItem(0.5f));
        // With a value type as key, no choice comes back as the default, 0 for int, and not as
        // null.
        Assert.Equal(0, new PercentageTable<Percentage<int>, int>(new List<Percentage<int>>()).GetPercentageItem(0.2f));
    }

    [Fact]
    public void Table_shares_the_list_it_was_given()
    {
        var list = new List<ObjectPercentage>();
        var table = new ObjectPercentageTable(list);
        table.AddObject(new ObjectPercentage(Coin, 1f));
        Assert.Single(list);
        list.Add(new ObjectPercentage(Shield, 1f));
        // Shield was added through the list, not the table. The draw less Coin's 1 leaves 0.5,
        // which Shield covers.
        Assert.Same(Shield, table.GetObject(1.5f));
    }

    [Fact]
    public void Clone_is_independent_of_its_source()
    {
        var entry = new ObjectPercentage(Coin, 0.4f);
        var copy = entry.Clone();
        copy.percentage = 0.9f;
        Assert.Equal(0.4f, entry.percentage);
        // The entry is copied but its key is not: both entries refer to the same template.
        Assert.Same(Coin, copy.key);
        Assert.NotSame(entry, copy);
    }
}
