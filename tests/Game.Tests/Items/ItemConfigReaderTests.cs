/*
 * Checks how ItemConfigReader.Read treats the item data, working from text held in memory instead
 * of a running game. The shipped JSON is read once into a static string, and broken variants are
 * made from it by text replacement or written out whole. Two outcomes are told apart: strengths
 * that run short are added to the caller's problem list and the item is still returned, while data
 * that cannot be used throws an ItemDataException carrying the place. The replacements match
 * literal text, so reformatting the data file means updating them too.
 */
using Xunit;

namespace Skitter.Game.Tests.Items;

/// <summary>The item configuration file: the shipped one, and broken ones that must name the file and the place.</summary>
public sealed class ItemConfigReaderTests
{
    private static readonly string Shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", "Json", "ItemsData.json"));

    [Fact]
    public void The_shipped_configuration_covers_every_level_of_the_four_items()
    {
        var problems = new List<string>();
        var configs = ItemConfigReader.Read(Shipped, "Json/ItemsData.json", null, null, problems);
        Assert.Empty(problems);
        Assert.Collection(configs, c => Assert.IsType<CoinConfig>(c), c => Assert.IsType<ShieldConfig>(c),
            c => Assert.IsType<ShoesConfig>(c), c => Assert.IsType<LightningConfig>(c));
        // Each level needs a strength to go with it, and a HighestLevel of at least 1 leaves
        // something to buy.
        Assert.All(configs, c => Assert.True(c.StatCount >= c.itemLevels.Count && c.HighestLevel >= 1));
    }

    [Fact]
    public void Strengths_shorter_than_the_levels_are_reported_with_the_place_and_the_levels_cut_to_them()
    {
        // Two strengths remain where there were five, so the item keeps two levels, 0 and 1, and
        // HighestLevel is 1. If the replacement matched nothing, no problem would be reported and
        // Assert.Single would fail.
        string text = Shipped.Replace("\"itemLevelStats\": [1, 3, 5, 8, 12]", "\"itemLevelStats\": [3, 4]");
        var problems = new List<string>();
        var configs = ItemConfigReader.Read(text, "Json/ItemsData.json", null, null, problems);
        var problem = Assert.Single(problems);
        Assert.Contains("Json/ItemsData.json ($.items[3].itemLevelStats)", problem);
        Assert.Equal(1, configs[3].HighestLevel);
        Assert.Equal(2, configs[3].itemLevels.Count);
    }

    /// <summary>
    /// The last two cases hold half of a surrogate pair as a JSON escape, in a value and in a
    /// member name. Counted from zero, bytes 21 and 13 are where the backslash stands.
    /// </summary>
    [Theory]
    [InlineData("{\"items\": [", "line ")]
    [InlineData("{\"things\": []}", "($)")]
    [InlineData("{\"items\": [1, 2, 3]}", "($.items)")]
    [InlineData("{\"items\": [{\"name\": \"\\ud800\"}]}", "(line 1, byte 21): malformed JSON: a string holds an escape")]
    [InlineData("{\"items\": [{\"\\udc00\": 1}]}", "(line 1, byte 13): malformed JSON: a member name holds an escape")]
    public void A_file_that_cannot_describe_the_items_is_an_error_naming_the_file_and_the_place(string text, string place)
    {
        var ex = Assert.Throws<ItemDataException>(() => ItemConfigReader.Read(text, "Json/ItemsData.json", null, null, null));
        Assert.Contains("Json/ItemsData.json", ex.Message);
        Assert.Contains(place, ex.Message);
    }

    /// <summary>
    /// A missing member is located at its enclosing entry, as with speed, whereas a bad value is
    /// located at the member itself, as with time and price.
    /// </summary>
    [Theory]
    [InlineData("\"id\": \"Shield\"", "\"id\": \"Shoes\"", "$.items[1].id")]
    [InlineData("{ \"time\": 5, \"speed\": 1.35 }", "{ \"time\": 5 }", "$.items[2].itemLevelStats[1]")]
    [InlineData("{ \"time\": 2, \"canBeBroken\": true }", "{ \"time\": -2, \"canBeBroken\": true }", "$.items[1].itemLevelStats[0].time")]
    [InlineData("\"price\": 25,", "\"price\": \"twenty-five\",", "$.items[0].itemLevels[1].price")]
    public void A_wrong_entry_is_an_error_at_its_own_path(string from, string to, string place)
    {
        string text = Shipped.Replace(from, to);
        // Guards against a replacement that no longer matches the shipped text, which would leave
        // the case testing an unbroken file.
        Assert.NotEqual(Shipped, text);
        var ex = Assert.Throws<ItemDataException>(() => ItemConfigReader.Read(text, "Json/ItemsData.json", null, null, null));
        Assert.Equal(place, ex.Location);
    }
}
