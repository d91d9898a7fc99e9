namespace Skitter.Platform.UI;

/// <summary>
/// A one-line field the keyboard writes into. A press on it starts editing with the whole text
/// taken, so the first character typed (or Backspace) replaces it; after that the characters typed
/// that <see cref="Allowed"/> lets through go on the end and Backspace takes the last one off; Enter or Tab (or a press anywhere else) ends editing and Escape ends it with the old text
/// back. <see cref="Committed"/> is raised when editing ends with a changed text. The text shows in
/// <see cref="Label"/>, with a caret while editing. Runs on real time, so it works while the game is frozen.
/// </summary>
public sealed class UITextField : Component, IUIPointerHandler, IAwake, IUpdate, IOnDisable
{
    /// <summary>Where the text shows; the first label on this entity or below it when not set.</summary>
    public UILabel Label;

    /// <summary>The graphic tinted with <see cref="EditingColor"/> while editing; the first graphic on this entity when not set.</summary>
    public UIGraphic Target;

    public Color EditingColor = new(1f, 0.95f, 0.7f, 1f);

    /// <summary>The characters that may be typed; null or empty lets every printable character through.</summary>
    public string Allowed;

    public int MaxLength = 16;

    public bool Interactable { get; set; } = true;

    /// <summary>Raised with the new text when editing ends with a change.</summary>
    public event Action<string> Committed;

    public bool IsEditing { get; private set; }

    private string text = "";
    private string before;
    private bool wholeTaken;
    private bool pressedHere;
    private Color restColor;

    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            if (text.Length > MaxLength) text = text[..MaxLength];
            Show();
        }
    }

    void IAwake.Awake()
    {
        // Children wake after their parent: the label is looked for again when it is first needed.
        Label ??= Entity.GetComponentInChildren<UILabel>(includeInactive: true);
        Target ??= Entity.GetComponent<UIGraphic>();
        if (Target != null) restColor = Target.Color;
        if (Label != null && text.Length == 0) text = Label.Text ?? "";
    }

    void IOnDisable.OnDisable() { if (IsEditing) End(true); }

    /// <summary>Starts editing, as a press on the field does.</summary>
    public void BeginEditing()
    {
        if (IsEditing || !Interactable) return;
        IsEditing = true;
        wholeTaken = true;
        before = text;
        if (Target != null) { restColor = Target.Color; Target.Color = EditingColor; }
        Show();
    }

    /// <summary>Stops editing; <paramref name="keep"/> false puts the text from before editing back.</summary>
    public void End(bool keep)
    {
        if (!IsEditing) return;
        IsEditing = false;
        if (!keep) text = before;
        if (Target != null) Target.Color = restColor;
        Show();
        if (keep && text != before) Committed?.Invoke(text);
    }

    void IUIPointerHandler.OnPointerDown(in UIPointer pointer) => pressedHere = true;

    void IUIPointerHandler.OnPointerDrag(in UIPointer pointer) { }

    void IUIPointerHandler.OnPointerUp(in UIPointer pointer)
    {
        if (pressedHere && pointer.Inside) BeginEditing();
        pressedHere = false;
    }

    void IUpdate.Update()
    {
        if (!IsEditing) return;
        var input = Scene.Input;
        if (input.PointerPressed && Scene.UI.Pressed != this && !pressedHere) { End(true); return; }
        if (input.IsPressed(Key.Escape)) { End(false); return; }
        if (input.IsPressed(Key.Enter) || input.IsPressed(Key.Tab)) { End(true); return; }
        bool changed = false;
        if (input.IsPressed(Key.Backspace) && text.Length > 0)
        {
            text = wholeTaken ? "" : text[..^1];
            wholeTaken = false;
            changed = true;
        }
        foreach (char c in input.TypedText)
        {
            if (!string.IsNullOrEmpty(Allowed) && Allowed.IndexOf(c) < 0) continue;
            if (wholeTaken) { text = ""; wholeTaken = false; }
            if (text.Length >= MaxLength) continue;
            text += c;
            changed = true;
        }
        if (changed) Show();
        else if (Label != null) ShowCaret();
    }

    private bool caretShown;

    // The caret blinks twice a second; the label is written only when it changes.
    private void ShowCaret()
    {
        bool on = ((int)(Scene.Time.RealTime * 2f) & 1) == 0;
        if (on != caretShown) Show();
    }

    private void Show()
    {
        Label ??= Entity?.GetComponentInChildren<UILabel>(includeInactive: true);
        if (Label == null) return;
        caretShown = IsEditing && Scene != null && ((int)(Scene.Time.RealTime * 2f) & 1) == 0;
        Label.Text = caretShown ? text + "|" : text;
    }
}
