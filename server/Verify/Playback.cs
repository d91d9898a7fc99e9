using System.Diagnostics;
using System.Text.Json;

namespace Skitter.Server.Verify;

/// <summary>
/// Plays a replay back with the game itself: a child process of the game's build, headless, on
/// a temporary copy of the replay; its one summary line says what the round gave. The child is
/// killed when it has used more CPU time than the round is allowed (or four times that in wall
/// time, should it sit waiting), so a long or looping replay costs at most its limit.
/// </summary>
public sealed class Playback
{
    private readonly GameBuild game;

    public Playback(GameBuild game) => this.game = game;

    public async Task<PlaybackResult> RunAsync(string replayText, TimeSpan cpuLimit, CancellationToken ct)
    {
        string file = Path.Combine(Path.GetTempPath(), "skitter-verify-" + Guid.NewGuid().ToString("N") + ".replay");
        await File.WriteAllTextAsync(file, replayText, ct);
        try { return await RunFileAsync(file, cpuLimit, ct); }
        finally { try { File.Delete(file); } catch (IOException) { } }
    }

    private async Task<PlaybackResult> RunFileAsync(string file, TimeSpan cpuLimit, CancellationToken ct)
    {
        var start = new ProcessStartInfo(DotnetHost(), new[] { game.Path, "--headless", "--replay", file })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The playback's own trace of nothing: no display, no sound, no telemetry.
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment.Remove("DISPLAY");
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the game could not be started");
        var output = child.StandardOutput.ReadToEndAsync(ct);
        var errors = child.StandardError.ReadToEndAsync(ct);
        var exited = child.WaitForExitAsync(ct);
        var wallLimit = DateTime.UtcNow + cpuLimit * 4;
        double cpu = 0;
        while (!exited.IsCompleted)
        {
            await Task.WhenAny(exited, Task.Delay(25, ct));
            try { cpu = child.TotalProcessorTime.TotalSeconds; } catch (InvalidOperationException) { break; }
            if (cpu > cpuLimit.TotalSeconds || DateTime.UtcNow > wallLimit)
            {
                try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                await exited;
                return PlaybackResult.Failed("cpu_limit", $"the playback needed more than {cpuLimit.TotalSeconds:0.#} s of CPU", cpu);
            }
        }
        await exited;
        try { cpu = child.TotalProcessorTime.TotalSeconds; } catch (InvalidOperationException) { }
        string stdout = await output, stderr = await errors;
        if (child.ExitCode == 2) return PlaybackResult.Failed("broken_replay", LastLine(stderr), cpu);
        if (child.ExitCode != 0) return PlaybackResult.Failed("crashed", $"the playback stopped with code {child.ExitCode}", cpu);
        return Parse(LastLine(stdout), cpu);
    }

    private static string LastLine(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "" : lines[^1];
    }

    /// <summary>Reads the game's headless summary line.</summary>
    public static PlaybackResult Parse(string summary, double cpu)
    {
        try
        {
            var j = JsonDocument.Parse(summary).RootElement;
            var round = j.TryGetProperty("lastRound", out var lr) ? lr : default;
            int[] items = j.TryGetProperty("record", out var rec) && rec.TryGetProperty("shopItem", out var si)
                ? si.EnumerateArray().Select(e => e.GetInt32()).ToArray() : Array.Empty<int>();
            return new PlaybackResult(
                j.GetProperty("roundState").GetString(),
                j.TryGetProperty("roundsFinished", out var rf) ? rf.GetInt32() : 0,
                round.ValueKind == JsonValueKind.Object ? round.GetProperty("score").GetInt64() : 0,
                j.GetProperty("coins").GetInt32(),
                round.ValueKind == JsonValueKind.Object ? round.GetProperty("length").GetDouble() : 0,
                round.ValueKind == JsonValueKind.Object && round.TryGetProperty("daily", out var d) ? d.GetString() : "",
                items, cpu);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return PlaybackResult.Failed("crashed", "the playback printed no summary", cpu);
        }
    }

    // The game runs on the same .NET as the server: the host that runs this process.
    private static string DotnetHost()
    {
        string self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        string root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }
}
