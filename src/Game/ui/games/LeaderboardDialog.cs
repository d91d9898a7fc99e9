using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// The high-score board: the top ten, and when the player's best is below them, the ranks around
/// it; the best is marked. Boards that keep dates (a server's) can be read for today, this week or
/// all time. The answer comes when the service has it; an answer to an older request is dropped.
/// </summary>
public sealed class LeaderboardDialog : BaseTweenDialog
{
    public const int TopCount = 10;

    public UILabel status;
    /// <summary>The player's name as the boards show it; pressing it lets the player type a new one.</summary>
    public UITextField playerName;
    public Entity periods;
    public Entity aroundGap;
    public UILabel[] periodCaptions;
    public Entity top;
    public Entity around;

    private readonly List<ScoreRow> topRows = new();
    private readonly List<ScoreRow> aroundRows = new();
    private ScorePeriod period = ScorePeriod.AllTime;
    private int request;

    public ScorePeriod Period => period;

    protected override void Awake()
    {
        base.Awake();
        top?.GetComponentsInChildren(topRows, true);
        around?.GetComponentsInChildren(aroundRows, true);
        if (playerName != null)
        {
            playerName.Committed += Rename;
            // Only what the board's font draws can be typed; anything else is named, not dropped unseen.
            playerName.CanType = DrawnCharacters.Draws;
            playerName.Refused += _ => ShowNameProblem(CannotDraw);
            playerName.Changed += text => { if (nameProblemShown && PlayerNameRule.Clean(text) != null) { nameProblemShown = false; SetStatus(""); } };
        }
    }

    public const string CannotDraw = "that character cannot be shown: use Latin letters, digits and signs";
    public const string BadName = "that name cannot be used: 1 to 20 letters";

    private bool nameProblemShown;

    private void ShowNameProblem(string text)
    {
        nameProblemShown = true;
        SetStatus(text);
    }

    /// <summary>Asks the service for the new name; a refused one puts the old name back.</summary>
    public void Rename(string name)
    {
        var client = GameCenterManager.Existing?.Client;
        if (client == null) return;
        SetStatus("changing your name...");
        client.Rename(name, ok =>
        {
            if (!IsAlive) return;
            if (ok) Refresh();
            else
            {
                if (playerName != null) playerName.Text = client.PlayerName;
                ShowNameProblem(BadName);
            }
        });
    }

    public override void OnShow(DialogInput input)
    {
        base.OnShow(input);
        period = ScorePeriod.AllTime;
        Refresh();
    }

    public void ShowToday() => Choose(ScorePeriod.Today);
    public void ShowWeek() => Choose(ScorePeriod.Week);
    public void ShowAllTime() => Choose(ScorePeriod.AllTime);

    public void OpenAchievements()
    {
        SoundManager.PlayFx(SoundName.button);
        OnHide();
        GameCenterManager.Instance?.ShowAchievement();
        // Closing the achievements brings this board back.
        if (UIManager.Find(GameDefines.achievementsDialogPath) is AchievementsDialog shown) shown.backTo = GameDefines.leaderboardDialogPath;
    }

    public override void Back() => Close();

    public void Close()
    {
        SoundManager.PlayFx(SoundName.button);
        OnHide();
    }

    private void Choose(ScorePeriod p)
    {
        SoundManager.PlayFx(SoundName.button);
        period = p;
        Refresh();
    }

    private void Refresh()
    {
        var client = GameCenterManager.Existing?.Client;
        foreach (var r in topRows) r.Hide();
        foreach (var r in aroundRows) r.Hide();
        aroundGap?.SetActive(false);
        if (playerName != null)
        {
            playerName.Text = client?.PlayerName ?? "";
            playerName.Interactable = client != null && client.IsSignedIn;
        }
        periods?.SetActive(client?.HasPeriods ?? false);
        for (int i = 0; periodCaptions != null && i < periodCaptions.Length; i++)
            if (periodCaptions[i] != null) periodCaptions[i].Color = i == (int)period ? new Color(1f, 0.78f, 0.24f, 1f) : Color.White;
        if (client == null)
        {
            SetStatus("the leaderboard is switched off");
            return;
        }
        SetStatus("loading...");
        int asked = ++request;
        client.LoadScores(GameServiceIds.leaderboard_highscore, period, TopCount, page =>
        {
            if (asked == request && IsAlive) Show(page);
        });
    }

    private void Show(LeaderboardPage page)
    {
        nameProblemShown = false;
        if (!page.Ok)
        {
            SetStatus("the leaderboard cannot be reached now");
            return;
        }
        for (int i = 0; i < topRows.Count; i++)
            if (i < page.Top.Count) topRows[i].Show(page.Top[i]);
        for (int i = 0; i < aroundRows.Count; i++)
            if (i < page.Around.Count) aroundRows[i].Show(page.Around[i]);
        aroundGap?.SetActive(page.Around.Count > 0);
        if (page.Total == 0) SetStatus("no scores yet: play a round!");
        else if (page.PlayerBest != null) SetStatus($"your best: #{page.PlayerBest.Rank} of {page.Total}");
        else SetStatus("you have no score here yet");
    }

    private void SetStatus(string text)
    {
        if (status != null) status.Text = text;
    }
}
