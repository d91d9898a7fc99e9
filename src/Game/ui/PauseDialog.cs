namespace Skitter;

/// <summary>The pause screen: "continue" hides it, and its hide callback resumes the round.</summary>
public sealed class PauseDialog : BaseTweenDialog
{
    public void Continue()
    {
        SoundManager.PlayFx(SoundName.button);
        OnHide();
    }
}
