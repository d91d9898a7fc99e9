/*
 * Copies the shipped resources to a temporary root, damages the level patterns there and plays the
 * game headless on that copy. Each case replaces or deletes Json/LevelsData.json before the game
 * is created, so the damage is what the game loads. A case passes when a round is in play at the
 * end of the run and a captured warning names the file.
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Enemies;

/// <summary>The game started with a damaged patterns file: a warning, no crash, rounds still play.</summary>
public sealed class BrokenLevelFileTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "skitter-res-" + Guid.NewGuid().ToString("N"));
    private readonly string data = Path.Combine(Path.GetTempPath(), "skitter-data-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = new();

    public BrokenLevelFileTests()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "resources");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder layout, which the resource store needs to find
            // files by name.
            var to = Path.Combine(root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to));
            File.Copy(file, to);
        }
        Log.Written += Capture;
    }

    /// <summary>
    /// Takes the Warning level only, so damage reported as an error would not satisfy the test.
    /// </summary>
    private void Capture(LogLevel level, string text) { if (level == LogLevel.Warning) warnings.Add(text); }

    public void Dispose()
    {
        Log.Written -= Capture;
        try { Directory.Delete(root, true); Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Null means the file is deleted, while the empty text leaves a file of zero length. The
    /// "unknown id" row is well-formed JSON, so it gets past parsing and fails on its content.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "truncated", "{\"levelNumber\":1,\"time\":0,\"enemies\":[{\"id\":0,\"position\":{\"x\":0,\"y\":6" },
        { "garbage", "\u0001\u00ff\u0000PK\u0003\u0004 not json at all ;;; \u0007" },
        { "unknown id", "{\"levelNumber\":1,\"time\":0,\"enemies\":[{\"id\":9,\"position\":{\"x\":0,\"y\":6,\"z\":0}}]}" },
        { "empty", "" },
        { "missing", null },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void The_game_starts_with_a_warning_and_plays_rounds(string what, string text)
    {
        var file = Path.Combine(root, "Json", "LevelsData.json");
        if (text == null) File.Delete(file); else File.WriteAllText(file, text);

        var scene = GameApp.Create(new CommandLine { Seed = 1, DataDir = data, AutoStart = true }, new ResourceStore(root));
        try
        {
            var host = new HeadlessHost();
            // AutoStart begins play without input, and 600 frames make up the 10 seconds named in
            // the message below.
            host.Run(scene, 600);
            Assert.True(RoundManager.State == RoundState.Play, $"{what}: the round is {RoundManager.State} after 10 s");
            Assert.Contains(warnings, w => w.Contains("LevelsData"));
        }
        finally
        {
            scene.NotifyQuit();
            scene.Dispose();
        }
    }
}
