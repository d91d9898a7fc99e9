using Raylib_cs;
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>
/// The settings and the rate-us prompt in the real window: opened from the home screen's gear by a
/// click, as the pause screen by Escape during a round, and the prompt after a bot's new best.
/// </summary>
public sealed class SettingsWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-settings-window-" + Guid.NewGuid().ToString("N"));

    public SettingsWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    private string Shot(string name, string script, params string[] args) => GameProcess.Screenshot(dir, name, script, args);

    /// <summary>Light, ink and gold pixels in a box given from the picture's top-left corner.</summary>
    private static (int light, int ink, int gold) Count(string png, int x0, int y0, int x1, int y1)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1080, image.Width);
            int light = 0, ink = 0, gold = 0;
            for (int y = y0; y < y1; y += 2)
                for (int x = x0; x < x1; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 235 && c.G > 235 && c.B > 235) light++;
                    else if (c.R < 70 && c.G < 60 && c.B < 50) ink++;
                    else if (c.R > 225 && c.G is > 160 and < 225 && c.B < 110) gold++;
                }
            return (light, ink, gold);
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static void AssertSettingsShown(string png, string which)
    {
        var title = Count(png, 200, 320, 880, 430);     // "SETTINGS" on the ribbon
        Assert.True(title.light > 1000 && title.ink > 300, $"{which}: settings title {title}");
        var slider = Count(png, 400, 560, 660, 600);    // the music volume's gold fill
        Assert.True(slider.gold > 800, $"{which}: music slider {slider}");
        var resume = Count(png, 400, 1516, 850, 1635);  // the resume button's caption
        Assert.True(resume.light > 500, $"{which}: resume button {resume}");
    }

    // A seed whose bot, at double speed, sets a first best and whose roll brings the prompt up
    // (the roll has a stream of its own, so only the seed decides it; seed 7 does too).
    private const int PromptSeed = 1;

    /// <summary>The frame the prompt appears in with <see cref="PromptSeed"/>, from a headless run (the same frames as a scripted window run).</summary>
    private (int seed, int frame) FindPrompt(string script)
    {
        var trace = Path.Combine(dir, "find.jsonl");
        var r = GameProcess.Run("--headless", "--bot", "--dev", "--script", script, "--frames", "2400", "--seed", PromptSeed.ToString(),
            "--data-dir", Path.Combine(dir, "find"), "--trace", trace);
        Assert.True(r.ExitCode == 0, $"seed {PromptSeed}: exit {r.ExitCode}: {r.Stderr}");
        foreach (var line in File.ReadLines(trace))
        {
            if (!line.Contains("\"RateUsDialog\"") || !line.Contains("\"show\"")) continue;
            return (PromptSeed, System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("frame").GetInt32());
        }
        throw new InvalidOperationException($"seed {PromptSeed} no longer brings the rate-us prompt up in 2,400 frames: the rate-us roll or the bot's first best changed; pick another seed");
    }

    [SkippableFact]
    public void The_settings_show_from_the_home_gear_and_from_escape_in_a_round_and_the_prompt_after_a_new_best()
    {
        Skitter.Platform.Tests.NeedsDisplay.Check();
        string gear = null, escape = null, prompt = null;
        var speed = Path.Combine(dir, "speed.txt");
        File.WriteAllText(speed, "0.1 tap A\n");
        var (seed, frame) = FindPrompt(speed);
        Parallel.Invoke(
            // A click on the home screen's gear (the screen's y runs up from the bottom).
            () => gear = Shot("gear", "1.0 touch 800 388\n1.1 lift\n", "--frames", "120", "--seed", "1"),
            () => escape = Shot("escape", "8.0 tap Escape\n", "--autostart", "--frames", "540", "--seed", "1"),
            // Most of the way through the prompt's fade-in, before the bot answers it.
            () => prompt = Shot("prompt", "0.1 tap A\n", "--bot", "--dev", "--frames", (frame + 16).ToString(), "--seed", seed.ToString()));

        AssertSettingsShown(gear, "home gear");
        AssertSettingsShown(escape, "escape");
        var stars = Count(prompt, 250, 554, 830, 646);
        Assert.True(stars.gold > 1500, $"rate-us stars {stars}");
        var question = Count(prompt, 237, 712, 844, 778);
        Assert.True(question.ink > 800, $"rate-us question {question}");
    }
}
