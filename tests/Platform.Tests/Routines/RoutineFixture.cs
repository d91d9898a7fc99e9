using System.Collections;
using Skitter.Platform.Tests.Core;

namespace Skitter.Platform.Tests.Routines;

/// <summary>An entity to own routines, and helpers that note the frame at which a routine got somewhere.</summary>
internal sealed class RoutineOwner : Component { }

internal sealed class RoutineBed
{
    public readonly Scene Scene = SceneFixture.New();
    public readonly RoutineOwner Owner;
    public readonly List<string> Marks = new();

    public RoutineBed(float timeScale = 1f)
    {
        Scene.Time.TimeScale = timeScale;
        Owner = Scene.CreateEntity("owner").AddComponent<RoutineOwner>();
    }

    public int Frame => Scene.Time.FrameCount;

    public void Mark(string what) => Marks.Add($"{what}@{Frame}");

    public RoutineHandle Start(IEnumerator body) => Owner.StartRoutine(body);

    public void Run(int frames, float frameLength) => Scene.Run(frames, frameLength);

    /// <summary>Marks "tick" at every resume until stopped.</summary>
    public IEnumerator Forever(object wait, string name = "tick")
    {
        while (true)
        {
            yield return wait;
            Mark(name);
        }
    }
}
