using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Input;

/// <summary>A recorded input track sets every frame's input back exactly as the game read it, over whatever the devices say.</summary>
public class InputTrackTests
{
    /// <summary>
    /// Depends only on the frame number. The cycles differ in length, 7 frames for Space and 11 for
    /// the pointer, so their changes fall in varying combinations, and focus is away in frames 30
    /// to 33.
    /// </summary>
    private static void Devices(int f, InputState input)
    {
        input.SetKey(Key.Space, f % 7 < 2);
        input.SetKey(Key.Up, f > 20 && f < 40);
        input.SetPointer(new Vector2(100f + f / 3f, 900f - f * 0.77f), f % 11 < 4);
        input.SetGamepadStick(new Vector2(MathF.Sin(f * 0.3f), MathF.Cos(f * 0.17f)));
        input.SetFocus(f < 30 || f > 33);
    }

    /// <summary>
    /// The R format writes a float so that it reads back as the same value, so even a tiny rounding
    /// in the text form would show.
    /// </summary>
    private static string Read(InputState i) =>
        $"{i.IsHeld(Key.Space)} {i.IsPressed(Key.Space)} {i.IsReleased(Key.Up)} {i.PointerPosition.X:R} {i.PointerPosition.Y:R} " +
        $"{i.PointerPressed} {i.PointerReleased} {i.GamepadStick.X:R} {i.GamepadStick.Y:R} {i.HasFocus} {i.FocusLost}";

    [Fact]
    public void Playback_through_the_text_form_gives_every_frame_the_input_it_had()
    {
        var track = new InputTrack();
        var live = new InputState();
        var seen = new List<string>();
        for (int f = 1; f <= 60; f++)
        {
            live.BeginFrame();
            Devices(f, live);
            track.Capture(f, live);
            seen.Add(Read(live));
        }
        var text = new StringWriter();
        track.Write(text);
        var back = new InputTrack();
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (int n = 0; n < lines.Length; n++) back.ParseLine(lines[n].Split(' '), $"t:{n + 1}");
        Assert.Equal(60, track.Frames);

        var played = new InputState();
        for (int f = 1; f <= 60; f++)
        {
            played.BeginFrame();
            played.SetKey(Key.Escape, true);                       // a device says otherwise: the track wins
            played.SetPointer(new Vector2(5, 5), f % 2 == 0);
            played.SetFocus(f % 3 == 0);
            // Applied after the devices and in frame order, since presses, releases and lost focus
            // depend on the frame before.
            back.Apply(f, played);
            Assert.Equal(seen[f - 1], Read(played));
            Assert.False(played.IsHeld(Key.Escape));
        }
    }

    /// <summary>
    /// A long run with the stick moving every frame (what a window run records, for the game-over
    /// screen's keep button) makes nothing on the recording thread: each next block of room is made
    /// ahead, off it. (An array doubled copied the whole recording, onto the large-object heap: 2.6 MB
    /// in one frame by 100,000 changes.) Then it plays back exactly, across the blocks' seams.
    /// </summary>
    [Fact]
    public void A_long_recording_makes_nothing_on_the_recording_thread_and_plays_back_exactly()
    {
        const int frames = 100_000;
        var track = new InputTrack();
        var live = new InputState();
        long total = 0, largest = 0;
        for (int f = 1; f <= frames; f++)
        {
            live.BeginFrame();
            live.SetGamepadStick(new Vector2(MathF.Sin(f * 0.01f), MathF.Cos(f * 0.013f)));
            long before = GC.GetAllocatedBytesForCurrentThread();
            track.Capture(f, live);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            total += made;
            largest = Math.Max(largest, made);
            // A block lasts a minute of frames: the next is made long before it is needed. Here frames come
            // far faster, so each half block gives the pool its moment (a few milliseconds at most).
            if (f % 4096 == 2049)
                for (int wait = 0; wait < 2000 && !track.NextBlockReady; wait++) Thread.Sleep(1);
        }
        Assert.Equal(frames, track.ChangeCount);
        Assert.True(total == 0, $"recording made {total} bytes on its thread, {largest} in one frame");

        var text = new StringWriter();
        track.Write(text);
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(frames, lines.Length);
        var back = new InputTrack();
        for (int n = 0; n < lines.Length; n++) back.ParseLine(lines[n].Split(' '), $"t:{n + 1}");
        var played = new InputState();
        for (int f = 1; f <= frames; f++)
        {
            played.BeginFrame();
            back.Apply(f, played);
            if (played.GamepadStick != new Vector2(MathF.Sin(f * 0.01f), MathF.Cos(f * 0.013f))) Assert.Fail($"frame {f} plays back {played.GamepadStick}");
        }
    }
}
