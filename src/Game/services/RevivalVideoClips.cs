/*
 * Builds one shared table of clips when the class is first used, each with a title, sprite paths,
 * three short lines of text, a length and two colours. Frames turns a sprite name and a count into
 * the paths, and Hex parses the colour strings. Frames only formats text and looks up no sprite,
 * so a misspelt name or too high a count passes unnoticed while the table is built.
 */
using Skitter.Platform;

namespace Skitter.Services;

/// <summary>The clips our video stand-in plays for a revival: a card about each enemy, and tips.</summary>
public static class RevivalVideoClips
{
    /// <summary>
    /// Numbers run from 0 to count - 1, so "crab_walk_side" with 4 gives Sprites/crab_walk_side_0
    /// to Sprites/crab_walk_side_3. A count of zero gives an empty array.
    /// </summary>
    private static string[] Frames(string name, int count)
    {
        var frames = new string[count];
        for (int i = 0; i < count; i++) frames[i] = $"Sprites/{name}_{i}";
        return frames;
    }

    private static Color Hex(string rgb) => Color.Hex(rgb);

    /// <summary>
    /// Readonly fixes the reference, not the elements: every reader shares this array, so a change
    /// to it is seen by all.
    /// </summary>
    public static readonly VideoClip[] All =
    {
        new()
        {
            Title = "CRABS",
            Frames = Frames("crab_walk_side", 4),
            Lines = new[] { "They walk straight at you.", "Two crabs that bump both break.", "Stand between them, then step aside." },
            Length = 8f, Background = Hex("#3b2a5c"), Accent = Hex("#b07cff"),
        },
        new()
        {
            Title = "RED ENEMIES",
            Frames = Frames("red_walk_side", 4),
            Lines = new[] { "They chase you, turning late.", "A sharp turn leaves them behind.", "Lead two into each other." },
            Length = 8f, Background = Hex("#5c2424"), Accent = Hex("#ff5a5a"),
        },
        new()
        {
            Title = "GHOSTS",
            Frames = Frames("ghost_float_down", 4),
            Lines = new[] { "They drift through everything.", "A ghost shoves you along.", "A shield keeps you steady." },
            Length = 7f, Background = Hex("#24405c"), Accent = Hex("#9fd4ff"),
        },
        new()
        {
            Title = "BOMBERS",
            Frames = Frames("bomber_walk_side", 4),
            Lines = new[] { "They wander and count down.", "The blast breaks all around it.", "Keep your distance, bring a crowd." },
            Length = 9f, Background = Hex("#1f2b45"), Accent = Hex("#ffc83d"),
        },
        new()
        {
            Title = "TIP: COMBOS",
            Frames = Frames("player_walk_side", 4),
            Lines = new[] { "Kills in quick succession", "fill the combo meter.", "A full meter multiplies your score." },
            Length = 7f, Background = Hex("#2f4a2a"), Accent = Hex("#8fe36b"),
        },
    };
}
