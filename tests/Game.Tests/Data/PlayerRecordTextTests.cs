using Xunit;

namespace Skitter.Game.Tests.Data;

/// <summary>The record's text written into kept buffers is the record's JSON form, character for character.</summary>
public sealed class PlayerRecordTextTests
{
    [Theory]
    [InlineData(0, 0, 0, new[] { 0, 0, 0, 0 })]
    [InlineData(1234, 99999, 2147483647, new[] { 1, 2, 3, 4 })]
    [InlineData(-5, 7, 12, new int[0])]
    [InlineData(3, 3, 3, null)]
    public void The_text_is_the_records_json(int coin, int collected, int best, int[] items)
    {
        var record = new PlayerJSON { coin = coin, collectCoins = collected, bestScore = best, shopItem = items };
        var writer = new PlayerRecordText();
        writer.Of(new PlayerJSON { bestScore = 123456789, shopItem = new int[40] });   // a longer one first: buffers are reused
        Assert.Equal(Utility.SerializeJSON(record, true), new string(writer.Of(record)));
    }
}
