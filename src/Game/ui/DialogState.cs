namespace Skitter.UI;

/// <summary>Where a dialog is: showing (fade-in running), ready, or hidden (or hiding).</summary>
public enum DialogState
{
    Show = 0,
    Ready = 1,
    Hide = 2,
}
