using Xunit;

namespace Skitter.Platform.Tests.Core;

/// <summary>Opening a frame ahead (the window host does it while the window opens) splits the frame, and changes nothing else.</summary>
public class OpenNextFrameTests
{
    private sealed class Probe : Component, IStart, IUpdate
    {
        public readonly List<string> Log = new();
        public void Start() => Log.Add($"start f{Time.FrameCount} t{Time.GameTimeExact:0.####}");
        public void Update() => Log.Add($"update f{Time.FrameCount} t{Time.GameTimeExact:0.####} dt{Time.DeltaTime:0.####}");
    }

    [Fact]
    public void A_frame_opened_ahead_runs_as_the_same_frame_run_whole()
    {
        List<string> Run(bool ahead)
        {
            var scene = SceneFixture.New();
            var probe = scene.CreateEntity("p").AddComponent<Probe>();
            if (ahead)
            {
                scene.OpenNextFrame(1 / 60f);
                Assert.Equal(new[] { "start f1 t0.0167" }, probe.Log);
                scene.RunFrame(0.5f);   // the opened frame keeps the length it was opened with
            }
            else scene.RunFrame(1 / 60f);
            scene.RunFrame(1 / 60f);
            scene.OpenNextFrame(1 / 60f);
            scene.OpenNextFrame(1 / 60f);   // a frame opens once
            scene.RunFrame(1 / 60f);
            return probe.Log;
        }

        var whole = Run(ahead: false);
        Assert.Equal(new[] { "start f1 t0.0167", "update f1 t0.0167 dt0.0167", "update f2 t0.0333 dt0.0167", "update f3 t0.05 dt0.0167" }, whole);
        Assert.Equal(whole, Run(ahead: true));
    }
}
