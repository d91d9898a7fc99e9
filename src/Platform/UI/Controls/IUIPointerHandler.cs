using System.Numerics;

namespace Skitter.Platform.UI;

/// <summary>A touch as an interface element hears it: where it is now, and whether it is over the element that took it.</summary>
public readonly struct UIPointer
{
    public readonly Vector2 Position;
    public readonly bool Inside;
    public UIPointer(Vector2 position, bool inside) { Position = position; Inside = inside; }
}

/// <summary>
/// A component that answers touches (buttons, sliders, or a game's own widget). A touch that lands
/// on a graphic goes to the nearest handler on that graphic's entity or above it; the handler that
/// took the press hears the drag and the release, even outside itself.
/// </summary>
public interface IUIPointerHandler
{
    /// <summary>False while the handler ignores touches; a touch on it is still kept from the world.</summary>
    bool Interactable { get; }

    void OnPointerDown(in UIPointer pointer);
    void OnPointerDrag(in UIPointer pointer);

    /// <summary>The press ended: released (<see cref="UIPointer.Inside"/> when over the handler) or cancelled (inside false).</summary>
    void OnPointerUp(in UIPointer pointer);
}
