using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Skitter.Platform.Tests.Window;

/// <summary>The real window on the virtual display: fitted to the monitor, fullscreen on F11 and Alt+Enter, remembered for the next run.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class WindowDesktopTests : WindowTest
{
    public WindowDesktopTests(ITestOutputHelper output) : base(output, "skitter-desktop") { }

    static readonly WindowOptions Remembering = new() { Width = 0, Height = 0, RememberPlacement = true, Audio = false, VSync = false };

    /// <summary>Runs a window for <paramref name="frames"/> frames, pressing keys on the frames given, and notes what the window was on each frame.</summary>
    private List<(int w, int h, bool full)> Run(SettingsStore store, int frames, params (int frame, Key[] keys)[] presses)
    {
        var t = new TestScene();
        t.Scene.Settings = store;
        var seen = new List<(int, int, bool)>();
        using var host = new WindowHost(Remembering);
        host.Script = (f, input) =>
        {
            foreach (var (frame, keys) in presses)
                foreach (var k in keys) input.SetKey(k, frame == f);
        };
        host.FramePresented += n => seen.Add((Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), host.Placement.Fullscreen));
        host.Run(t.Scene, frames);
        return seen;
    }

    [SkippableFact]
    public void The_window_fits_the_monitor_toggles_fullscreen_and_comes_back_as_it_was_left()
    {
        NeedsDisplay.Check();
        var store = new SettingsStore(dir);
        var first = Run(store, 30, (10, new[] { Key.F11 }));
        var monitor = first[0];
        output.WriteLine($"first frames {string.Join(" ", first.Take(3))}, after F11 {first[^1]}");
        Assert.False(first[5].full);
        Assert.True(first[5].h <= first[^1].h * 0.9, "the first window takes at most 90 % of the monitor's height");
        Assert.InRange(first[5].w / (double)first[5].h, 0.55, 0.58);
        Assert.True(first[^1].full, "F11 fills the monitor");
        Assert.EndsWith(",1", store.GetString(WindowPlacement.StoreKey));

        // The next start comes back fullscreen; Alt+Enter goes back to the window it was.
        var second = Run(store, 30, (10, new[] { Key.LeftAlt, Key.Enter }));
        Assert.True(second[2].full);
        Assert.False(second[^1].full);
        Assert.Equal((first[5].w, first[5].h), (second[^1].w, second[^1].h));
        Assert.EndsWith(",0", store.GetString(WindowPlacement.StoreKey));
    }
}
