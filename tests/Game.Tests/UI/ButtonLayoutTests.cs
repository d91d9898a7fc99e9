/*
 * Loads each dialog template in the shipped Dialogs folder into a game fixture and checks the
 * boxes its buttons' parts take up on screen. Dialogs() makes one test case per template file. The
 * test instantiates the template under the popup root, lets the layout run, gathers the buttons
 * with Collect, and then compares every label below a button with every image below it through
 * Overlap.
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.UI;

/// <summary>Every button of every shipped dialog, laid out as the game lays it out: no picture on it covers its caption.</summary>
public sealed class ButtonLayoutTests
{
    public static IEnumerable<object[]> Dialogs() =>
        Directory.GetFiles(Path.Combine(ResourceStore.DefaultRoot(), "Dialogs"), "*.json")
            .Select(f => new object[] { "Dialogs/" + Path.GetFileNameWithoutExtension(f) });

    /// <summary>
    /// Skips inactive children together with all below them. With self false the starting entity's
    /// own components are left out, so a button's own background picture does not count as covering
    /// its caption.
    /// </summary>
    private static void Collect<T>(Entity e, List<T> into, bool self) where T : class
    {
        if (self) foreach (var c in e.Components) if (c is T t) into.Add(t);
        for (int i = 0; i < e.ChildCount; i++) if (e.GetChild(i).ActiveSelf) Collect(e.GetChild(i), into, true);
    }

    /// <summary>
    /// Both axes must overlap by more than half a unit. Spans 0 to 10 and 9.6 to 20 share only 0.4,
    /// so boxes that merely touch or differ by rounding pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void No_icon_overlaps_its_buttons_caption(string path)
    {
        using var g = new GameFixture(autostart: false, waves: false);
        var dialog = g.Scene.Instantiate(g.Template(path), System.Numerics.Vector2.Zero, 0f, g.Scene.UI.PopupRoot);
        g.Frames(2);
        var buttons = new List<UIButton>();
        Collect(dialog, buttons, true);
        var faults = new List<string>();
        foreach (var b in buttons)
        {
            var images = new List<UIImage>();
            var labels = new List<UILabel>();
            Collect(b.Entity, images, false);
            Collect(b.Entity, labels, false);
            foreach (var label in labels)
            {
                // The comparison below uses the label's box, not its drawn letters, so it proves
                // something only if the text stays inside that box.
                Assert.True(label.ShrinkToFit, $"{b.Entity.Name}: a caption that does not shrink to fit can leave its box");
                var text = label.GetComponent<UIRect>().ScreenBounds;
                foreach (var image in images)
                    if (Overlap(text, image.GetComponent<UIRect>().ScreenBounds))
                        faults.Add($"{path}/{b.Entity.Name}: {image.Entity.Name} covers \"{label.Text}\"");
            }
        }
        // Faults are collected first and asserted here, so one failure names every covered caption
        // of the dialog.
        Assert.Empty(faults);
    }
}
