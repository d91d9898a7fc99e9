using System.Globalization;
using System.Numerics;
using Skitter.Platform;

namespace Skitter.Authoring;

/// <summary>
/// The editor's interface around the arena: the pattern's number and time, the palette of kinds,
/// the buttons, the last report, the frame of the game's view and the ring round the selected
/// enemy. It shows what the <see cref="AuthoringTool"/> holds and hands every press to it.
/// </summary>
public sealed class AuthoringDialog : BaseDialog
{
    public const string PATH = "Dialogs/AuthoringDialog";
    private const float FrameWidth = 6f;

    public UITextField numberField;
    public UITextField timeField;
    public UILabel status;
    public UILabel count;
    public UILabel bot;
    public List<Entity> marks = new();
    public List<UIRect> frameSides = new();
    public UIRect selection;
    public List<UIRect> playBarParts = new();
    /// <summary>The column of key hints at the right edge, over the sand just outside the frame.</summary>
    public UILabel hints;

    /// <summary>How much of the hints shows while an enemy is placed under them: enough to find them, not enough to hide it.</summary>
    public const float HintsOverEnemy = 0.15f;

    /// <summary>True when the screen point is under the hints column (with the reach of an enemy's picture round it).</summary>
    public bool UnderHints(Vector2 screenPoint, float reach) =>
        hints != null && hints.Rect.IsLaidOut && hints.Rect.ScreenBounds is var r
        && screenPoint.X > r.X - reach && screenPoint.X < r.XMax + reach && screenPoint.Y > r.Y - reach && screenPoint.Y < r.YMax + reach;

    /// <summary>Fades the hints back while an enemy stands under them, so it can be seen and picked.</summary>
    public void ShowHints(bool enemyUnder)
    {
        if (hints == null) return;
        float a = enemyUnder ? HintsOverEnemy : 1f;
        if (hints.Color.A != a) { var c = hints.Color; c.A = a; hints.Color = c; }
    }

    private AuthoringTool tool;

    private AuthoringTool Tool => Component.Alive(tool) ? tool : tool = Scene.FindComponent<AuthoringTool>();

    /// <summary>True while the number or the time is being typed: the tool's keys wait.</summary>
    public bool IsTyping => (numberField != null && numberField.IsEditing) || (timeField != null && timeField.IsEditing);

    protected override void Awake()
    {
        base.Awake();
        if (numberField != null) numberField.Committed += text => Tool?.SetNumberText(text);
        if (timeField != null) timeField.Committed += text => Tool?.SetTimeText(text);
    }

    public void SaveNew() => Tool?.SaveNew();
    public void Overwrite() => Tool?.Overwrite();
    public void Load() => Tool?.Load();
    public void Clear() => Tool?.Clear();
    public void Play() => Tool?.Play();
    public void OpenList() => Tool?.OpenList();
    public void PickKind(int kind) => Tool?.PickKind((EnemyID)kind);
    public void NumberDown() => Tool?.StepNumber(-1);
    public void NumberUp() => Tool?.StepNumber(1);

    /// <summary>Shows the tool's number, time, kind and bot switch (the fields only while not being typed in).</summary>
    public void ShowState(int number, float time, EnemyID kind, bool botSteers)
    {
        if (numberField != null && !numberField.IsEditing) numberField.Text = number.ToString(CultureInfo.InvariantCulture);
        if (timeField != null && !timeField.IsEditing) timeField.Text = time.ToString("R", CultureInfo.InvariantCulture);
        for (int i = 0; i < marks.Count; i++) marks[i]?.SetActive(i == (int)kind);
        if (bot != null) bot.Text = botSteers ? "bot: on (B)" : "bot: off (B)";
    }

    public void ShowCount(int patterns, bool fileExists) =>
        count.Text = !fileExists ? "no patterns file yet" : patterns == 1 ? "1 pattern in the file" : patterns.ToString(CultureInfo.InvariantCulture) + " patterns in the file";

    private int shownAtFrame = -1;
    private LogLevel shownLevel;

    /// <summary>
    /// Shows a report. Of the reports of one command (one frame) the first of the most serious stays up: a
    /// warning that a number is already taken is not hidden by the "saved" that follows it.
    /// </summary>
    public void ShowNote(AuthoringNote note)
    {
        if (status == null) return;
        int frame = Scene.Time.FrameCount;
        if (frame == shownAtFrame && note.Level <= shownLevel) return;
        shownAtFrame = frame;
        shownLevel = note.Level;
        status.Text = note.ToString();
        status.Color = note.Level switch
        {
            LogLevel.Error => new Color(1f, 0.45f, 0.4f, 1f),
            LogLevel.Warning => new Color(1f, 0.8f, 0.3f, 1f),
            _ => Color.White,
        };
    }

    /// <summary>Lays the frame along the edges of the screen rectangle the game's view covers.</summary>
    public void ShowFrame(Rect screen)
    {
        if (frameSides.Count < 4) return;
        Side(frameSides[0], new Rect(screen.X - FrameWidth, screen.YMax, screen.Width + 2 * FrameWidth, FrameWidth));
        Side(frameSides[1], new Rect(screen.X - FrameWidth, screen.Y - FrameWidth, screen.Width + 2 * FrameWidth, FrameWidth));
        Side(frameSides[2], new Rect(screen.X - FrameWidth, screen.Y, FrameWidth, screen.Height));
        Side(frameSides[3], new Rect(screen.XMax, screen.Y, FrameWidth, screen.Height));
    }

    /// <summary>Shades the screen rectangles the play bar covers in a round (unused shades are hidden).</summary>
    public void ShowPlayBar(IReadOnlyList<Rect> screen)
    {
        for (int i = 0; i < playBarParts.Count; i++)
        {
            var part = playBarParts[i];
            if (part == null) continue;
            part.Entity.SetActive(i < screen.Count);
            if (i < screen.Count) Side(part, screen[i]);
        }
    }

    private static void Side(UIRect side, Rect at)
    {
        if (side == null) return;
        side.AnchoredPosition = at.Position;
        side.SizeDelta = at.Size;
    }

    /// <summary>Puts the ring round the selected enemy at this screen point, or hides it.</summary>
    public void ShowSelection(Vector2? screenPoint)
    {
        if (selection == null) return;
        selection.Entity.SetActive(screenPoint.HasValue);
        if (screenPoint is Vector2 p) selection.AnchoredPosition = p;
    }
}
