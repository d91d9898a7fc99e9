using System.Collections;
using Skitter.Platform;

namespace Skitter.Authoring;

// Play: the pattern as it stands goes into a real round (with the player, and the bot if asked);
// the editor's own enemies are put away meanwhile and come back untouched.
public sealed partial class AuthoringTool
{
    private List<LevelData> levelsBeforePlay;
    private Action<object> onRoundEnded;
    private RoutineHandle backLater;
    private readonly List<Entity> containers = new();
    private static readonly WaitForSecondsRealtime afterRound = new(1.5f);

    /// <summary>The pattern the last play ran.</summary>
    public LevelData PlayedPattern { get; private set; }

    public void Play()
    {
        if (IsPlaying) return;
        var round = RoundManager.Existing;
        var spawners = SpawnerManager.Existing;
        if (round == null || spawners == null)
        {
            Note("this scene has no round to play in");
            return;
        }
        PlayedPattern = levelManager.Capture(number, time);
        if (PlayedPattern.enemies.Count == 0) Note("the pattern is empty: the round has no waves");
        Select(null);
        UIManager.HideDialog(PatternListDialog.PATH);
        UIManager.HideDialog(AuthoringDialog.PATH);
        SetContainersActive(false);
        if (camera != null) { camera.OrthographicSize = playSize; camera.Entity.Position = playCenter; }
        IsPlaying = true;
        SetPlayParts(true);
        TimeScaleRule.Reset();
        levelsBeforePlay = spawners.levelsData;
        spawners.SetupLevels(new List<LevelData> { PlayedPattern });
        onRoundEnded ??= _ => { if (IsPlaying) backLater = StartRoutine(CR_BackAfterRound()); };
        this.RegisterListener(EventID.EndRound, onRoundEnded);
        if (!UIManager.ShowDialog(GameDefines.playDialogPath, new DialogInput(showCallback: RoundManager.Play))) RoundManager.Play();
    }

    private IEnumerator CR_BackAfterRound()
    {
        yield return afterRound;
        BackToEditor();
    }

    private void UpdatePlaying()
    {
        if (Scene.Input.IsPressed(Key.Escape)) BackToEditor();
    }

    /// <summary>Ends the play at once and puts the editor back as it was.</summary>
    public void BackToEditor()
    {
        if (!IsPlaying) return;
        backLater.Stop();
        this.RemoveListener(EventID.EndRound, onRoundEnded);
        RoundManager.StopRound();
        UIManager.HideAllDialogs();
        ClearPools();
        SpawnerManager.Existing?.SetupLevels(levelsBeforePlay);
        SetContainersActive(true);
        EnterEditing();
        Note("back from the play: the pattern is as it was");
    }

    /// <summary>What the round left in the pools (footprints, effects, enemies) goes: the frozen editor would show it.</summary>
    private static void ClearPools()
    {
        if (ObjectPool.Existing is { } pool)
            foreach (var p in pool.preallocations) if (p?.prefab != null) ObjectPool.DespawnAllPrefab(p.prefab);
        if (ObjectQueue.Existing is { } queue)
            foreach (var p in queue.preallocations) if (p?.prefab != null) ObjectQueue.DespawnAllPrefab(p.prefab);
    }

    private void SetContainersActive(bool on)
    {
        containers.Clear();
        Scene.GetEntities(containers);
        for (int i = 0; i < containers.Count; i++)
            if (containers[i].GetComponent<AuthoringContainer>() != null) containers[i].SetActive(on);
        containers.Clear();
    }
}
