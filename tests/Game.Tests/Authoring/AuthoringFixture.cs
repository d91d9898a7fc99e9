using System.Numerics;
using Skitter.Platform;

namespace Skitter.Game.Tests.Authoring;

/// <summary>
/// The game in authoring mode, headless, editing a content folder of its own in a temp folder:
/// the real start-up scene with the tool in it, stepped frame by frame.
/// </summary>
public sealed class AuthoringFixture : IDisposable
{
    private readonly HeadlessHost host = new() { FrameLength = 1f / 60f };
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "skitter-author-data-" + Guid.NewGuid().ToString("N"));
    private int frame;

    public AuthoringFixture(string patternsFile = null, string content = null)
    {
        Content = content ?? Path.Combine(Path.GetTempPath(), "skitter-author-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Content);
        if (patternsFile != null)
        {
            Directory.CreateDirectory(Path.Combine(Content, "Json"));
            File.WriteAllText(PatternsFile, patternsFile);
        }
        Scene = GameApp.Create(new CommandLine { Author = true, AuthorDir = Content, DataDir = dataDir, Seed = 3, Headless = true });
        Frames(3);   // the tool starts, the patterns load
    }

    public string Content { get; }
    public string PatternsFile => Path.Combine(Content, "Json", "LevelsData.json");
    public Scene Scene { get; }
    public AuthoringTool Tool => Scene.FindComponent<AuthoringTool>();
    public LevelManager Manager => Scene.FindComponent<LevelManager>();
    public Action<int, InputState> Input { get; set; }

    public IEnumerable<string> Errors => Manager.Notes.Where(n => n.Level == LogLevel.Error).Select(n => n.Text);
    public IEnumerable<string> Warnings => Manager.Notes.Where(n => n.Level == LogLevel.Warning).Select(n => n.Text);

    public byte[] FileBytes() => File.ReadAllBytes(PatternsFile);

    /// <summary>Places an enemy of a kind as a click of the tool does, and turns it.</summary>
    public Entity Place(EnemyID kind, float x, float y, float degrees = 0f)
    {
        Tool.PickKind(kind);
        var e = Tool.PlaceAt(new Vector2(x, y));
        e.Rotation = degrees;
        return e;
    }

    public void Frames(int n)
    {
        host.Script = (f, input) => Input?.Invoke(f, input);
        for (int i = 0; i < n; i++) host.Step(Scene, ++frame);
    }

    public void RunUntil(Func<bool> done, double maxSeconds = 30)
    {
        for (int i = 0; i < maxSeconds * 60 && !done(); i++) Frames(1);
        if (!done()) throw new TimeoutException($"not reached within {maxSeconds} s of frames");
    }

    public void Dispose()
    {
        Scene.NotifyQuit();
        Scene.Dispose();
        GameOptions.Authoring = false;
        Log.Threshold = LogLevel.Info;
        try { Directory.Delete(Content, true); } catch (IOException) { }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
