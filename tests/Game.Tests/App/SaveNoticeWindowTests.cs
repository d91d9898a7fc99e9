using Raylib_cs;
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>The one failure a player must see, in the real window: progress that cannot be saved.</summary>
public sealed class SaveNoticeWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-notice-" + Guid.NewGuid().ToString("N"));

    public SaveNoticeWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [SkippableFact]
    public void An_unwritable_save_path_shows_a_banner_with_light_text_along_the_bottom()
    {
        Skitter.Platform.Tests.NeedsDisplay.Check();
        string data = Path.Combine(dir, "data");
        File.WriteAllText(data, "");   // a file where the data folder should be
        string still = Path.Combine(dir, "still.txt");
        File.WriteAllText(still, "# no input\n");
        string shot = Path.Combine(dir, "notice.png");
        var r = GameProcess.Run("--autostart", "--script", still, "--frames", "120", "--seed", "1", "--data-dir", data, "--screenshot", shot);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains("save notice shown", r.Stderr);

        var image = Raylib.LoadImage(shot);
        try
        {
            // The banner: 40 px above the bottom edge, 170 px tall; dark panel with light letters.
            int dark = 0, light = 0;
            for (int y = 1920 - 200; y < 1920 - 50; y += 2)
                for (int x = 60; x < 1020; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R < 60 && c.G < 50 && c.B < 40) dark++;
                    else if (c.R > 230 && c.G > 220 && c.B > 190) light++;
                }
            Assert.True(dark > 20_000, $"the banner's panel shows in only {dark} sampled pixels");
            Assert.True(light > 500, $"the banner's text shows in only {light} sampled pixels");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
