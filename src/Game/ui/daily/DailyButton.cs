using System.Globalization;

namespace Skitter.UI;

/// <summary>
/// The home screen's DAILY button: plays today's daily challenge (the same seed and item levels
/// for everyone), and its line under it says where the player stands today and how yesterday's
/// challenge went, as far as the games service knows. The home screen showing again means normal
/// rounds again: PLAY never plays the challenge.
/// </summary>
public sealed class DailyButton : Component, IAwake, IOnEnable
{
    public UIButton button;
    public UILabel info;
    public HomeDialog home;

    private string today = "", yesterday = "";
    // Answers that come after the screen was left (or shown again) are dropped.
    private int shown;

    void IAwake.Awake()
    {
        if (button != null) button.Clicked += Play;
    }

    void IOnEnable.OnEnable()
    {
        DailyChallenge.Leave();
        int ticket = ++shown;
        var day = DailyChallenge.Today;
        today = "today: not played yet";
        yesterday = "";
        Show();
        var client = GameCenterManager.Instance?.Client;
        if (client == null) return;
        client.LoadScores(DailyChallenge.Board(day), ScorePeriod.AllTime, 1, page =>
        {
            if (ticket != shown || page == null || !page.Ok) return;
            if (page.PlayerBest is { } best) today = $"today: #{best.Rank} of {page.Total}, best {Number(best.Score)}";
            else if (page.Total > 0) today = $"today: {page.Total} played, not you yet";
            Show();
        });
        client.LoadScores(DailyChallenge.Board(day.AddDays(-1)), ScorePeriod.AllTime, 1, page =>
        {
            if (ticket != shown || page == null || !page.Ok || page.PlayerBest is not { } best) return;
            yesterday = $"yesterday: {Number(best.Score)}, #{best.Rank} of {page.Total}";
            Show();
        });
    }

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    private void Show()
    {
        if (info != null) info.Text = yesterday.Length == 0 ? today : today + "  ·  " + yesterday;
    }

    public void Play()
    {
        DailyChallenge.Choose();
        if (home != null) home.PlayGame();
        else UIManager.ShowDialog<PlayDialog>(GameDefines.playDialogPath, new DialogInput(showCallback: RoundManager.Play));
    }
}
