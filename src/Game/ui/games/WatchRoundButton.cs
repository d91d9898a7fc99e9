namespace Skitter.UI;

/// <summary>
/// The small play mark beside a leaderboard line whose round a server played back and keeps:
/// pressing it watches that round in a window of its own (the game started again with --replay
/// and the round's address), read-only, while this game stays as it is.
/// </summary>
public sealed class WatchRoundButton : Component, IAwake, IUpdate
{
    public UIButton button;
    public ScoreRow row;
    /// <summary>The part that shows: hidden while the line has no round to watch.</summary>
    public Entity mark;

    private ScoreEntry shown;

    void IAwake.Awake()
    {
        if (button != null) button.Clicked += Watch;
        mark?.SetActive(false);
    }

    void IUpdate.Update()
    {
        var entry = row?.Entry;
        if (ReferenceEquals(entry, shown)) return;
        shown = entry;
        bool watchable = Address(entry) != null;
        mark?.SetActive(watchable);
        if (button != null) button.Interactable = watchable;
    }

    private static string Address(ScoreEntry entry) => entry == null ? null : GameCenterManager.Existing?.Client?.ReplayAddress(entry);

    public void Watch()
    {
        string address = Address(row?.Entry);
        if (address == null) return;
        SoundManager.PlayFx(SoundName.button);
        if (!GameWatch.Open(address)) Log.Warning("the round could not be opened for watching: " + address);
    }
}
