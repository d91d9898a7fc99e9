using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// A dialog that fades in and out, on real time so it runs while the game is frozen. Showing or
/// hiding again cancels the fade under way without running its end: a pause, a resume and a pause
/// within one fade-out can never leave a stale hide callback to resume a paused game.
/// </summary>
public abstract class BaseTweenDialog : BaseDialog
{
    public float showTime = 0.5f;
    public float endTime = 0.2f;

    private Tween fade;

    protected override void FinishShow()
    {
        fade?.Kill();
        var of = input;
        alphaGroup.Alpha = 0f;
        fade = alphaGroup.TweenAlpha(1f, showTime).SetUnscaled().OnComplete(() => { fade = null; CompleteShow(of); });
    }

    protected override void FinishHide()
    {
        fade?.Kill();
        var of = input;
        fade = alphaGroup.TweenAlpha(0f, endTime).SetUnscaled().OnComplete(() => { fade = null; CompleteHide(of); });
    }
}
