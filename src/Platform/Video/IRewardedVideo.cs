namespace Skitter.Platform.Video;

/// <summary>
/// The rewarded-video object of a video client: one for the whole run. It loads one video at a
/// time and shows it full screen. Its notifications may be raised on any thread; whoever changes
/// game state on them moves them to the main thread first (<see cref="Scene.MainThread"/>).
/// </summary>
public interface IRewardedVideo
{
    /// <summary>Sets the client up with the game's application identifier; once, before anything else.</summary>
    void Initialize(string appId);

    /// <summary>Starts loading a video for the unit; does nothing while one is loading or loaded.</summary>
    void Load(string unitId);

    /// <summary>True when a video can be shown now.</summary>
    bool IsLoaded { get; }

    /// <summary>True from a show until the video has gone from the screen.</summary>
    bool IsShowing { get; }

    /// <summary>Shows the loaded video. The answer comes later: <see cref="Closed"/> or <see cref="FailedToShow"/>.</summary>
    void Show();

    /// <summary>Takes a video that is showing off the screen without any notification (its watcher has given up on it).</summary>
    void Dismiss();

    /// <summary>The player has earned the reward: its type and amount. Raised before <see cref="Closed"/>.</summary>
    event Action<string, double> Rewarded;

    /// <summary>The shown video has been closed, earned or not.</summary>
    event Action Closed;

    /// <summary>The video could not be shown; the message says why.</summary>
    event Action<string> FailedToShow;
}
