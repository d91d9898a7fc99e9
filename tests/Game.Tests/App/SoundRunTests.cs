using System.Text.Json;
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>The game's sound as seen from outside: the stored switches, the trace of a bot's rounds, the shipped files and a window without a sound device.</summary>
public sealed class SoundRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-sound-run-" + Guid.NewGuid().ToString("N"));

    public SoundRunTests() => Directory.CreateDirectory(dir);

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void A_first_traced_bot_run_stores_the_switches_on_and_traces_steps_breaks_buttons_and_music()
    {
        var data = Path.Combine(dir, "data");
        var trace = Path.Combine(dir, "trace.jsonl");
        var r = GameProcess.Run("--headless", "--bot", "--rounds", "2", "--frames", "36000", "--seed", "4", "--data-dir", data, "--trace", trace);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");

        // The data folder did not exist before this run, so both switches were written by the game
        // itself and not carried over.
        var ints = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))).RootElement.GetProperty("ints");
        Assert.Equal(1, ints.GetProperty("isMusicOn").GetInt32());
        Assert.Equal(1, ints.GetProperty("isSoundOn").GetInt32());

        var sounds = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "sound")
            .Select(e => (name: e.GetProperty("name").GetString(), outcome: e.GetProperty("payload").GetString())).ToList();
        // One heard entry per name is enough; the same sound may also appear as dropped or muted.
        // The check after the loop allows just those three outcomes, so a new one has to be added
        // there.
        foreach (var name in new[] { "music", "step", "normalExplosion", "button" })
            Assert.Contains((name, "heard"), sounds);
        Assert.All(sounds, s => Assert.Contains(s.outcome, new[] { "heard", "dropped", "muted" }));
    }

    /// <summary>
    /// The busiest of 120 bot rounds by breaks heard (seed 36: 353; found by counting each seed's
    /// traced breaks, as tools/sounds/busy_mix.py does), mixed through the game's own gains and output bus.
    /// </summary>
    [Fact]
    public void The_busiest_bot_round_mixed_as_the_speakers_play_it_stays_under_full_scale_with_effects_under_the_music()
    {
        var mixFile = Path.Combine(dir, "busy.wav");
        var trace = Path.Combine(dir, "busy.jsonl");
        var r = GameProcess.Run("--headless", "--bot", "--rounds", "1", "--seed", "36", "--data-dir", Path.Combine(dir, "data"), "--trace", trace, "--mixdown", mixFile);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        int breaks = File.ReadLines(trace).Count(l => l.Contains("\"normalExplosion\",\"payload\":\"heard\""));
        Assert.True(breaks >= 60, $"only {breaks} breaks heard: not a busy round");

        var samples = Samples(File.ReadAllBytes(mixFile));
        Assert.True(samples.Length > 60 * 22050, $"the mix lasts {samples.Length / 22050.0:0.0} s");
        double peakDb = 20 * Math.Log10(samples.Max(Math.Abs));
        Assert.True(peakDb <= -1.0, $"the mix peaks at {peakDb:0.00} dBFS");

        var figures = JsonDocument.Parse(r.Stderr.Split('\n').Single(l => l.StartsWith("mixdown: ")).Substring(9)).RootElement;
        // The limiter is the last guard, not the mix: it hardly ever has to act.
        Assert.True(figures.GetProperty("limitedPercent").GetDouble() < 0.5, figures.ToString());
        var overMusic = figures.GetProperty("effectsOverMusicDb");
        Assert.InRange(overMusic.GetProperty("median").GetDouble(), -12, -2);
        Assert.True(overMusic.GetProperty("max").GetDouble() < 3, figures.ToString());
    }

    [Fact]
    public void Every_shipped_sound_is_clean_no_offset_no_clipping_silent_ends_and_music_of_a_minute_with_a_smooth_seam()
    {
        var folder = Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "resources", "Sounds");
        var files = Directory.GetFiles(folder, "*.wav");
        Assert.True(files.Length >= 7, $"only {files.Length} sounds in {folder}");
        foreach (var file in files)
        {
            var s = Samples(File.ReadAllBytes(file));
            string name = Path.GetFileName(file);
            double peak = s.Max(Math.Abs), rms = Math.Sqrt(s.Average(v => v * v)), dc = s.Average();
            Assert.True(s.Length > 0.03 * 22050, $"{name} lasts {s.Length / 22050.0} s");
            Assert.True(peak <= 0.892, $"{name} peaks over -1 dBFS ({peak:0.000})");
            Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.000})");
            Assert.True(Math.Abs(dc) < 0.0005, $"{name} has a DC offset of {dc:0.00000}");
            if (name == "music.wav")
            {
                Assert.True(s.Length >= 60 * 22050, $"the music repeats after {s.Length / 22050.0:0.0} s");
                // Round the loop, the last sample runs into the first no more steeply than the music moves anyway.
                var steps = s.Zip(s.Skip(1), (a, b) => Math.Abs(b - a)).OrderBy(v => v).ToArray();
                Assert.True(Math.Abs(s[0] - s[^1]) <= steps[(int)(steps.Length * 0.999)], $"the loop's seam jumps by {Math.Abs(s[0] - s[^1]):0.0000}");
            }
            else Assert.True(s[0] == 0 && s[^1] == 0, $"{name} starts or ends off zero ({s[0]}, {s[^1]})");
        }
    }

    /// <summary>The samples of a 16-bit PCM WAV, mixed to one channel, full scale 1.</summary>
    private static double[] Samples(byte[] b)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        int at = 12, bits = 0, channels = 0;
        while (at + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, at, 4);
            int size = BitConverter.ToInt32(b, at + 4);
            if (id == "fmt ")
            {
                Assert.Equal(1, BitConverter.ToInt16(b, at + 8));   // PCM
                channels = BitConverter.ToInt16(b, at + 10);
                bits = BitConverter.ToInt16(b, at + 22);
            }
            else if (id == "data")
            {
                Assert.Equal(16, bits);
                Assert.Equal(1, channels);
                var s = new double[size / 2];
                for (int i = 0; i < s.Length; i++) s[i] = BitConverter.ToInt16(b, at + 8 + i * 2) / 32768.0;
                return s;
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>
    /// The device path for real: ALSA's null device (set up by a home folder of the run's own) is a
    /// sound card that plays to nowhere, so the window opens the device and the library's mixer
    /// hands everything it mixes to our bus on its own thread.
    /// </summary>
    [SkippableFact]
    public void With_a_sound_device_everything_the_device_mixes_goes_through_the_bus()
    {
        Skitter.Platform.Tests.NeedsDisplay.Check();
        Skitter.Platform.Tests.CannotRun.Unless(OperatingSystem.IsLinux(), "ALSA's null device is Linux's");
        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        var trace = Path.Combine(dir, "device.jsonl");
        var r = GameProcess.Run(new Dictionary<string, string> { ["HOME"] = home }, "--frames", "120", "--bot", "--data-dir", Path.Combine(dir, "device"), "--trace", trace);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.DoesNotContain("no sound device", r.Stderr);
        var bus = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
            .Single(e => e.GetProperty("kind").GetString() == "audio" && e.GetProperty("name").GetString() == "bus").GetProperty("payload");
        Assert.True(bus.GetProperty("frames").GetInt64() > 0, bus.ToString());
    }

    [Fact]
    public void A_window_without_a_sound_device_says_so_once_and_the_library_warning_is_not_printed()
    {
        var r = GameProcess.Run("--frames", "20", "--data-dir", Path.Combine(dir, "window"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.DoesNotContain("AUDIO:", r.Stderr);
        int notices = r.Stderr.Split('\n').Count(l => l.Contains("no sound device"));
        Assert.InRange(notices, 0, 1);   // none where the machine has a sound card
    }
}
