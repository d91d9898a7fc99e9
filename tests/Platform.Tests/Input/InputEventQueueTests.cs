/*
 * Feeds key and pointer changes into a queue and plays frames to see when the input state shows
 * them. A change waits while an earlier one for the same key is handed out, so a quick tap spans
 * two frames instead of vanishing.
 */
using Xunit;

namespace Skitter.Platform.Tests.Input;

/// <summary>Presses and releases that came between two frames are handed out one change per key per frame.</summary>
public class InputEventQueueTests
{
    private readonly InputEventQueue queue = new();
    private readonly InputState input = new();
    private bool pointer;

    /// <summary>
    /// BeginFrame must come first so that presses and releases are measured against the frame
    /// before. The pointer's state is kept in a field between frames because the queue only changes
    /// it when it has a change to give.
    /// </summary>
    private void Frame()
    {
        input.BeginFrame();
        queue.TakeFrame(input, ref pointer);
        input.SetPointer(default, pointer);
    }

    [Fact]
    public void A_tap_between_two_frames_is_a_press_in_the_next_and_a_release_in_the_one_after()
    {
        queue.Key(Key.Space, true);
        queue.Key(Key.Space, false);
        queue.Pointer(true);
        queue.Pointer(false);
        queue.Key(Key.Enter, true);

        Frame();
        Assert.True(input.IsPressed(Key.Space));
        Assert.True(input.PointerPressed);
        Assert.True(input.IsPressed(Key.Enter));   // other keys are not held back by the tap
        Assert.True(queue.HasPending(Key.Space));

        Frame();
        Assert.True(input.IsReleased(Key.Space));
        Assert.True(input.PointerReleased);
        Assert.True(input.IsHeld(Key.Enter));
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void Two_taps_before_one_frame_are_two_presses()
    {
        for (int i = 0; i < 2; i++) { queue.Key(Key.A, true); queue.Key(Key.A, false); }
        int presses = 0;
        // Press, release, press, release take four frames, and the last two must add nothing.
        for (int f = 0; f < 6; f++) { Frame(); if (input.IsPressed(Key.A)) presses++; }
        Assert.Equal(2, presses);
        Assert.False(input.IsHeld(Key.A));
    }

    [Fact]
    public void A_queue_nobody_takes_keeps_the_newest_changes()
    {
        // The last change has i = 1999, which is odd and so a release: Up must end released.
        for (int i = 0; i < 2000; i++) queue.Key(Key.Up, i % 2 == 0);
        queue.Key(Key.Down, true);
        for (int f = 0; f < 600 && queue.Count > 0; f++) Frame();
        Assert.True(input.IsHeld(Key.Down));
        Assert.False(input.IsHeld(Key.Up));
    }
}
