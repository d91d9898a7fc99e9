/*
 * Checks the replay format in memory and through one temporary file, without starting the game.
 * One test captures five frames of input, saves them, loads them and compares the two objects; the
 * other feeds Parse faulty texts and looks for the line number and reason in the FormatException.
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>The replay file's text form: what is written reads back the same, and every fault names its line.</summary>
public sealed class ReplayFileTests
{
    private const string Head = "skitter-replay 1\nversion 2.0\nseed -12\nautostart 1\ndev 0\nsettings -\nframes 9\n";

    [Fact]
    public void What_is_saved_reads_back_the_same()
    {
        var input = new InputState();
        var file = new ReplayFile { Seed = 77, AutoStart = true, Settings = new byte[] { 1, 2, 3 } };
        for (int f = 1; f <= 5; f++)
        {
            // Every frame is begun, set and then captured, with frame numbers counting from 1.
            input.BeginFrame();
            // The key flips from frame to frame and the pointer goes down at frame 4, so there are
            // changes to record throughout.
            input.SetKey(Key.Left, f % 2 == 0);
            input.SetPointer(new System.Numerics.Vector2(f * 0.1f, 1f / 3f), f > 3);
            input.SetGamepadStick(new System.Numerics.Vector2(0.123456789f * f, -0.7f));
            file.Input.Capture(f, input);
        }
        string path = Path.Combine(Path.GetTempPath(), "skitter-replayfile-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            file.Save(path);
            var back = ReplayFile.Load(path);
            // Dev and GameVersion are not set above, so this also covers their defaults: false and
            // the current version.
            Assert.Equal((77, true, false, ReplayFile.CurrentVersion, 5), (back.Seed, back.AutoStart, back.Dev, back.GameVersion, back.Input.Frames));
            Assert.Equal(new byte[] { 1, 2, 3 }, back.Settings);
            // The input is compared by its number of changes, together with the frame count above,
            // not value by value.
            Assert.Equal(file.Input.ChangeCount, back.Input.ChangeCount);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("skitter-replay 2\n", "x:1: replay format '2'")]
    [InlineData(Head + "seed 4\n", "x:8: 'seed' is given twice")]
    [InlineData(Head + "3 jump 1\n", "x:8: unknown change 'jump'")]
    [InlineData(Head + "3 key 999 1\n", "x:8: '999' is not a key code")]
    [InlineData(Head + "3 key 32 2\n", "x:8: expected 0 or 1")]
    [InlineData(Head + "12 key 32 1\n", "x:8: a change at frame 12, after the last frame 9")]
    [InlineData(Head + "0 key 32 1\n", "x:8: a change starts with its frame number")]
    [InlineData("skitter-replay 1\nversion 1\n1 key 32 1\n", "x:3: the input comes after the 'frames' line")]
    [InlineData("skitter-replay 1\nversion 1\nframes 3\n", "x: the 'seed' line is missing")]
    [InlineData("skitter-replay 1\nversion 1\nseed 1\nframes 3\nsettings !!\n", "x:5: the saved record is not base64")]
    [InlineData("skitter-replay 1\nversion 1\nseed 1\nframes 3\ncolour red\n", "x:5: unknown line 'colour'")]
    public void A_fault_is_named_with_its_line(string text, string message)
    {
        // The "x" is the source name that opens each message; a missing line has no number to
        // give, so that message starts with "x:" alone.
        var ex = Assert.Throws<FormatException>(() => ReplayFile.Parse(text, "x"));
        Assert.Contains(message, ex.Message);
    }
}
