namespace Skitter.UI;

/// <summary>What a dialog is handed when it is shown: a payload, and callbacks for the end of its show and of its hide.</summary>
public sealed class DialogInput
{
    public object data;
    public Action showCallback;
    public Action hideCallback;

    public DialogInput(object data = null, Action showCallback = null, Action hideCallback = null)
    {
        this.data = data;
        this.showCallback = showCallback;
        this.hideCallback = hideCallback;
    }
}
