/*
 * Checks the one-instance rule of MonoSingleton through a small service. A second instance
 * destroys its own entity; the static Instance accessor returns the live service, makes a
 * temporary one if there is none, and yields null after quit or without a running scene. The
 * service counts its creation work per class and per instance, which shows whether that work ran
 * once or was skipped for a duplicate.
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Core;

/// <summary>A service that counts the creation work it did itself, after the base step.</summary>
public sealed class CountingService : MonoSingleton<CountingService>
{
    /// <summary>
    /// Static, so it adds up over instances and carries over between tests; the test class resets
    /// it in its constructor.
    /// </summary>
    public static int CreationWork;
    public int ownWork;

    protected override void Awake()
    {
        base.Awake();
        // The base step settles whether this is a duplicate, so it has to come first. It returns
        // normally even for a duplicate it has destroyed, so this check is what keeps the rest
        // from running.
        if (IsDuplicate) return;
        CreationWork++;
        ownWork++;
    }
}

public sealed class MonoSingletonTests : SceneTest
{
    public MonoSingletonTests() { CountingService.CreationWork = 0; }

    [Fact]
    public void Duplicate_destroys_itself_at_once_and_does_none_of_its_own_work()
    {
        var first = scene.CreateEntity("First").AddComponent<CountingService>();
        var secondEntity = scene.CreateEntity("Second");
        var second = secondEntity.AddComponent<CountingService>();

        Assert.True(secondEntity.IsDestroyed);
        Assert.False(second.IsAlive);
        Assert.Equal(0, second.ownWork);
        Assert.Equal(1, CountingService.CreationWork);
        Assert.Same(first, CountingService.Instance);
        Assert.Contains("Another instance of CountingService is already exist! Destroying self...", Lines(LogLevel.Error));
    }

    [Fact]
    public void Missing_service_is_made_once_as_a_temporary_instance()
    {
        var made = CountingService.Instance;

        Assert.NotNull(made);
        Assert.Equal("Temp Instance of CountingService", made.Entity.Name);
        Assert.Same(made, scene.FindEntity("Temp Instance of CountingService").GetComponent<CountingService>());
        Assert.Same(made, CountingService.Instance);
        Assert.Equal(1, CountingService.CreationWork);
        Assert.Equal(new[] { "No instance of CountingService, a temporary one is created." }, Lines(LogLevel.Warning));
    }

    [Fact]
    public void Service_already_in_the_scene_is_found_without_a_warning()
    {
        var inScene = scene.CreateEntity("Service").AddComponent<CountingService>();
        Assert.Same(inScene, CountingService.Instance);
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void Destroyed_service_counts_as_none_and_is_replaced()
    {
        var first = scene.CreateEntity("Service").AddComponent<CountingService>();
        scene.Destroy(first.Entity);

        // The variable first still holds a reference that is not null, so the accessor has to
        // judge by whether the service is alive.
        var next = CountingService.Instance;
        Assert.NotSame(first, next);
        Assert.True(next.IsAlive);
        Assert.Equal("Temp Instance of CountingService", next.Entity.Name);
    }

    [Fact]
    public void After_quit_the_accessor_yields_none_and_creates_nothing_until_the_next_run()
    {
        scene.CreateEntity("Service").AddComponent<CountingService>();
        int entities = scene.EntityCount;
        scene.NotifyQuit();

        Assert.Null(CountingService.Instance);
        Assert.Equal(entities, scene.EntityCount);
        Assert.Empty(Lines(LogLevel.Warning));

        // A new run gets its services back.
        var next = new Scene(8);
        try
        {
            // Constructing the new scene made it the running one and ended the quit state, so the
            // service is created there and not in the scene that quit.
            Assert.NotNull(CountingService.Instance);
            Assert.Same(next, CountingService.Instance.Scene);
        }
        finally { next.Dispose(); }
    }

    [Fact]
    public void No_running_scene_yields_none()
    {
        // Teardown disposes the same scene again, so Scene.Dispose has to tolerate a second call.
        scene.Dispose();
        Assert.Null(CountingService.Instance);
    }
}
