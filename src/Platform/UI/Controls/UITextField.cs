namespace Skitter.Platform.UI;

/// <summary>
/// A one-line field the keyboard writes into. A press on it (or Enter on it, when a button beside
/// it on its entity gives it the keyboard focus) starts editing with the whole text taken and shown
/// selected, so the first character typed (or Backspace) replaces it; after that the characters typed
/// that <see cref="Allowed"/> lets through go on the end and Backspace takes the last one off; Enter
/// or Tab (or a press anywhere else) ends editing and Escape ends it with the old text back. While
/// editing, the field has the frame's keys (<see cref="UISystem.TakeKeys"/>): they never move the
/// focus, press a button or go back. <see cref="Committed"/> is raised when editing ends with a changed
/// text. The text shows in <see cref="Label"/>, with a caret while editing. Runs on real time, so it
/// works while the game is frozen.
/// </summary>
public sealed class UITextField : Component, IUIPointerHandler, IAwake, IUpdate, IOnDisable
{
    /// <summary>Where the text shows; the first label on this entity or below it when not set.</summary>
    public UILabel Label;

    /// <summary>The graphic tinted with <see cref="EditingColor"/> while editing; the first graphic on this entity when not set.</summary>
    public UIGraphic Target;

    public Color EditingColor = new(1f, 0.95f, 0.7f, 1f);

    /// <summary>The mark behind the text while the whole of it is taken (the next key replaces it); sized to the text.</summary>
    public UIImage Selection;

    /// <summary>The characters that may be typed; null or empty lets every printable character through.</summary>
    public string Allowed;

    public int MaxLength = 16;

    public bool Interactable { get; set; } = true;

    /// <summary>Raised with the new text when editing ends with a change.</summary>
    public event Action<string> Committed;

    /// <summary>Raised with the text after each change while editing.</summary>
    public event Action<string> Changed;

    /// <summary>A character may be typed only when this says yes (the fonts can draw it); none lets all through.</summary>
    public Func<int, bool> CanType;

    /// <summary>Raised with a typed character that <see cref="CanType"/> refused.</summary>
    public event Action<string> Refused;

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
        if (Entity.GetComponent<UIButton>() is { } key) key.Clicked += BeginEditing;
        Selection?.Entity.SetActive(false);
    }

    void IOnDisable.OnDisable() { if (IsEditing) End(true); }

    /// <summary>Starts editing, as a press on the field does.</summary>
    public void BeginEditing()
    {
        if (IsEditing || !Interactable) return;
        IsEditing = true;
        wholeTaken = true;
        before = text;
        Scene.UI.Typing = this;
        // The key that began editing is not also the field's first key.
        Scene.UI.TakeKeys();
        startedFrame = Scene.Time.FrameCount;
        if (Target != null) { restColor = Target.Color; Target.Color = EditingColor; }
        Show();
    }

    /// <summary>Stops editing; <paramref name="keep"/> false puts the text from before editing back.</summary>
    public void End(bool keep)
    {
        if (!IsEditing) return;
        IsEditing = false;
        if (Scene != null && Scene.UI.Typing == this) Scene.UI.Typing = null;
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
        Scene.UI.TakeKeys();
        if (startedFrame == Scene.Time.FrameCount) return;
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
        var typed = input.TypedText;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            int codepoint = c;
            bool pair = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]);
            if (pair) codepoint = char.ConvertToUtf32(c, typed[++i]);
            else if (char.IsSurrogate(c)) continue;   // half a character
            if (!string.IsNullOrEmpty(Allowed) && (pair || Allowed.IndexOf(c) < 0)) continue;
            if (CanType != null && !CanType(codepoint)) { Refused?.Invoke(char.ConvertFromUtf32(codepoint)); continue; }
            if (wholeTaken) { text = ""; wholeTaken = false; }
            if (text.Length + (pair ? 2 : 1) > MaxLength) continue;
            text += pair ? char.ConvertFromUtf32(codepoint) : c.ToString();
            changed = true;
        }
        if (changed) { Show(); Changed?.Invoke(text); }
        else if (Label != null) ShowCaret();
    }

    private bool caretShown;
    private int startedFrame = -1;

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
        // While the whole text is taken its selection mark shows instead of the caret.
        caretShown = IsEditing && !wholeTaken && Scene != null && ((int)(Scene.Time.RealTime * 2f) & 1) == 0;
        Label.Text = caretShown ? text + "|" : text;
        ShowSelection();
    }

    private void ShowSelection()
    {
        if (Selection == null) return;
        bool on = IsEditing && wholeTaken && text.Length > 0;
        Selection.Entity.SetActive(on);
        if (!on || Label == null) return;
        // The mark covers the text without its caret, centred as the label centres it.
        string shown = Label.Text;
        Label.Text = text;
        var size = Label.PreferredSize;
        Label.Text = shown;
        var rect = Selection.Entity.GetComponent<UIRect>();
        if (rect != null) rect.SizeDelta = new System.Numerics.Vector2(size.X + 16f, Math.Max(size.Y, 8f));
    }
}
