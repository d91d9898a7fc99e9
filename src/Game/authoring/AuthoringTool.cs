using System.Numerics;
using Skitter.Platform;

namespace Skitter.Authoring;

/// <summary>
/// The level authoring mode of the game (--author): the arena shown a little smaller inside the
/// frame of the game's view, with the editor's interface round it. Enemies of the four kinds are
/// placed, moved, turned and removed with the mouse and keys; the pattern is saved, overwritten,
/// loaded and cleared through the <see cref="LevelManager"/>, and played in a real round and back.
/// The game is frozen while editing (time scale 0), so placed enemies stand still and nothing
/// spawns; the player, the joystick and the round's keys are off until a play starts.
/// </summary>
public sealed partial class AuthoringTool : Component, IStart, IUpdate
{
    /// <summary>Half the height the editor's camera shows, in world units (the game's is 8).</summary>
    public float editSize = 11.5f;

    public LevelManager levelManager;

    /// <summary>Plays are steered by the bot (--bot, or the B key).</summary>
    public bool botSteers;

    private AuthoringDialog dialog;
    private PlayBarArea playBar = new();
    private Camera camera;
    private float playSize = 8f;
    private Vector2 playCenter;
    private bool started;

    public AuthoringDialog Dialog => dialog;

    /// <summary>True between a play's start and the return to the editor.</summary>
    public bool IsPlaying { get; private set; }

    void IStart.Start()
    {
        levelManager ??= GetComponent<LevelManager>();
        camera = Scene.MainCamera;
        if (camera != null)
        {
            playSize = camera.OrthographicSize;
            playCenter = camera.Entity.Position;
        }
        playBar = PlayBarArea.Measure(Scene, camera);
        levelManager.pictureCenter = playCenter;
        levelManager.pictureSize = playSize;
        levelManager.Noted += note => dialog?.ShowNote(note);
        levelManager.PictureSaved += _ => RefreshCount();
        levelManager.Loaded += OnLoaded;
        StartNumbering();
        EnterEditing();
        started = true;
        Note($"editing {levelManager.content?.Root}: click to place, P to play");
        Scene.CloseRequested = ConfirmClose;
    }

    private void Note(string text) => dialog?.ShowNote(new AuthoringNote(LogLevel.Info, text));

    /// <summary>Real seconds in which a second close leaves without saving, once the first has warned.</summary>
    public const float CloseAgainWithin = 5f;
    private double warnedAt = double.NegativeInfinity;

    // Closing the window with enemies placed that are in no file would lose them: the first close says so.
    private bool ConfirmClose()
    {
        if (IsPlaying || !levelManager.HasUnsavedEnemies) return true;
        double now = Scene.Time.RealTimeExact;
        if (now - warnedAt <= CloseAgainWithin) return true;
        warnedAt = now;
        dialog?.ShowNote(new AuthoringNote(LogLevel.Warning, "the placed enemies are not saved: S saves them as a new pattern, O overwrites; close again to leave without them"));
        return false;
    }

    /// <summary>What closing the window would do now: true to close (the host asks this).</summary>
    public bool WouldClose() => ConfirmClose();

    /// <summary>The editor's look: frozen game, zoomed-out camera, the interface shown.</summary>
    private void EnterEditing()
    {
        IsPlaying = false;
        SetPlayParts(false);
        TimeScaleRule.Reset();
        TimeScaleRule.GameplayScale = 0f;
        if (camera != null)
        {
            camera.OrthographicSize = editSize;
            camera.Entity.Position = playCenter;
        }
        dialog = UIManager.ShowDialog<AuthoringDialog>(AuthoringDialog.PATH);
        if (dialog == null) Log.Error("authoring: the editor's screen could not be shown; the keys still work");
        ShowFrame();
        ShowState();
        RefreshCount();
    }

    /// <summary>The player and the joystick are there only while playing; Escape is the tool's (back to the editor), not the round's pause.</summary>
    private void SetPlayParts(bool on)
    {
        var round = RoundManager.Existing;
        round?.Player?.Entity.SetActive(on);
        var keys = round?.GetComponent<RoundKeys>();
        if (keys != null) keys.Enabled = false;
        var joystick = Scene.FindComponent<FloatingJoystick>() ?? joystickSeen;
        if (joystick != null)
        {
            joystickSeen = joystick;
            joystick.Entity.SetActive(on);
        }
    }

    private FloatingJoystick joystickSeen;

    private void ShowFrame()
    {
        if (dialog == null || camera == null) return;
        var half = new Vector2(playSize * Screen.Width / Screen.Height, playSize);
        var a = camera.WorldToScreenPoint(playCenter - half);
        var b = camera.WorldToScreenPoint(playCenter + half);
        dialog.ShowFrame(new Rect(a, b - a));
        var shades = new List<Rect>();
        foreach (var (_, world) in playBar.Rects)
        {
            var lo = camera.WorldToScreenPoint(world.Position);
            var hi = camera.WorldToScreenPoint(world.Position + world.Size);
            shades.Add(new Rect(lo, hi - lo));
        }
        dialog.ShowPlayBar(shades);
    }

    private void ShowState() => dialog?.ShowState(number, time, kind, botSteers);

    private void RefreshCount()
    {
        if (dialog == null) return;
        bool exists = PatternsFileExists();
        dialog.ShowCount(exists ? levelManager.GetTotalLevelNumber() : 0, exists);
    }

    private bool PatternsFileExists()
    {
        try { return levelManager.content != null && File.Exists(levelManager.content.FileOf(LevelManager.JsonPath())); }
        catch (IOException) { return false; }
    }

    void IUpdate.Update()
    {
        if (!started) return;
        if (IsPlaying) { UpdatePlaying(); return; }
        bool typing = dialog != null && dialog.IsTyping;
        bool listOpen = UIManager.Find(PatternListDialog.PATH) is { state: not DialogState.Hide };
        // A key that ended the typing (Enter, Tab) is not also a command.
        if (!typing && !typedLastFrame && !listOpen) HandleKeys();
        else if (listOpen && Scene.Input.IsPressed(Key.Escape)) UIManager.HideDialog(PatternListDialog.PATH);
        else if (listOpen && Scene.Input.IsPressed(Key.M) && UIManager.Find(PatternListDialog.PATH) is PatternListDialog list) list.MakePictures();
        typedLastFrame = typing;
        if (!listOpen) HandlePointer(typing);
        dialog?.ShowSelection(SelectedScreenPoint());
        dialog?.ShowHints(AnyEnemyUnderHints());
    }

    // About half an enemy's picture on the screen, in reference pixels.
    private const float EnemyReach = 60f;

    private bool AnyEnemyUnderHints()
    {
        if (dialog == null || camera == null) return false;
        placed.Clear();
        levelManager.PlacedEnemies(placed);
        bool under = false;
        for (int i = 0; i < placed.Count && !under; i++)
            under = dialog.UnderHints(camera.WorldToScreenPoint(placed[i].Entity.Position), EnemyReach);
        placed.Clear();
        return under;
    }

    private bool typedLastFrame;

    private void HandleKeys()
    {
        var input = Scene.Input;
        for (int k = 0; k < 4; k++) if (input.IsPressed(Key.D1 + k)) PickKind((EnemyID)k);
        if (input.IsPressed(Key.S)) SaveNew();
        else if (input.IsPressed(Key.O)) Overwrite();
        else if (input.IsPressed(Key.L)) Load();
        else if (input.IsPressed(Key.C)) Clear();
        else if (input.IsPressed(Key.P)) Play();
        else if (input.IsPressed(Key.Tab)) OpenList();
        else if (input.IsPressed(Key.B)) { botSteers = !botSteers; ShowState(); }
        else if (input.IsPressed(Key.PageUp)) StepNumber(1);
        else if (input.IsPressed(Key.PageDown)) StepNumber(-1);
        else if (input.IsPressed(Key.Delete) || input.IsPressed(Key.Backspace)) RemoveSelected();
        else if (input.IsPressed(Key.Escape)) Select(null);
        if (input.IsPressed(Key.Q)) Turn(TurnStep);
        if (input.IsPressed(Key.E)) Turn(-TurnStep);
    }
}
