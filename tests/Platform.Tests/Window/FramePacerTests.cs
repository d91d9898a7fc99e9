using Skitter.Platform.Hosts;
using Xunit;

namespace Skitter.Platform.Tests.Window;

/// <summary>
/// The window's pace: frames start a period apart, a frame woken late is made up by a shorter wait,
/// and a frame that overran its successor's moment is followed at once, never by a whole period more.
/// </summary>
public class FramePacerTests
{
    private const int Rate = 60;
    private const long Frequency = 60_000;   // one period = 1,000 ticks

    // Each step: the frame's own length (drawing), then how much later than asked the sleep ended.
    [Theory]
    [InlineData("500 500 500", "0 500 500")]                // on time: the rest of each period is slept
    [InlineData("500 1100 500 500", "0 0 500 500")]         // a frame a little over a period: the next one follows at once
    [InlineData("500 2500 500", "0 0 500")]                 // far behind: the count starts afresh, no catching up
    [InlineData("500 500+300 500 500", "0 500 200 500")]    // woken 300 late: the next wait is that much shorter
    [InlineData("500 1000 500", "0 0 500")]                 // exactly a period: its successor is due as it ends
    public void Frames_start_a_period_apart_and_an_overrun_is_not_followed_by_a_whole_period(string frames, string waits)
    {
        var pacer = new FramePacer();
        long now = 0;
        var slept = new List<long>();
        foreach (var step in frames.Split(' '))
        {
            var parts = step.Split('+');
            now += long.Parse(parts[0]);
            long wait = pacer.Plan(now, Rate, Frequency);
            slept.Add(wait);
            now += wait + (parts.Length > 1 ? long.Parse(parts[1]) : 0);
        }
        Assert.Equal(waits, string.Join(' ', slept));
    }

    [Fact]
    public void No_rate_never_waits_and_the_next_rate_starts_afresh()
    {
        var pacer = new FramePacer();
        Assert.Equal(0, pacer.Plan(100, Rate, Frequency));
        Assert.Equal(0, pacer.Plan(200, 0, Frequency));
        Assert.Equal(0, pacer.Plan(300, Rate, Frequency));   // a fresh start, not 800 ticks after the frame at 100
        Assert.Equal(900, pacer.Plan(400, Rate, Frequency));
    }
}
