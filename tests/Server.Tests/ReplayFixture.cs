using System.Diagnostics;
using Skitter.Server.Verify;

namespace Skitter.Server.Tests;

/// <summary>
/// A real round's replay, made once by the game the server verifies with: the autoplayer plays one
/// round headless and the game records it, cut where the round ended, as a client sends it.
/// </summary>
public sealed class ReplayFixture
{
    private static readonly Lazy<ReplayFixture> shared = new(() => new ReplayFixture());
    public static ReplayFixture Shared => shared.Value;

    public GameBuild Game { get; }
    public string Text { get; }
    public long Score { get; }

    private ReplayFixture()
    {
        Game = GameBuild.Find(null);
        if (!Game.Found) throw new InvalidOperationException("the game built with the server is missing");
        string file = Path.Combine(Path.GetTempPath(), "skitter-fixture-" + Guid.NewGuid().ToString("N") + ".replay");
        string summary = RunGame("--headless", "--bot", "--rounds", "1", "--frames", "36000", "--seed", "7", "--games-service", "off", "--record", file);
        Text = File.ReadAllText(file);
        File.Delete(file);
        Score = Playback.Parse(summary, 0).Score;
    }

    public string Base64(string text = null) => Convert.ToBase64String(Skitter.Platform.GameServices.ReplayPacking.Pack(text ?? Text));

    public string RunGame(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Game.Path);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the game exited with {p.ExitCode}: {p.StandardError.ReadToEnd()}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
    }
}
