using Skitter.Platform;

namespace Skitter.Round;

/// <summary>
/// The heart of the game: sets the arena up, owns the one player and runs every round through its
/// four phases (prepare, pre-play, playing, end) as one routine. The round's state, read through the
/// static <see cref="State"/>, tells the player, the enemies and the power-ups whether to act.
/// </summary>
public sealed partial class RoundManager : MonoSingleton<RoundManager>, IStart
{
    public const string jsonPath = "Json/LevelsData";
    public const int TARGET_FRAME_RATE = 60;

    public Template playerPrefab;
    public float prepareTime = 3f;
    /// <summary>How long after the end phase a new round starts while there is no game-over dialog to wait for.</summary>
    public float autoRestartDelay = 1.5f;

    private WaitForSeconds prepareDelay;
    private PlayerController player;
    private RoundEffect roundEffects;
    private ComboSystem comboSystem;

    private static Bounds roundBounds;
    private static RoundState state = RoundState.Preparing;

    /// <summary>The camera's view, measured at creation: the arena.</summary>
    public static Bounds RoundBounds { get => roundBounds; set => roundBounds = value; }

    public static RoundState State { get => state; set => state = value; }

    public PlayerController Player { get => player; set => player = value; }
    public RoundEffect RoundEffects { get => roundEffects; set => roundEffects = value; }
    public ComboSystem Combo => comboSystem;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        // Play is quiet: information lines go, but warnings and errors (a damaged save, a broken
        // level file) still reach the log, so nothing about the player's data is ever silent. Set
        // before Init, whose sign-in would otherwise print its lines at every start.
        if (!GameOptions.Dev) Log.Threshold = LogLevel.Warning;
        Init();
    }

    public void Init()
    {
        Scene.Time.TargetFrameRate = TARGET_FRAME_RATE;
        ResetStatics();
        roundEffects = Entity.GetOrAddComponent<RoundEffect>();
        Entity.GetOrAddComponent<RoundKeys>();
        comboSystem = GetComponent<ComboSystem>();
        if (comboSystem == null)
        {
            Log.Error($"RoundManager on '{Entity.Name}': no ComboSystem beside it; one is added so rounds still run");
            comboSystem = Entity.AddComponent<ComboSystem>();
        }
        comboSystem.stats = Stats;
        prepareDelay = new WaitForSeconds(prepareTime);
        var cam = Scene.MainCamera;
        if (cam != null) RoundBounds = ScreenUtility.GetWorldBounds(cam);
        else Log.Warning("RoundManager: no main camera; the arena has no bounds");

        if (player == null && playerPrefab != null)
        {
            var copy = Scene.Instantiate(playerPrefab, System.Numerics.Vector2.Zero, 0f, null);
            player = copy.GetComponent<PlayerController>();
            if (player == null) Log.Error($"RoundManager: the player template '{playerPrefab.Name}' has no PlayerController");
        }
        else if (player == null) Log.Error("RoundManager: no player template is set");
        StartLevelLoading();
        GameCenterManager.Instance?.AuthenticateUser();
    }

    /// <summary>Each run starts from the first state: statics do not carry over from an earlier scene.</summary>
    private static void ResetStatics()
    {
        state = RoundState.Preparing;
        roundBounds = default;
        isPause = false;
        preTimeScale = 1f;
        TimeScaleRule.Reset();
    }

    void IStart.Start()
    {
        // The authoring tool starts its plays itself, and there is no home screen in it.
        if (GameOptions.Authoring) return;
        bool shown = GameOptions.AutoStart
            ? UIManager.ShowDialog(GameDefines.playDialogPath, new DialogInput(showCallback: Play))
            : UIManager.ShowDialog(GameDefines.homeDialogPath);
        // Without a screen to wait on (a broken dialog file), the game still plays.
        if (!shown) _Play();
        SoundManager.PlayMusic();
    }
}
