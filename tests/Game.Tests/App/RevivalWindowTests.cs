using Raylib_cs;
using Color = Raylib_cs.Color;   // the pixels read back from a screenshot
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>
/// The revival offer and the video stand-in as the player sees them, in the real window: a still
/// beetle is struck, the offer's ring is part-way round, and after WATCH the clip's card fills the
/// screen with its close button up.
/// </summary>
public sealed class RevivalWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-revival-window-" + Guid.NewGuid().ToString("N"));

    public RevivalWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>Pixels in a box (from the picture's top-left) that pass <paramref name="test"/>, every other pixel looked at.</summary>
    private static int Count(string png, int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1080, image.Width);
            Assert.Equal(1920, image.Height);
            int n = 0;
            for (int y = y0; y < y1; y += 2)
                for (int x = x0; x < x1; x += 2)
                    if (test(Raylib.GetImageColor(image, x, y))) n++;
            return n;
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static bool White(Color c) => c.R > 235 && c.G > 235 && c.B > 235;

    private string[] Args(string name, string script, int frames, params string[] more) =>
        new[] { "--autostart", "--script", script, "--frames", frames.ToString(), "--data-dir", Path.Combine(dir, name), "--video", "ready" }.Concat(more).ToArray();

    [SkippableFact]
    public void The_offer_shows_its_ring_part_way_round_and_the_video_its_card_and_close_button()
    {
        Skitter.Platform.Tests.NeedsDisplay.Check();
        // A beetle that never moves is struck soon; the seed whose first strike draws an offer is found headless.
        var still = Path.Combine(dir, "still.txt");
        File.WriteAllText(still, "# no input\n");
        int seed = 0, offerFrame = -1;
        for (int s = 1; s <= 12 && offerFrame < 0; s++)
        {
            var trace = Path.Combine(dir, $"find{s}.jsonl");
            var r = GameProcess.Run(Args("find" + s, still, 3000, "--headless", "--seed", s.ToString(), "--trace", trace));
            Assert.True(r.ExitCode == 0, r.Stderr);
            var line = File.ReadLines(trace).FirstOrDefault(l => l.Contains("\"kind\":\"revival\",\"name\":\"offer\"", StringComparison.Ordinal));
            if (line == null) continue;
            seed = s;
            offerFrame = System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("frame").GetInt32();
        }
        Assert.True(offerFrame > 0, "no seed of twelve gave the still beetle an offer");

        var offer = Path.Combine(dir, "offer.png");
        var accept = Path.Combine(dir, "accept.txt");
        // WATCH is pressed 1 s into the offer; the video is then 4 s in: its close button is up.
        File.WriteAllText(accept, $"{(offerFrame + 60) / 60.0:0.000} tap Enter\n");
        var video = Path.Combine(dir, "video.png");
        GameProcess.Result a = null, b = null;
        Parallel.Invoke(
            () => a = GameProcess.Run(Args("offer", still, offerFrame + 120, "--seed", seed.ToString(), "--screenshot", offer)),
            () => b = GameProcess.Run(Args("video", accept, offerFrame + 60 + 240, "--seed", seed.ToString(), "--screenshot", video)));
        Assert.True(a.ExitCode == 0, a.Stderr);
        Assert.True(b.ExitCode == 0, b.Stderr);

        // Two seconds of five: the ring's white fill runs clockwise from the top over its right side only.
        int right = Count(offer, 620, 830, 700, 1000, White), left = Count(offer, 380, 830, 460, 1000, White);
        Assert.True(right > 150 && left < 20, $"ring fill: right {right}, left {left}");
        int title = Count(offer, 180, 560, 900, 660, c => c.R < 70 && c.G < 60 && c.B < 50);
        Assert.True(title > 500, $"offer title ink: {title}");

        // The clip's light card over its dark backdrop, and the white cross of the close button.
        int card = Count(video, 200, 1300, 880, 1500, c => c.R > 240 && c.G > 225 && c.B > 190);
        Assert.True(card > 20000, $"video card: {card}");
        int backdrop = Count(video, 0, 1600, 1080, 1700, c => c.R < 90 && c.G < 90 && c.B < 110);
        Assert.True(backdrop > 20000, $"video backdrop: {backdrop}");
        int cross = Count(video, 880, 80, 1000, 200, White);
        Assert.True(cross > 100, $"close button: {cross}");
    }
}
