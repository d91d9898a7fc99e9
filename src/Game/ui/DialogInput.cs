namespace Skitter;

/// <summary>What a dialog is handed when it is shown: a payload and callbacks for the end of its show and hide.</summary>
public sealed class DialogInput
{
    public object data;
    public Action showCallback;
    public Action hideCallback;
}
