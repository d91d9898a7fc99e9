namespace Skitter.Platform.Tests;

/// <summary>
/// The guard at the top of every test that opens a window. Without a display such a test cannot
/// run: it shows as skipped (never as passed), and fails when CI is set, so a build machine that
/// lost its virtual display cannot hide a broken window path behind a green run.
/// </summary>
internal static class NeedsDisplay
{
    public static void Check()
    {
        bool has = DisplayCheck.HasDisplay(out string reason);
        CannotRun.Unless(has, $"no display: {reason} (run the tests under xvfb-run -a)");
    }
}
