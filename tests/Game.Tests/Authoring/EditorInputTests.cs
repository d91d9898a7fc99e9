/*
 * Runs the authoring tool headless in an AuthoringFixture and checks the scene, the dialog's
 * status and the saved patterns file. Two tests send input through Step, which turns a Hand's
 * pointer, wheel and keys into frames; the others call the tool, the dialogs or the close handler
 * directly, and run frames where a change has to be noticed first. Each test makes and disposes
 * its own fixture with its own temp folder, so no pattern or placed enemy carries over.
 */
using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Authoring;

/// <summary>The editor driven as a designer drives it: the mouse, the wheel and the keys, frame by frame.</summary>
public sealed class EditorInputTests
{
    /// <summary>
    /// Pointer place and button last from step to step until a test changes them, which is how a
    /// drag is made; wheel and keys are used up by one Step.
    /// </summary>
    private sealed class Hand
    {
        public Vector2 At;
        public bool Down;
        public float Wheel;
        public readonly List<Key> Keys = new();
    }

    /// <summary>
    /// Runs one frame with the hand's input and one with no script. The script reads the hand while
    /// its frame runs, so keys and wheel may only be cleared after Frames(1).
    /// </summary>
    private static void Step(AuthoringFixture f, Hand hand)
    {
        f.Input = (_, input) =>
        {
            // The script only ever sets keys down, so this release is what ends the keys of an
            // earlier step.
            input.ReleaseAllKeys();
            foreach (var k in hand.Keys) input.SetKey(k, true);
            input.SetPointer(hand.At, hand.Down);
            input.AddWheel(hand.Wheel);
        };
        f.Frames(1);
        hand.Keys.Clear();
        hand.Wheel = 0f;
        f.Input = null;
        f.Frames(1);
    }

    [Fact]
    public void Click_places_drag_moves_wheel_turns_delete_removes_and_S_saves()
    {
        using var f = new AuthoringFixture("{\"levelNumber\":1,\"time\":0,\"enemies\":[]}");
        var camera = f.Scene.MainCamera;
        // Tests think in world units and the pointer in screen ones; going through the camera lets
        // the saved positions be compared with the same numbers.
        Vector2 Screen(float x, float y) => camera.WorldToScreenPoint(new Vector2(x, y));
        var hand = new Hand();

        hand.Keys.Add(Key.D2);                       // red enemies
        Step(f, hand);
        hand.At = Screen(-2f, 3f); hand.Down = true;  // click: one placed, and held
        Step(f, hand);
        hand.At = Screen(1f, -2f);                    // dragged
        Step(f, hand);
        hand.Down = false;
        Step(f, hand);
        // The button is already up, yet the wheel still turns the red enemy: the saved rotation of
        // 30 degrees, 15 a notch, is checked on it below.
        hand.Wheel = 2f;                              // two notches: 30 degrees
        Step(f, hand);
        hand.Keys.Add(Key.D1);
        Step(f, hand);
        hand.At = Screen(3f, 5f); hand.Down = true;   // a crab elsewhere
        Step(f, hand);
        hand.Down = false;
        Step(f, hand);
        hand.At = Screen(-3f, -5f); hand.Down = true; // and one more, removed again
        Step(f, hand);
        hand.Down = false;
        Step(f, hand);
        // Delete takes the enemy placed last, so the file must hold just the red one and the crab
        // at (3, 5).
        hand.Keys.Add(Key.Delete);
        Step(f, hand);
        hand.Keys.Add(Key.S);
        Step(f, hand);

        // The file began with pattern 1 alone, so S has to append a second one and number it 2.
        var saved = LevelPatternReader.ReadAll(File.ReadAllText(f.PatternsFile), "saved");
        Assert.Equal(2, saved.Count);
        var p = saved[1];
        Assert.Equal(2, p.levelNumber);
        Assert.Equal(new[] { EnemyID.Red, EnemyID.Crab }, p.enemies.Select(e => e.id));
        Assert.Equal(1f, p.enemies[0].position.X, 2);
        Assert.Equal(-2f, p.enemies[0].position.Y, 2);
        Assert.Equal(30f, Spawner.RotationOf(p.enemies[0].rotation), 2);
        Assert.Equal(3f, p.enemies[1].position.X, 2);
        Assert.Equal(5f, p.enemies[1].position.Y, 2);
    }

    [Fact]
    public void A_click_on_the_interface_places_nothing_and_keys_wait_while_a_field_is_typed_in()
    {
        using var f = new AuthoringFixture();
        var hand = new Hand { At = new Vector2(540, 278) };   // the bottom bar, above its buttons
        hand.Down = true;
        Step(f, hand);
        hand.Down = false;
        Step(f, hand);
        Assert.Empty(f.Manager.PlacedEnemies(new List<EnemyAI>()));
        Assert.False(f.Tool.IsPlaying);

        // The field must be in editing before the frame that carries the C key. Place calls the
        // tool directly, so the crab gets in regardless, and it must still stand there after the
        // key.
        f.Tool.Dialog.numberField.BeginEditing();
        hand.Keys.Add(Key.C);
        f.Place(EnemyID.Crab, 0f, 0f);
        Step(f, hand);
        Assert.True(f.Tool.Dialog.IsTyping);
        Assert.Single(f.Manager.PlacedEnemies(new List<EnemyAI>()));
    }

    [Fact]
    public void Saving_an_enemy_whose_warning_the_play_bar_would_hide_warns_and_still_saves()
    {
        using var f = new AuthoringFixture();
        f.Place(EnemyID.Crab, 0f, 5.9f);
        f.Place(EnemyID.Red, 0f, -3f);
        f.Tool.SaveNew();
        Assert.Contains("crab at (0, 5.9) starts under the play bar (score)", f.Tool.Dialog.status.Text);
        Assert.DoesNotContain("red", f.Tool.Dialog.status.Text);
        Assert.Single(LevelPatternReader.ReadAll(File.ReadAllText(f.PatternsFile), "saved"));
    }

    [Fact]
    public void The_list_shows_the_files_patterns_and_a_pick_loads_one()
    {
        // Pattern n has time 2n and enemy id n % 4. A page shows 24 cells, so page 2 holds
        // patterns 25 to 30 and its cell 1 is pattern 26: time 52, id 26 % 4 = 2, the ghost.
        var patterns = Enumerable.Range(1, 30).Select(n => $"{{\"levelNumber\":{n},\"time\":{n * 2},\"enemies\":[{{\"id\":{n % 4},\"position\":{{\"x\":1,\"y\":1,\"z\":0}}}}]}}");
        using var f = new AuthoringFixture(string.Join(";\n", patterns));
        f.Tool.OpenList();
        var list = (PatternListDialog)UIManager.Find(PatternListDialog.PATH);
        Assert.Equal(24, list.cells.Count(c => c.ActiveSelf));
        Assert.Contains("page 1 of 2, 30 patterns", list.page.Text);
        Assert.True(list.cells[0].FindChild("NoPicture").ActiveSelf);   // headless: no pictures drawn yet
        list.Next();
        Assert.Equal(6, list.cells.Count(c => c.ActiveSelf));
        Assert.Equal("26", list.cells[1].FindChild("Number").GetComponent<UILabel>().Text);
        list.Pick(1);
        Assert.NotEqual(DialogState.Ready, list.state);
        Assert.Equal((26, 52f), (f.Tool.Number, f.Tool.PatternTime));
        var loaded = Assert.Single(f.Manager.PlacedEnemies(new List<EnemyAI>()));
        Assert.Equal(EnemyID.Ghost, loaded.id);
    }

    /// <summary>
    /// The time is stored as a float, exact for whole numbers up to 16777216 (2 to the 24th).
    /// 1.000000001 would turn into 1, so it is refused and the old time stays.
    /// </summary>
    [Theory]
    [InlineData("12.5", true)]
    [InlineData("12.50", true)]
    [InlineData("0.1", true)]
    [InlineData("16777216", true)]
    [InlineData("99999999", false)]    // a float keeps it as 100000000
    [InlineData("1.000000001", false)]
    public void A_typed_time_is_kept_as_typed_or_refused_with_a_word(string typed, bool kept)
    {
        using var f = new AuthoringFixture();
        float before = f.Tool.PatternTime;
        f.Tool.SetTimeText(typed);
        // Compared as decimals, so 12.50 equals 12.5 while a digit lost in the float would show.
        // NumberStyles.Float also accepts an exponent, which the "R" format can produce.
        if (kept) Assert.Equal(decimal.Parse(typed, System.Globalization.CultureInfo.InvariantCulture),
            decimal.Parse(f.Tool.PatternTime.ToString("R", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture));
        else
        {
            Assert.Equal(before, f.Tool.PatternTime);
            Assert.Contains("more digits", f.Scene.FindComponent<AuthoringDialog>().status.Text);
        }
    }

    [Fact]
    public void Closing_with_unsaved_enemies_warns_once_and_a_second_close_leaves()
    {
        using var f = new AuthoringFixture();
        // The handler answers true to let the window close and false to keep it open. Its answer
        // depends on earlier calls, so the order of the calls below matters.
        var close = f.Scene.CloseRequested;
        Assert.NotNull(close);
        Assert.True(close());                        // nothing placed: it closes
        f.Place(EnemyID.Crab, 0f, 2f);
        f.Frames(1);
        Assert.False(close());                       // the first close is turned down, with a warning
        Assert.Contains("not saved", f.Scene.FindComponent<AuthoringDialog>().status.Text);
        Assert.True(close());                        // the second, soon after, goes through
        // Runs ten frames past the limit, at 60 frames a second, so the next close counts as a
        // first one again.
        f.Frames((int)(AuthoringTool.CloseAgainWithin * 60) + 10);
        Assert.False(close());                       // long after, it warns again
        f.Tool.SaveNew();
        f.Frames(1);
        Assert.True(close());                        // saved: nothing to lose
        f.Place(EnemyID.Red, 1f, -2f);
        f.Frames(1);
        // Lets the time since the last refused close run out; otherwise this close could pass as
        // the second one after that warning.
        f.Frames((int)(AuthoringTool.CloseAgainWithin * 60) + 10);
        Assert.False(close());                       // a change since the save
    }

    [Fact]
    public void The_key_hints_fade_back_while_an_enemy_stands_under_them()
    {
        using var f = new AuthoringFixture();
        var dialog = f.Scene.FindComponent<AuthoringDialog>();
        f.Frames(2);
        Assert.Equal(1f, dialog.hints.Color.A);
        var cam = f.Scene.MainCamera;
        var box = dialog.hints.Rect.ScreenBounds;
        // The middle of the hints' box, taken back into the world, so the ghost stands under them
        // wherever the layout puts them.
        var under = cam.ScreenToWorldPoint(box.Position + box.Size * 0.5f);
        var ghost = f.Place(EnemyID.Ghost, under.X, under.Y);
        f.Frames(2);
        Assert.Equal(AuthoringDialog.HintsOverEnemy, dialog.hints.Color.A);
        ghost.Position = Vector2.Zero;
        f.Frames(2);
        Assert.Equal(1f, dialog.hints.Color.A);
    }
}
