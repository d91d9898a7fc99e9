using Xunit;

namespace Skitter.Platform.Tests.Core;

/// <summary>The game's frames come 60 times a second of real time, whatever the display's rate.</summary>
public class FrameClockTests
{
    [Theory]
    [InlineData(60, 60)]
    [InlineData(144, 60)]
    [InlineData(240, 60)]
    [InlineData(30, 60)]
    [InlineData(20, 60)]
    [InlineData(10, 40)]   // slower than 15 a second the game slows down: at most 4 game frames a picture
    public void A_second_of_display_frames_runs_the_game_frames_of_a_second(int displayHz, int gameFrames)
    {
        var clock = new FrameClock();
        int run = 0;
        for (int i = 0; i < displayHz; i++)
        {
            int due = clock.Advance(1f / displayHz);
            Assert.InRange(due, 0, FrameClock.MaxFramesPerDisplay);
            Assert.InRange(clock.SinceLastFrame, 0f, FrameClock.GameFrameLength);
            run += due;
        }
        Assert.InRange(run, gameFrames - 1, gameFrames);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void A_broken_frame_time_runs_nothing(float delta)
    {
        var clock = new FrameClock();
        Assert.Equal(0, clock.Advance(delta));
        Assert.Equal(1, clock.Advance(FrameClock.GameFrameLength));
    }
}
