/*
 * Fills rows gathered once in Awake with the game's achievements. Each show first draws them as
 * locked, then redraws when the games service answers. Closing reopens the screen named in backTo,
 * which the leaderboard sets only after this dialog has been shown.
 */
using Skitter.Platform;

namespace Skitter.UI;

/// <summary>Every achievement of the game, locked or unlocked with the day it was unlocked.</summary>
public sealed class AchievementsDialog : BaseTweenDialog
{
    public Entity list;
    public UILabel status;
    /// <summary>The screen that opened this one and comes back when it closes; null for none.</summary>
    public string backTo;

    private readonly List<AchievementRow> rows = new();
    private int request;

    protected override void Awake()
    {
        base.Awake();
        list?.GetComponentsInChildren(rows, true);
    }

    public override void OnShow(DialogInput input)
    {
        base.OnShow(input);
        Fill(Array.Empty<AchievementProgress>());
        var client = GameCenterManager.Existing?.Client;
        if (client == null)
        {
            SetStatus("achievements are switched off");
            return;
        }
        SetStatus("loading...");
        int asked = ++request;
        client.LoadAchievements(got =>
        {
            // A second show raises request from 1 to 2, so a late answer to request 1 is dropped.
            if (asked != request || !IsAlive) return;
            Fill(got);
            SetStatus("");
        });
    }

    public override void Back() => Close();

    public void Close()
    {
        SoundManager.PlayFx(SoundName.button);
        OnHide();
        // Cleared before the reopening, so the name serves one close only.
        string back = backTo;
        backTo = null;
        if (back != null) UIManager.ShowDialog(back);
    }

    private void Fill(IReadOnlyList<AchievementProgress> got)
    {
        var ids = GameServiceIds.AllAchievements;
        for (int i = 0; i < rows.Count; i++)
        {
            // With 3 ids and 5 rows, rows 3 and 4 are hidden; ids beyond the last row go unshown.
            if (i >= ids.Length) { rows[i].Entity.SetActive(false); continue; }
            // Null means locked; MinValue stands for an unlock without a known day, shown as plain
            // "unlocked".
            DateTime? at = null;
            foreach (var a in got)
                if (a.Id == ids[i] && a.Completed) at = a.CompletedAt ?? DateTime.MinValue;
            rows[i].Show(AchievementTitles.Of(ids[i]), at);
        }
    }

    private void SetStatus(string text)
    {
        if (status != null) status.Text = text;
    }
}
