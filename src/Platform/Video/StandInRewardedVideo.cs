namespace Skitter.Platform.Video;

/// <summary>
/// The rewarded-video client on a desktop, where there is no ad network: a stand-in that "loads" a
/// video after a short delay and, shown, plays one of the game's own clips full screen
/// (<see cref="VideoScreen"/>). A close button comes up after <see cref="CloseButtonDelay"/>;
/// the reward is reported the moment the clip has run to its end, as an ad network does, so a
/// watcher who then leaves the video up has still earned it; closing earlier earns nothing. Escape
/// closes as the button does. Everything runs on the scene's real clock and its own seeded
/// stream, so a run with the same seed and input plays the same clips at the same frames.
/// Notifications are raised from the frame's update, on the main thread, never inside a call.
/// <see cref="Mode"/> makes it misbehave on purpose (never ready, failing, closing early,
/// never reporting the close) to try its users against.
/// </summary>
public sealed class StandInRewardedVideo : Component, IRewardedVideo, IUpdate
{
    public VideoMode Mode = VideoMode.Ready;

    /// <summary>Real seconds a load takes.</summary>
    public float LoadDelay = 1.5f;

    /// <summary>Real seconds from the start of a clip until its close button comes up.</summary>
    public float CloseButtonDelay = 3f;

    /// <summary>The clips to choose from; a plain card is played when there are none.</summary>
    public List<VideoClip> Clips = new();

    /// <summary>Image of the close button's cross; a drawn "X" when none.</summary>
    public string CloseIcon;

    /// <summary>The reward reported for a video watched to its end.</summary>
    public string RewardType = "reward";
    public double RewardAmount = 1;

    public event Action<string, double> Rewarded;
    public event Action Closed;
    public event Action<string> FailedToShow;

    private GameRandom clipStream;
    private VideoScreen screen;
    private bool initialized, loading, loaded, showing, rewardSent;
    private float loadLeft, elapsed;
    private string pendingFailure;
    private VideoClip playing;
    // Sums of frame lengths land a hair either side of a whole second; this close counts as there.
    private const float Epsilon = 1e-4f;
    private static readonly VideoClip PlainClip = new() { Title = "Thanks for watching", Length = 5f };

    /// <summary>Adds the client to a new entity of <paramref name="scene"/>.</summary>
    public static StandInRewardedVideo Create(Scene scene, VideoMode mode)
    {
        var client = scene.CreateEntity("Rewarded Video").AddComponent<StandInRewardedVideo>();
        client.Mode = mode;
        return client;
    }

    public bool IsLoaded => loaded && !showing;

    public bool IsShowing => showing;

    /// <summary>The clip on the screen now, or null.</summary>
    public VideoClip Playing => showing ? playing : null;

    /// <summary>Real seconds into the clip on the screen.</summary>
    public float Elapsed => elapsed;

    /// <summary>True while the clip on the screen has run to its end: closing now earns the reward.</summary>
    public bool RewardEarned => showing && elapsed >= playing.ClampedLength - Epsilon;

    public bool CloseButtonShown => showing && screen.CloseButtonShown;

    public void Initialize(string appId)
    {
        if (initialized) return;
        initialized = true;
        // Its own stream: which clip plays never moves the game's draws.
        clipStream = new GameRandom(unchecked(Scene.Random.Seed * 31 + (appId?.Length ?? 0) + 7));
    }

    public void Load(string unitId)
    {
        if (!initialized) { Log.Warning("video client: a load before initialisation is ignored"); return; }
        if (loading || loaded || Mode == VideoMode.None) return;
        loading = true;
        loadLeft = LoadDelay;
    }

    public void Show()
    {
        if (showing) { pendingFailure = "a video is already showing"; return; }
        if (!loaded) { pendingFailure = "no video is loaded"; return; }
        loaded = false;
        if (Mode == VideoMode.Fails) { pendingFailure = "the video could not be played"; return; }
        playing = Clips.Count > 0 ? Clips[clipStream.Range(0, Clips.Count)] : PlainClip;
        screen ??= new VideoScreen(Scene, CloseFromScreen, CloseIcon);
        elapsed = 0f;
        rewardSent = false;
        showing = true;
        screen.Open(playing);
        Trace.Write("video", "shown", playing.Title);
    }

    public void Dismiss()
    {
        if (!showing) return;
        showing = false;
        screen.Close();
        Trace.Write("video", "dismissed");
    }

    void IUpdate.Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (loading && (loadLeft -= dt) <= Epsilon)
        {
            loading = false;
            loaded = true;
        }
        if (pendingFailure != null)
        {
            var why = pendingFailure;
            pendingFailure = null;
            Trace.Write("video", "failed", why);
            FailedToShow?.Invoke(why);
        }
        if (!showing) return;
        elapsed += dt;
        screen.Advance(elapsed);
        if (RewardEarned && !rewardSent)
        {
            rewardSent = true;
            Trace.Write("video", "rewarded");
            Rewarded?.Invoke(RewardType, RewardAmount);
        }
        if (elapsed >= CloseButtonDelay - Epsilon) screen.ShowCloseButton();
        if (!screen.CloseButtonShown) return;
        if (Mode == VideoMode.EarlyClose && !RewardEarned) Close();
        else if (Scene.Input.IsPressed(Key.Escape)) Close();
    }

    // The button's click comes during the interface's frame work, after the update: the same close.
    private void CloseFromScreen() => Close();

    /// <summary>
    /// The player closes the video (the button, Escape). A clip closed in the very frame it ends
    /// still reports its reward first.
    /// </summary>
    public void Close()
    {
        if (!showing || !screen.CloseButtonShown) return;
        bool earned = RewardEarned;
        showing = false;
        screen.Close();
        Trace.Write("video", "closed", earned ? "watched" : "early");
        if (earned && !rewardSent)
        {
            rewardSent = true;
            Rewarded?.Invoke(RewardType, RewardAmount);
        }
        if (Mode != VideoMode.NeverCloses) Closed?.Invoke();
    }
}
