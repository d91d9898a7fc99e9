/*
 * Checks sound without listening to it: through the stored switches and trace of a headless bot
 * run, the sample values of the shipped WAV files, and the stderr of a windowed run. The first and
 * last tests start the game as a child process, while the middle one reads the files beside the
 * game's DLL and passes each through Measure, a small RIFF reader.
 */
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

    [Fact]
    public void Every_shipped_sound_decodes_peaks_below_full_scale_and_is_not_silent()
    {
        var folder = Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "resources", "Sounds");
        var files = Directory.GetFiles(folder, "*.wav");
        // Without a minimum count, a folder with no WAV files would pass, as the loop would check
        // nothing.
        Assert.True(files.Length >= 7, $"only {files.Length} sounds in {folder}");
        foreach (var file in files)
        {
            var (peak, rms, seconds) = Measure(File.ReadAllBytes(file));
            string name = Path.GetFileName(file);
            Assert.True(seconds > 0.03, $"{name} lasts {seconds} s");
            Assert.True(peak < 0.99, $"{name} clips (peak {peak:0.000})");
            Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.000})");
        }
    }

    /// <summary>Peak and RMS of a 16-bit PCM WAV, and its length in seconds.</summary>
    private static (double peak, double rms, double seconds) Measure(byte[] b)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // Chunks begin at byte 12, after "RIFF", a 4-byte size and the 4-byte form type. Each has
        // a 4-byte name and a 4-byte size, so its body starts at at + 8.
        int at = 12, rate = 0, bits = 0, channels = 0;
        while (at + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, at, 4);
            int size = BitConverter.ToInt32(b, at + 4);
            if (id == "fmt ")
            {
                Assert.Equal(1, BitConverter.ToInt16(b, at + 8));   // PCM
                channels = BitConverter.ToInt16(b, at + 10);
                rate = BitConverter.ToInt32(b, at + 12);
                bits = BitConverter.ToInt16(b, at + 22);
            }
            else if (id == "data")
            {
                // bits stays 0 until a "fmt " chunk has been read, so this also fails a file whose
                // data comes before its format.
                Assert.Equal(16, bits);
                // n counts the samples of all channels together, which is why the length below
                // divides by channels: 176,400 bytes of stereo at 44,100 Hz give n = 88,200, and
                // 88,200 / 2 / 44,100 = 1 s.
                int n = size / 2;
                double peak = 0, sum = 0;
                for (int i = 0; i < n; i++)
                {
                    // Dividing by 32768 maps -32768 to exactly -1. The limit of 0.99 in the test
                    // above thus allows samples up to 32,440 either way.
                    double v = BitConverter.ToInt16(b, at + 8 + i * 2) / 32768.0;
                    peak = Math.Max(peak, Math.Abs(v));
                    sum += v * v;
                }
                // Math.Max(1, n) makes an empty data chunk give an RMS of 0, which fails the
                // silence check, where 0 / 0 would give NaN.
                return (peak, Math.Sqrt(sum / Math.Max(1, n)), (double)n / channels / rate);
            }
            // RIFF pads chunks of odd size with one byte that the size leaves out: a size of 5
            // moves on by 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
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
