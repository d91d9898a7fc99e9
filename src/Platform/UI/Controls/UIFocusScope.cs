namespace Skitter.Platform.UI;

/// <summary>
/// Marks a panel (a dialog) whose buttons the keyboard moves between. Only the top-most open scope
/// is navigated: Tab and the arrow keys move the focus among its buttons, Enter and Space press the
/// focused one. A scope that is fading out (its group no longer takes touches) is not open.
/// </summary>
public sealed class UIFocusScope : Component
{
    /// <summary>Focused as soon as the scope becomes the top-most one; none waits for a key.</summary>
    public UIButton First;

    /// <summary>The button that had the focus when another scope opened over this one; it gets it back when that one closes.</summary>
    internal UIButton Remembered;
}
