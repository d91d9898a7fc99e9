/*
 * Measures colour contrast straight from the shipped dialog templates and their pictures, without
 * starting the game. One test walks each template's tree, carrying down the nearest solid image,
 * and compares every label with its outline or that image. The other compares each focus mark's
 * two colours with the interface colours listed in the palette document. Both rest on Luminance
 * and Ratio, which ignore alpha.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Raylib_cs;
using Skitter.Platform;
using Xunit;
using PColor = Skitter.Platform.Drawing.Color;

namespace Skitter.Game.Tests.UI;

/// <summary>
/// Legibility of the shipped interface by the common accessibility ratios: every label reads at
/// 4.5:1 against what it is drawn on (its outline, or the panel under it as the game tints it),
/// and the focus mark stands out at 3:1 from every colour of the interface's palette.
/// </summary>
public sealed class InterfaceContrastTests
{
    private static readonly string Resources = ResourceStore.DefaultRoot();

    /// <summary>
    /// Relative luminance, 0 for black to 1 for white: each channel is turned from its stored sRGB
    /// value into linear light, then weighted by how bright the eye finds it.
    /// </summary>
    private static double Luminance(PColor c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>
    /// The order of the arguments does not matter. The 0.05 keeps black from dividing by zero:
    /// white on black gives 1.05 / 0.05 = 21, and equal colours give 1.
    /// </summary>
    private static double Ratio(PColor a, PColor b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static PColor Hex(JsonElement c, string field, string fallback) =>
        PColor.Hex(c.TryGetProperty(field, out var v) ? v.GetString() : fallback);

    /// <summary>The colour an image shows in its middle: its picture's middle pixel times its tint.</summary>
    private static PColor Backdrop(JsonElement image)
    {
        // A template without a tint falls back to white, which leaves the pixel's colour as it is.
        var tint = Hex(image, "Color", "#ffffff");
        string sprite = image.GetProperty("Sprite").GetProperty("image").GetString();
        // The picture is loaded into unmanaged memory, which the garbage collector does not free,
        // hence the finally below.
        var picture = Raylib.LoadImage(Path.Combine(Resources, sprite + ".png"));
        try
        {
            var p = Raylib.GetImageColor(picture, picture.Width / 2, picture.Height / 2);
            return new PColor(p.R / 255f * tint.R, p.G / 255f * tint.G, p.B / 255f * tint.B, 1f);
        }
        finally { Raylib.UnloadImage(picture); }
    }

    /// <summary>
    /// Gives one test case per template, so a failure names its dialog. The test adds the extension
    /// back.
    /// </summary>
    public static IEnumerable<object[]> Dialogs() =>
        Directory.GetFiles(Path.Combine(Resources, "Dialogs"), "*.json").Select(f => new object[] { Path.GetFileNameWithoutExtension(f) });

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Every_label_reads_at_four_and_a_half_to_one(string dialog)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources, "Dialogs", dialog + ".json")));
        // Faults are gathered and asserted once at the end, so one run reports every bad label in
        // the dialog.
        var faults = new List<string>();
        void Walk(JsonElement node, string path, JsonElement? under)
        {
            path += "/" + node.GetProperty("name").GetString();
            // Starts from the parent's image and is replaced by one on this node. A colour of nine
            // characters (#rrggbbaa) carries alpha, so that image is passed over and the one
            // beneath still counts.
            JsonElement? image = under;
            foreach (var c in node.GetProperty("components").EnumerateArray())
                if (c.GetProperty("type").GetString() == "UIImage" && !(c.TryGetProperty("Color", out var col) && col.GetString().Length == 9)) image = c;
            // A second pass, so a label finds its node's image whichever of the two components is
            // listed first.
            foreach (var c in node.GetProperty("components").EnumerateArray())
            {
                if (c.GetProperty("type").GetString() != "UILabel") continue;
                var ink = Hex(c, "Color", "#ffffff");
                bool outlined = c.TryGetProperty("OutlineWidth", out var w) && w.GetDouble() > 0;
                // An outline wins over any panel, since it is what touches the letters.
                var behind = outlined ? Hex(c, "OutlineColor", "#000000d9") : image is { } img ? Backdrop(img) : (PColor?)null;
                if (behind == null) { faults.Add($"{path}: no outline and no panel under it"); continue; }
                double r = Ratio(ink, behind.Value);
                if (r < 4.5) faults.Add($"{path}: {r:0.00}:1");
            }
            if (node.TryGetProperty("children", out var kids))
                foreach (var k in kids.EnumerateArray()) Walk(k, path, image);
        }
        Walk(doc.RootElement, "", null);
        Assert.Empty(faults);
    }

    [Fact]
    public void The_focus_mark_stands_out_from_every_colour_of_the_interface()
    {
        var palette = File.ReadAllText(Path.Combine(FindRepo(), "tools", "art", "PALETTE.md"));
        int at = palette.IndexOf("## Interface", StringComparison.Ordinal);
        Assert.True(at >= 0, "PALETTE.md has an Interface section");
        // The word boundary rejects longer values: the first six digits of an eight-digit colour
        // do not match.
        var colours = Regex.Matches(palette[at..], "#[0-9a-fA-F]{6}\\b").Select(m => PColor.Hex(m.Value)).ToList();
        // Guards against passing on an empty or misread palette.
        Assert.True(colours.Count > 10);
        int marks = 0;
        foreach (var dialog in Directory.GetFiles(Path.Combine(Resources, "Dialogs"), "*.json"))
        {
            var text = File.ReadAllText(dialog);
            // Matches only where the two fields stand next to each other in this order, with
            // lower-case digits.
            foreach (Match m in Regex.Matches(text, "\"FocusColor\": \"(#[0-9a-f]+)\",\\s*\"FocusOutline\": \"(#[0-9a-f]+)\""))
            {
                var light = PColor.Hex(m.Groups[1].Value);
                var dark = PColor.Hex(m.Groups[2].Value);
                marks++;
                // One of the two colours is enough. On a white background a white mark has 1:1,
                // but its black outline has 21:1.
                foreach (var c in colours)
                    Assert.True(Math.Max(Ratio(light, c), Ratio(dark, c)) >= 3, $"{Path.GetFileName(dialog)}: the focus mark fades into {c}");
            }
        }
        Assert.True(marks > 0, "no button sets its focus mark's colours");
    }

    /// <summary>
    /// Climbs from the test binaries until a folder holds Skitter.sln; past the root the parent is
    /// null, and this throws.
    /// </summary>
    private static string FindRepo()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Skitter.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository above the test run");
    }
}
