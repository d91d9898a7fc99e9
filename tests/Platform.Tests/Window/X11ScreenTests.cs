using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;

namespace Skitter.Platform.Tests.Window;

/// <summary>
/// The screen-size question asked before the window opens, against a fresh virtual X server of the
/// test's own that resets whenever its last client leaves (as a bare one on a build machine does).
/// </summary>
public sealed class X11ScreenTests : IDisposable
{
    private readonly Process server;
    private readonly string display;

    public X11ScreenTests()
    {
        string xvfb = FindOnPath("Xvfb");
        CannotRun.Unless(xvfb != null, "Xvfb is not installed (test.sh installs it when run as root)");
        // -displayfd: the server picks a free display number and writes it once it listens.
        server = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 800x600x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        });
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        Assert.True(number.Wait(10_000) && number.Result != null, "the test's Xvfb did not start");
        display = ":" + number.Result.Trim();
    }

    public void Dispose()
    {
        if (server == null) return;
        try { server.Kill(); server.WaitForExit(5000); } catch (InvalidOperationException) { }
        server.Dispose();
    }

    private static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);

    [SkippableFact]
    public void Reads_the_screen_size()
    {
        using var screen = X11Screen.TryOpen(display);
        Assert.NotNull(screen);
        Assert.Equal((800, 600), (screen.Width, screen.Height));
    }

    [SkippableFact]
    public void The_window_library_connecting_after_the_question_is_never_refused()
    {
        // One round is one start of the game: the question, the window's own connection, then the
        // question's connection let go while the window's stays; at the end the game leaves, the
        // server resets, and the next start must wait for it rather than be refused.
        for (int round = 0; round < 150; round++)
        {
            var screen = X11Screen.TryOpen(display);
            Assert.True(screen != null, $"round {round}: the question was refused");
            nint window = XOpenDisplay(display);
            screen.Dispose();
            Assert.True(window != 0, $"round {round}: the window's connection was refused");
            XCloseDisplay(window);
        }
    }

    [SkippableFact]
    public void No_display_gives_nothing_at_once()
    {
        var clock = Stopwatch.StartNew();
        Assert.Null(X11Screen.TryOpen(":59999", waitMs: 0));
        Assert.True(clock.ElapsedMilliseconds < 2000);
    }
}
