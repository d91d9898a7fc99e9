using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// Every screen besides the arena is a dialog: loaded once from its template, kept, shown and
/// hidden by the callers that mean to. Shown, it takes every touch on its area and sits above the
/// other dialogs; hidden, it lets go of touches at once and deactivates when its hide has finished.
/// </summary>
public abstract class BaseDialog : Component, IAwake
{
    public DialogState state = DialogState.Hide;
    public DialogInput input;

    protected UIGroup alphaGroup;

    void IAwake.Awake() => Awake();

    protected virtual void Awake() => alphaGroup = Entity.GetOrAddComponent<UIGroup>();

    public UIGroup AlphaGroup => alphaGroup;

    /// <summary>The frame of the last show: the key press that opened a screen is not also its back key.</summary>
    public int ShownFrame { get; private set; } = -1;

    /// <summary>
    /// Escape (gamepad B) while this is the top-most screen: the way back, where the screen has one
    /// (closing it, its "no" answer, or the screen it leads back to). None by default.
    /// </summary>
    public virtual void Back() { }

    public virtual void OnShow(DialogInput input)
    {
        this.input = input ?? new DialogInput();
        state = DialogState.Show;
        ShownFrame = Time.FrameCount;
        Scene.UI.HoldPresses(UIManager.ScreenChangeHold);
        Trace.Write("dialog", GetType().Name, "show");
        alphaGroup.BlocksTouches = true;
        alphaGroup.Interactable = true;
        Entity.SetAsLastSibling();
        FinishShow();
    }

    /// <summary>Hides the dialog. Hiding one already hidden (or hiding) does nothing: its hide callback runs once.</summary>
    public virtual void OnHide()
    {
        if (state == DialogState.Hide) return;
        state = DialogState.Hide;
        Trace.Write("dialog", GetType().Name, "hide");
        alphaGroup.BlocksTouches = false;
        alphaGroup.Interactable = false;
        Scene.UI.HoldPresses(UIManager.ScreenChangeHold);
        FinishHide();
    }

    protected virtual void FinishShow() => CompleteShow(input);

    protected virtual void FinishHide() => CompleteHide(input);

    /// <summary>The end of a show: the callback of the input that show was given, then ready.</summary>
    protected void CompleteShow(DialogInput of)
    {
        of?.showCallback?.Invoke();
        if (state == DialogState.Show) state = DialogState.Ready;
    }

    /// <summary>The end of a hide: the callback of the input the hidden show was given, then the entity goes.</summary>
    protected void CompleteHide(DialogInput of)
    {
        of?.hideCallback?.Invoke();
        if (state == DialogState.Hide) Entity.SetActive(false);
    }
}
