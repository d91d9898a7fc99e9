using Skitter.Platform;
using Xunit;

namespace Skitter.Platform.Tests.GameServices;

/// <summary>The name rule the game and the server share, code point by code point, astral ones included.</summary>
public sealed class PlayerNameRuleTests
{
    [Theory]
    [InlineData("Ann")]
    [InlineData("  Zoë  ")]
    [InlineData("Nguyễn")]                         // precomposed
    [InlineData("Nguye\u0302\u0303n")]             // the same with two stacked marks
    [InlineData("क्षत्रिय")]                        // Devanagari clusters with signs
    [InlineData("山田 太郎")]
    [InlineData("𝒜lex")]                          // an astral letter
    [InlineData("R2D2")]
    [InlineData("ann \U0001F600")]                 // an emoji beside letters
    public void Names_people_use_pass(string name) => Assert.Equal(name.Trim(), PlayerNameRule.Clean(name));

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("a\u0000b")]
    [InlineData("line\nbreak")]
    [InlineData("\u202Eevil")]                     // a direction override
    [InlineData("Ann\U000E0041\U000E0042")]        // tag characters: hidden text after the name
    [InlineData("\U000E0020\U000E0041")]           // a name of tags only
    [InlineData("Ann\U000F0001")]                  // plane-15 private use
    [InlineData("Ann\U00100001")]                  // plane-16 private use
    [InlineData("Ann\U0001FFFE")]                  // a non-character
    [InlineData("Ann\uFDD0")]
    [InlineData("Ann\U0002FFFF")]                  // unassigned / non-character at a plane's end
    [InlineData("Ann\U000E0000")]                  // unassigned in plane 14
    [InlineData("Ann\U0001BCA0")]                  // an astral format control
    [InlineData("\u3164")]                         // Hangul filler
    [InlineData("\u115F\u1160")]
    [InlineData("\uFFA0")]
    [InlineData("\u2800\u2800")]                   // blank Braille
    [InlineData("Ann\u3164")]
    [InlineData("\u0301")]                         // a lone combining mark
    [InlineData("\u0301Ann")]
    [InlineData("Ann \u0301")]                     // a mark on a space
    [InlineData("---")]                            // nothing to read
    [InlineData("\U0001F600")]                     // a picture only
    [InlineData("abcdefghijklmnopqrstu")]          // 21 characters
    public void Names_that_hide_break_or_draw_nothing_are_refused(string name) => Assert.Null(PlayerNameRule.Clean(name));

    [Fact]
    public void Half_a_surrogate_pair_is_broken_text()
    {
        // Built here: a test case's text would pass through serialisation that mends it.
        Assert.Null(PlayerNameRule.Clean("a" + (char)0xD800 + "b"));
        Assert.Null(PlayerNameRule.Clean("ab" + (char)0xDC00));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(39, false)]
    public void A_letter_carries_a_few_marks_not_a_tower(int marks, bool passes)
    {
        string name = "Z" + string.Concat(Enumerable.Repeat("\u0336", marks)) + "ed";
        if (name.Length > PlayerNameRule.MaxLength * 2) name = "Z" + string.Concat(Enumerable.Repeat("\u0336", marks));
        Assert.Equal(passes, PlayerNameRule.Clean(name) != null);
    }

    [Theory]
    [InlineData("ann\u202E", "ann")]
    [InlineData("\u3164\u3164", "Player")]
    [InlineData("Mx\U000E0041\U000E0042", "Mx")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    public void Any_text_gives_a_usable_name(string text, string expected) => Assert.Equal(expected, PlayerNameRule.FromAnything(text));
}
