using Skitter.Platform;

namespace Skitter.App;

/// <summary>
/// The small button on the game-over summary that keeps the run's replay in the data folder's
/// "replays" folder. Pressed once per summary: it then says the replay is kept. It looks and acts
/// the same in a replay of a run in which it was pressed (nothing is written then), so the
/// replay's later input lands on the same screen.
/// </summary>
public sealed class KeepReplayButton : Component, IAwake, IOnEnable
{
    public const string KeepText = "KEEP REPLAY";
    public const string KeptText = "REPLAY KEPT";

    public UIButton button;
    public UILabel caption;

    /// <summary>Where the last press wrote the replay; null before a press or when nothing was written.</summary>
    public string LastKept { get; private set; }

    void IAwake.Awake()
    {
        if (button != null) button.Clicked += Keep;
    }

    void IOnEnable.OnEnable()
    {
        if (caption != null) caption.Text = KeepText;
        if (button != null) button.Interactable = true;
    }

    public void Keep()
    {
        if (button != null && !button.Interactable) return;
        SoundManager.PlayFx(SoundName.button);
        LastKept = GameReplay.Active?.KeepInDataFolder(Scene.Settings?.Folder, RoundManager.Existing?.TempScore ?? 0);
        if (LastKept != null) Log.Info($"the replay was kept in {LastKept}");
        if (caption != null) caption.Text = KeptText;
        if (button != null) button.Interactable = false;
    }
}
