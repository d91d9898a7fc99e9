namespace Skitter.UI;

/// <summary>
/// The game-over summary's line about the round's check: a leaderboard server plays each round
/// back before it ranks it, and the line says "checking…" until its answer comes. Empty for a
/// service that ranks scores as they come (the local one).
/// </summary>
public sealed class RoundCheckLabel : Component, IOnEnable, IUpdate
{
    public UILabel label;

    private int seen = -1;

    void IOnEnable.OnEnable() => seen = -1;

    void IUpdate.Update()
    {
        var manager = GameCenterManager.Instance;
        if (manager == null || label == null || manager.CheckVersion == seen) return;
        seen = manager.CheckVersion;
        label.Text = Text(manager.LastCheck);
    }

    public static string Text(RoundCheck check) => check?.State switch
    {
        null => "",
        RoundCheckState.Kept => "sending to the board…",
        RoundCheckState.Checking => "checking…",
        RoundCheckState.Verified => "checked: on the board",
        _ => "not on the board: " + (check.Reason ?? "refused"),
    };
}
