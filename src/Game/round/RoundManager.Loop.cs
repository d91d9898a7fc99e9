using System.Collections;
using Skitter.Platform;

namespace Skitter.Round;

/// <summary>The round loop: prepare, pre-play, playing and end, one routine each, one after another.</summary>
public sealed partial class RoundManager
{
    private RoutineHandle roundLoop;

    /// <summary>The current or last round's figures.</summary>
    public RoundStats Stats { get; } = new();

    /// <summary>Rounds that reached their end phase in this run.</summary>
    public int RoundsFinished { get; private set; }

    /// <summary>True while a round loop runs (from Play or Restart to the end of its end phase).</summary>
    public bool IsLoopRunning => roundLoop.IsRunning;

    /// <summary>Starts a round. Does nothing while a round loop already runs: two loops would fight over the state.</summary>
    public static void Play() => Instance?._Play();

    /// <summary>Starts the next round, as <see cref="Play"/>.</summary>
    public static void Restart() => Instance?._Restart();

    private void _Play()
    {
        if (roundLoop.IsRunning) return;
        roundLoop = StartRoutine(CR_RoundLoop());
    }

    private void _Restart() => _Play();

    /// <summary>
    /// Ends the round under way at once, from any phase and without its end screen: the waves stop,
    /// the end of the round is announced (so pickups and power-ups go) and the enemies are cleared.
    /// The authoring tool's play goes back to the editor with it.
    /// </summary>
    public static void StopRound() => Existing?._StopRound();

    private void _StopRound()
    {
        // The loop and its phases are this component's routines (the patterns loaded long ago).
        StopAllRoutines();
        roundLoop = RoutineHandle.None;
        if (isPause) ContinueGame();
        if (State == RoundState.Play || State == RoundState.PreFinish)
        {
            State = RoundState.Finish;
            this.PostEvent(EventID.EndRound);
        }
        State = RoundState.Preparing;
        SpawnerManager.DespawnAllWithEffect();
    }

    /// <summary>The stored best as the round began: the summary shows it until the round's score has counted past it.</summary>
    public int BestBefore { get; private set; }

    /// <summary>
    /// Going home from the summary: the last round's enemies go and the beetle, on its feet, walks
    /// back to the middle, so the home screen and the screens over it show no dead beetle behind them.
    /// </summary>
    public void TidyForHome()
    {
        if (State != RoundState.Finish) return;
        SpawnerManager.DespawnAllWithEffect();
        player?.StandUp();
        player?.ToOriginPosition(0.5f);
    }

    private IEnumerator CR_RoundLoop()
    {
        yield return StartRoutine(CR_Prepare());
        yield return StartRoutine(CR_PrePlay());
        yield return StartRoutine(CR_Playing());
        yield return StartRoutine(CR_End());
    }

    private IEnumerator CR_Prepare()
    {
        State = RoundState.Preparing;
        DailyChallenge.PrepareRound(Scene);
        SpawnerManager.DespawnAllWithEffect();
        yield return null;
        player?.StandUp();
        player?.ToOriginPosition(prepareTime * 0.5f);
        TempScore = 0;
        TempCoin = 0;
        BestBefore = DataManager.GetBestScore();
        comboSystem.ResetCombo();
        rateUs = false;
        hasAds = true;
        yield return prepareDelay;
    }

    private IEnumerator CR_PrePlay()
    {
        this.PostEvent(EventID.CountDown, prepareTime - 1f);
        player?.Reborn();
        yield return prepareDelay;
    }

    private IEnumerator CR_Playing()
    {
        State = RoundState.Play;
        Stats.Reset(Scene.Time.GameTimeExact);
        this.PostEvent(EventID.StartRound);
        // Checked by frames, so it runs on while the game is paused or a revival is offered.
        while (player != null && player.State == PlayerState.Play) yield return null;
    }

    private IEnumerator CR_End()
    {
        State = RoundState.Finish;
        Stats.Length = Scene.Time.GameTimeExact - Stats.StartedAt;
        Stats.Score = TempScore;
        if (player != null) Stats.Death = player.LastHarm;
        if (Trace.Current != null) Trace.Write("death", Stats.Death, FieldNow());
        RoundsFinished++;
        this.PostEvent(EventID.EndRound);
        if (GameOptions.QuitAfterRounds > 0 && RoundsFinished >= GameOptions.QuitAfterRounds) Scene.Quit();
        yield return endDelay;
        bool shown = UIManager.ShowDialog(GameDefines.loseDialogPath, new DialogInput(TempScore));
        UIManager.HideDialog(GameDefines.playDialogPath);
        // The prompt's chance has a stream of its own: whether the round set a new best depends on
        // the save, and a draw from the game's source would make the next round depend on it too.
        // Without a page to rate the game on there is nothing to ask.
        if (rateUs && Scene.RandomStream(RATE_US_STREAM).Range(0, 3) == 0 && DataManager.Instance != null && DataManager.Instance.CanShowingRateUs()
            && GameLinks.Of(Scene).Rate != null)
            UIManager.ShowDialog(GameDefines.rateUsDialogPath);
        if (!shown) StartRoutine(CR_RestartLater());
    }

    // Without a game-over screen to press restart on (a broken dialog file), the next round starts by itself.
    private IEnumerator CR_RestartLater()
    {
        yield return new WaitForSeconds(autoRestartDelay);
        _Restart();
    }

    private static readonly WaitForSeconds endDelay = new(0.8f);

    /// <summary>The field as the round ended, for the trace: where the player stood and every enemy in play.</summary>
    private FieldTrace FieldNow()
    {
        var enemies = new List<EnemyTrace>();
        var spawners = SpawnerManager.Existing?.spawners;
        if (spawners != null)
            foreach (var s in spawners)
                if (s != null)
                    foreach (var e in s.enemies)
                        if (e.Entity.ActiveInHierarchy) enemies.Add(new EnemyTrace(e.id.ToString(), e.Entity.Position.X, e.Entity.Position.Y));
        var at = player?.Entity.Position ?? System.Numerics.Vector2.Zero;
        return new FieldTrace(at.X, at.Y, enemies);
    }

    public readonly record struct EnemyTrace(string kind, float x, float y);
    public readonly record struct FieldTrace(float playerX, float playerY, List<EnemyTrace> enemies);

    /// <summary>The random stream of the rate-us prompt's chance.</summary>
    public const string RATE_US_STREAM = "rate-us";
}
