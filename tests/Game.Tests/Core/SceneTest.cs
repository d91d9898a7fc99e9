/*
 * Gives a test its own scene with a fixed seed and collects the log lines written meanwhile;
 * Dispose must unsubscribe, because the static log event would otherwise keep feeding the old
 * list.
 */
using Skitter.Platform;

namespace Skitter.Game.Tests.Core;

/// <summary>A fresh active scene per test, with the log lines it wrote.</summary>
public abstract class SceneTest : IDisposable
{
    protected readonly Scene scene = new(7);
    protected readonly List<(LogLevel Level, string Text)> logs = new();

    protected SceneTest() { Log.Written += Capture; }

    public virtual void Dispose()
    {
        Log.Written -= Capture;
        scene.Dispose();
    }

    private void Capture(LogLevel level, string text) => logs.Add((level, text));

    protected IEnumerable<string> Lines(LogLevel level) => logs.Where(l => l.Level == level).Select(l => l.Text);

    protected void RunFrame() => scene.RunFrame(1f / 60f);
}
