/*
 * Checks that input shorter than a frame is still counted, by having an external xdotool process
 * send real key and mouse events to an open window. The test opens the window, starts the sender
 * with one long argument script, then runs the scene while a counter component tallies what the
 * scene's input reports on each frame. The counter also watches the sender process and ends the
 * run shortly after it exits, so the tallies are compared only once the events are in.
 */
using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Skitter.Platform.Tests.Window;

/// <summary>
/// Real X key taps and clicks of a few milliseconds, sent by xdotool to a real window: each one
/// must reach the game as a press, though its press and release both fall between two frames.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public class ShortPressTests : WindowTest
{
    public ShortPressTests(ITestOutputHelper output) : base(output, "skitter-taps") { }

    private sealed class PressCounter : Component, IUpdate
    {
        /// <summary>
        /// FramesAfterDone stays at -1 while the sender runs; the frame that sees it exit sets 0
        /// and at once counts 1, so the quit comes on the eleventh frame, that one included.
        /// </summary>
        public int Keys, Clicks, Releases, FramesAfterDone = -1;
        public Process Sender;

        public void Update()
        {
            if (Input.IsPressed(Key.Space)) Keys++;
            if (Input.PointerPressed) Clicks++;
            if (Input.PointerReleased) Releases++;
            if (FramesAfterDone < 0 && Sender != null && Sender.HasExited) FramesAfterDone = 0;
            // Some frames after the last event, so the release of the last tap has come through too.
            if (FramesAfterDone >= 0 && ++FramesAfterDone > 10) Scene.Quit();
        }

        private InputState Input => Scene.Input;
    }

    [SkippableFact]
    public void Every_tap_and_click_of_three_milliseconds_counts_as_one_press()
    {
        NeedsDisplay.Check();
        string xdotool = Tool("xdotool");
        CannotRun.Unless(xdotool != null, "xdotool is not installed to send real X events (test.sh installs it when run as root)");

        const int taps = 6;
        var t = new TestScene();
        var counter = t.Scene.CreateEntity("counter").AddComponent<PressCounter>();
        using var host = new WindowHost(new WindowOptions { Title = "skitter-taps", Width = 270, Height = 480, Audio = false });

        // The searched name must match the window title above, since %1 stands for the window
        // found. The pointer goes near the middle of the 270×480 window so the clicks land inside
        // it.
        var script = new List<string> { "search", "--sync", "--name", "skitter-taps", "mousemove", "--window", "%1", "130", "240", "sleep", "0.3" };
        // Held for 3 ms, well under a 60 Hz frame of about 16.7 ms; the 120 ms pause keeps
        // successive taps in separate frames.
        for (int i = 0; i < taps; i++) script.AddRange(new[] { "keydown", "space", "sleep", "0.003", "keyup", "space", "sleep", "0.12" });
        for (int i = 0; i < taps; i++) script.AddRange(new[] { "mousedown", "1", "sleep", "0.003", "mouseup", "1", "sleep", "0.12" });
        var start = new ProcessStartInfo(xdotool) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in script) start.ArgumentList.Add(a);
        counter.Sender = Process.Start(start);

        // The cap of 1800 frames ends the loop even if the counter never quits.
        host.Run(t.Scene, maxFrames: 60 * 30);
        counter.Sender.WaitForExit();
        output.WriteLine($"key presses {counter.Keys}, clicks {counter.Clicks}, releases {counter.Releases}; xdotool: {counter.Sender.StandardError.ReadToEnd()}");
        Assert.Equal(0, counter.Sender.ExitCode);
        Assert.Equal(taps, counter.Keys);
        Assert.Equal(taps, counter.Clicks);
        Assert.Equal(taps, counter.Releases);
    }

    private static string Tool(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            string path = Path.Combine(folder, name);
            // An empty PATH entry would leave a bare name, resolved against the current directory,
            // so it is skipped.
            if (folder.Length > 0 && File.Exists(path)) return path;
        }
        return null;
    }
}
