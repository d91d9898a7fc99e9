using Xunit;

namespace Skitter.Platform.Tests;

/// <summary>
/// The guard of a test that needs something this machine may not have (a display, a font, a system
/// feature). Without it the test shows as skipped, never as passed; with CI set it fails instead,
/// so a build machine that lost it cannot hide a broken path behind a green run.
/// </summary>
internal static class CannotRun
{
    public static void Unless(bool can, string why)
    {
        if (can) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Assert.Fail(why + "; CI is set, so a test that cannot run fails");
        Skip.If(true, why);
    }
}
