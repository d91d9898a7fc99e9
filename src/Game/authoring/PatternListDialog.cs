using System.Globalization;
using Skitter.Platform;

namespace Skitter.Authoring;

/// <summary>
/// The file's patterns, a page of cells at a time, each with its number and its 108×192 picture
/// (when one has been saved); a press on a cell loads that pattern into the editor.
/// </summary>
public sealed class PatternListDialog : BaseDialog
{
    public const string PATH = "Dialogs/PatternListDialog";

    public UILabel page;
    public List<Entity> cells = new();

    private readonly List<LevelData> patterns = new();
    private int first;
    private Func<int, Texture> pictureOf;
    private Action<int> pick;

    /// <summary>Fills the list; <paramref name="picture"/> gives a pattern's picture (or null), <paramref name="onPick"/> loads one.</summary>
    public void Fill(List<LevelData> list, Func<int, Texture> picture, Action<int> onPick)
    {
        patterns.Clear();
        patterns.AddRange(list);
        pictureOf = picture;
        pick = onPick;
        first = 0;
        ShowPage();
    }

    public int PageSize => Math.Max(1, cells.Count);

    public void Next() { if (first + PageSize < patterns.Count) { first += PageSize; ShowPage(); } }

    public void Previous() { if (first > 0) { first = Math.Max(0, first - PageSize); ShowPage(); } }

    public void Close() => OnHide();

    /// <summary>Draws the pictures the file's patterns do not have yet, then shows them.</summary>
    public void MakePictures()
    {
        makePictures?.Invoke();
        ShowPage();
    }

    private Action makePictures;

    /// <summary>What the pictures button does.</summary>
    public void OnMakePictures(Action make) => makePictures = make;

    public void Pick(int cell)
    {
        int i = first + cell;
        if (i < 0 || i >= patterns.Count) return;
        OnHide();
        pick?.Invoke(patterns[i].levelNumber);
    }

    private void ShowPage()
    {
        int pages = Math.Max(1, (patterns.Count + PageSize - 1) / PageSize);
        if (page != null)
            page.Text = patterns.Count == 0 ? "the file holds no patterns yet"
                : $"page {first / PageSize + 1} of {pages}, {patterns.Count} patterns: pick one to load";
        for (int c = 0; c < cells.Count; c++)
        {
            var cell = cells[c];
            if (cell == null) continue;
            int i = first + c;
            cell.SetActive(i < patterns.Count);
            if (i >= patterns.Count) continue;
            var p = patterns[i];
            var picture = pictureOf?.Invoke(p.levelNumber);
            if (cell.FindChild("Number")?.GetComponent<UILabel>() is { } number) number.Text = p.levelNumber.ToString(CultureInfo.InvariantCulture);
            if (cell.FindChild("Picture") is { } image)
            {
                image.SetActive(picture != null);
                if (picture != null && image.GetComponent<UIImage>() is { } img) img.Sprite = picture;
            }
            cell.FindChild("NoPicture")?.SetActive(picture == null);
        }
    }
}
