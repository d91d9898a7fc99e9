/*
 * Runs LevelManager's save, overwrite, load and clear against a patterns file in a temporary
 * content folder and checks both the file's exact text and the entities in the scene. The file is
 * a run of JSON objects joined by ";" and a newline, and an operation on one pattern has to leave
 * the others' text untouched. Tests place enemies through the fixture, call an operation, then
 * compare with what Capture and LevelPatternWriter give or read the file back with
 * LevelPatternReader. Failures are expected as entries in the fixture's Errors and Warnings, with
 * the file and the unsaved work left alone.
 */
using System.Numerics;
using System.Text;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Authoring;

/// <summary>The authoring tool's operations on real files in a temp content folder, in the real (headless) authoring scene.</summary>
public sealed class LevelManagerTests
{
    private const string One = "{\"levelNumber\":1,\"time\":0,\"enemies\":[{\"id\":0,\"position\":{\"x\":1,\"y\":2,\"z\":0},\"rotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1},\"scale\":{\"x\":1,\"y\":1,\"z\":1}}]}";
    /// <summary>
    /// The quaternion with z and w both 0.70710677 is a quarter turn about z, hence the 90 degrees
    /// expected after loading. Position z 0.25 and scale z 2 have no place in the entity's
    /// two-dimensional position and scale.
    /// </summary>
    private const string Two = "{\"levelNumber\":2,\"time\":5,\"enemies\":[{\"id\":3,\"position\":{\"x\":-2,\"y\":3.5,\"z\":0.25},\"rotation\":{\"x\":0,\"y\":0,\"z\":0.70710677,\"w\":0.70710677},\"scale\":{\"x\":1.5,\"y\":0.5,\"z\":2}}]}";
    private const string Three = "{\"levelNumber\":3,\"time\":9.5,\"enemies\":[]}";
    /// <summary>
    /// The separator is part of what is tested: comparisons are made on the whole text, so it must
    /// match what the tool writes between patterns.
    /// </summary>
    private static readonly string ThreePatterns = One + ";\n" + Two + ";\n" + Three;

    /// <summary>
    /// These texts are also the case labels of the switch in the test below. A text that matches no
    /// label would pass without checking anything, so change both together.
    /// </summary>
    public static TheoryData<string> EdgeCases => new()
    {
        "saving 1, 2 and 3 into a missing file",
        "overwriting 2 keeps 1 and 3 byte for byte",
        "loading 2 puts its enemies under Level2 as stored",
        "clearing removes the enemies and the container",
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void The_tools_edge_cases(string edgeCase)
    {
        // The prefix "saving" selects the case that starts with no patterns file; the other cases
        // start with patterns 1, 2 and 3.
        using var f = new AuthoringFixture(edgeCase.StartsWith("saving") ? null : ThreePatterns);
        switch (edgeCase)
        {
            case "saving 1, 2 and 3 into a missing file":
            {
                var saved = new List<string>();
                for (int n = 1; n <= 3; n++)
                {
                    // Capture takes the enemies in the scene, so without this pattern 2 would also
                    // hold the crab of pattern 1.
                    f.Manager.ClearScene();
                    f.Place(EnemyID.Crab, n, -n);
                    f.Manager.SaveLevel(n, n * 2.5f);
                    saved.Add(LevelPatternWriter.Write(f.Manager.Capture(n, n * 2.5f)));
                }
                // Joining the captured texts shows that the separator stands between patterns and
                // not after the last one, also when the first save creates the file.
                Assert.Equal(string.Join(";\n", saved), File.ReadAllText(f.PatternsFile));
                Assert.Equal(3, f.Manager.GetTotalLevelNumber());
                Assert.Empty(f.Errors);
                break;
            }
            case "overwriting 2 keeps 1 and 3 byte for byte":
            {
                // Nothing was loaded, so the ghost is the whole of the new pattern 2: an overwrite
                // replaces the old enemies and does not add to them.
                f.Place(EnemyID.Ghost, 0.5f, 7.6f);
                f.Manager.OverwriteLevel(2, 6f);
                string object2 = LevelPatternWriter.Write(f.Manager.Capture(2, 6f));
                Assert.Equal(One + ";\n" + object2 + ";\n" + Three, File.ReadAllText(f.PatternsFile));
                Assert.Empty(f.Errors);
                break;
            }
            case "loading 2 puts its enemies under Level2 as stored":
            {
                f.Manager.LoadLevel(2);
                // A load groups its enemies under an entity named "Level" plus the number.
                var container = f.Scene.FindEntity("Level2");
                Assert.NotNull(container);
                var bomber = Assert.Single(container.Children);
                Assert.Equal(EnemyID.Bomber, bomber.GetComponent<EnemyAI>().id);
                Assert.Equal(new Vector2(-2f, 3.5f), bomber.Position);
                Assert.Equal(new Vector2(1.5f, 0.5f), bomber.LocalScale);
                Assert.Equal(90f, bomber.Rotation, 3);
                Assert.Equal(5f, f.Tool.PatternTime);
                Assert.Equal(2, f.Tool.Number);
                break;
            }
            case "clearing removes the enemies and the container":
            {
                f.Manager.LoadLevel(1);
                f.Place(EnemyID.Red, 2f, 2f);
                // One enemy came from pattern 1 and one was placed by hand; the clear has to
                // remove both kinds.
                Assert.Equal(2, f.Manager.PlacedEnemies(new List<EnemyAI>()).Count);
                f.Manager.ClearScene();
                f.Frames(1);
                Assert.Null(f.Scene.FindEntity("Level1"));
                Assert.Empty(f.Manager.PlacedEnemies(new List<EnemyAI>()));
                break;
            }
        }
    }

    /// <summary>
    /// Bracketed suffixes and outer spaces are dropped, repeatedly if need be: "  Red enemy (clone)
    /// (2) " loses "(2)", then "(clone)", and gives "Red enemy". A name that is nothing but a
    /// suffix gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("Crab", "Crab")]
    [InlineData("Crab (3)", "Crab")]
    [InlineData("  Red enemy (clone) (2) ", "Red enemy")]
    [InlineData("(1)", "")]
    [InlineData("Ghost", "Ghost")]
    public void TrimName_gives_the_base_name(string name, string trimmed)
    {
        using var f = new AuthoringFixture();
        Assert.Equal(trimmed, f.Manager.TrimName(name));
    }

    [Fact]
    public void The_paths_are_answered_as_the_tool_names_them_and_stand_for_the_content_folder()
    {
        Assert.Equal("Assets/Resources/Json/LevelsData.json", LevelManager.JsonPath());
        Assert.Equal("Json/LevelsData", LevelManager.JsonResourcePath());
        Assert.Equal("Assets/Resources/Screenshots/7.png", LevelManager.ScreenshotPath(7));
        Assert.Equal((108, 192, 16), (LevelManager.ssWidth, LevelManager.ssHeight, LevelManager.bitType));
        // The round reads its patterns from this same resource path, so the tool and the game must
        // agree on it.
        Assert.Equal(RoundManager.jsonPath, LevelManager.JsonResourcePath());
        using var f = new AuthoringFixture();
        // FileOf puts the content root in the place of the "Assets/Resources" prefix.
        Assert.Equal(Path.Combine(f.Manager.content.Root, "Screenshots", "7.png"), f.Manager.content.FileOf(LevelManager.ScreenshotPath(7)));
    }

    [Fact]
    public void A_pattern_saved_reads_back_through_the_games_reader()
    {
        using var f = new AuthoringFixture(One);
        f.Place(EnemyID.Crab, -1.25f, 6.5f, 30f);
        f.Place(EnemyID.Ghost, 3f, -8.4f);
        // Number 4 follows pattern 1 directly: a save accepts a gap in the numbers and adds the
        // pattern at the end, so it is read back at index 1.
        f.Manager.SaveLevel(4, 12.75f);
        var read = LevelPatternReader.ReadAll(File.ReadAllText(f.PatternsFile), "saved");
        Assert.Equal(2, read.Count);
        var p = read[1];
        Assert.Equal((4, 12.75f, 2), (p.levelNumber, p.time, p.enemies.Count));
        Assert.Equal(new Vector3(-1.25f, 6.5f, 0f), p.enemies[0].position);
        Assert.Equal(30f, Spawner.RotationOf(p.enemies[0].rotation), 3);
        Assert.Equal(EnemyID.Ghost, p.enemies[1].id);
        Assert.Equal(Vector3.One, p.enemies[1].scale);
    }

    /// <summary>
    /// A round trip over the real data: whatever a load, a capture or the writer dropped or
    /// formatted differently would show as a changed byte.
    /// </summary>
    [Fact]
    public void The_shipped_file_loaded_and_overwritten_pattern_by_pattern_stays_byte_for_byte_the_same()
    {
        string shipped = File.ReadAllText(Path.Combine(ResourceStore.DefaultRoot(), "Json", "LevelsData.json"));
        using var f = new AuthoringFixture(shipped);
        byte[] before = f.FileBytes();
        foreach (var p in LevelPatternReader.ReadAll(shipped, "shipped"))
        {
            f.Manager.LoadLevel(p.levelNumber);
            // The load has just set PatternTime to the pattern's own time, so it has to come
            // before the overwrite that writes that time back.
            f.Manager.OverwriteLevel(p.levelNumber, f.Tool.PatternTime);
        }
        Assert.Empty(f.Errors);
        Assert.Equal(before, f.FileBytes());
    }

    // ---- what the literal operations got wrong ---------------------------------------------

    [Fact]
    public void Clearing_leaves_a_root_the_tool_did_not_make_and_what_it_holds()
    {
        using var f = new AuthoringFixture(ThreePatterns);
        // A hand-made root holding an enemy and other things, found before the tool's enemies.
        var root = f.Scene.CreateEntity("World");
        var camera = f.Scene.CreateEntity("Spare camera", root);
        // A crab made from the same template the tool uses, so its kind cannot tell it apart:
        // ClearScene must go by what the tool itself made or loaded.
        var foreign = f.Scene.Instantiate(LevelManager.TemplateOf(SpawnerManager.Existing, EnemyID.Crab), Vector2.Zero, 0f, root);
        f.Manager.LoadLevel(1);
        f.Manager.ClearScene();
        Assert.False(root.IsDestroyed);
        Assert.False(camera.IsDestroyed);
        Assert.False(foreign.IsDestroyed);
        Assert.Null(f.Scene.FindEntity("Level1"));
    }

    [Fact]
    public void Overwriting_replaces_the_file_in_one_step_rather_than_rewriting_it_in_place()
    {
        using var f = new AuthoringFixture(ThreePatterns);
        // A second name for the old file: a rewrite in place would change what it shows too.
        string old = Path.Combine(f.Content, "old-name");
        // A hard link keeps naming the old data when the file is replaced by a new one, so the old
        // text must still be readable through it after both writes.
        Link(f.PatternsFile, old);
        f.Place(EnemyID.Red, 1f, 1f);
        f.Manager.OverwriteLevel(3, 9.5f);
        f.Manager.SaveLevel(4, 11f);
        Assert.Equal(ThreePatterns, File.ReadAllText(old));
        Assert.NotEqual(ThreePatterns, File.ReadAllText(f.PatternsFile));
        // The temporary file used for the replacement must be gone once the operation is done.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(f.PatternsFile)!, "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_piece_that_does_not_parse_is_reported_and_kept_byte_for_byte()
    {
        // Lacks its closing brace and carries a leading newline, a non-ASCII letter and a trailing
        // tab, which a kept piece could lose to trimming or a change of encoding.
        const string broken = "\n{\"levelNumber\":7,\"time\":oops \u00e9\t";
        using var f = new AuthoringFixture(One + ";" + broken + ";\n" + Three);
        f.Place(EnemyID.Crab, 0f, 0f);
        f.Manager.OverwriteLevel(3, 10f);
        string text = File.ReadAllText(f.PatternsFile);
        Assert.StartsWith(One + ";" + broken + ";\n{\"levelNumber\":3,\"time\":10,", text);
        // Pieces are counted from 0 and lines from 1: the broken piece comes after the first ";"
        // and its text begins on the second line.
        Assert.Contains(f.Warnings, w => w.Contains("piece 1 (line 2)") && w.Contains("kept as it is"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Overwriting_a_number_not_in_the_file_reports_it_and_writes_nothing_and_takes_no_picture()
    {
        using var f = new AuthoringFixture(ThreePatterns);
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Set to a time long past, so that a rewrite with identical text would still be noticed.
        File.SetLastWriteTimeUtc(f.PatternsFile, stamp);
        f.Place(EnemyID.Crab, 0f, 0f);
        f.Manager.OverwriteLevel(9, 1f);
        // Gives a picture taken on a later frame the chance to appear in the notes before they are
        // checked.
        f.Frames(2);
        Assert.Contains(f.Errors, e => e.Contains("pattern 9 not found"));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(f.PatternsFile));
        Assert.DoesNotContain(f.Manager.Notes, n => n.Text.Contains("picture"));
    }

    [Fact]
    public void Saving_a_number_already_in_the_file_warns_and_still_adds_it()
    {
        using var f = new AuthoringFixture(ThreePatterns);
        f.Place(EnemyID.Crab, 0f, 0f);
        f.Manager.SaveLevel(2, 20f);
        Assert.Contains(f.Warnings, w => w.Contains("pattern 2 is already in the file"));
        // Three patterns before and four after: the duplicate number is added, and the old pattern
        // 2 is neither replaced nor removed.
        Assert.Equal(4, f.Manager.GetTotalLevelNumber());
        Assert.Equal(2, LevelPatternReader.ReadAll(File.ReadAllText(f.PatternsFile), "f").Count(p => p.levelNumber == 2));
    }

    [Theory]
    [InlineData(false, "there is no patterns file")]
    // The root of these tests may read any file: a folder where the file should be cannot be read by anyone.
    [InlineData(true, "cannot be read")]
    public void A_missing_or_unreadable_file_is_reported_and_leaves_file_and_scene_as_they_were(bool folderInItsPlace, string report)
    {
        using var f = new AuthoringFixture();
        if (folderInItsPlace) Directory.CreateDirectory(f.PatternsFile);
        var crab = f.Place(EnemyID.Crab, 1f, 1f);
        f.Manager.LoadLevel(1);
        f.Manager.OverwriteLevel(1, 0f);
        // Saving is tried just for the unreadable case, because with no file at all a save rightly
        // creates one. That makes three reports here and two for the missing file.
        if (folderInItsPlace) f.Manager.SaveLevel(1, 0f);
        Assert.Equal(folderInItsPlace ? 3 : 2, f.Errors.Count(e => e.Contains(report)));
        Assert.Equal(folderInItsPlace, Directory.Exists(f.PatternsFile));
        Assert.False(File.Exists(f.PatternsFile));
        Assert.False(crab.IsDestroyed);
        Assert.Equal(0, f.Manager.GetTotalLevelNumber());
    }

    [Fact]
    public void Loading_a_number_not_in_the_file_keeps_the_unsaved_work()
    {
        using var f = new AuthoringFixture(ThreePatterns);
        var crab = f.Place(EnemyID.Crab, 1f, 1f);
        // The number has to be looked up before the scene is cleared, or a mistyped number would
        // cost the designer the crab.
        f.Manager.LoadLevel(8);
        Assert.Contains(f.Errors, e => e.Contains("pattern 8 not found"));
        Assert.False(crab.IsDestroyed);
    }

    [Fact]
    public void Loading_a_pattern_with_an_enemy_of_an_unknown_kind_says_an_overwrite_would_drop_it()
    {
        // Id 9 is no known kind and id 0 is a crab, so the load goes on past the unknown enemy and
        // places the one it knows.
        using var f = new AuthoringFixture("{\"levelNumber\":1,\"time\":0,\"enemies\":[{\"id\":9,\"position\":{\"x\":0,\"y\":0,\"z\":0}},{\"id\":0,\"position\":{\"x\":1,\"y\":0,\"z\":0}}]}");
        f.Manager.LoadLevel(1);
        Assert.Single(f.Manager.PlacedEnemies(new List<EnemyAI>()));
        Assert.Contains(f.Warnings, w => w.Contains("unknown enemy id 9") && w.Contains("drops it"));
    }

    /// <summary>
    /// Makes a hard link with the system's ln, which must be on the path. An ln that fails, for
    /// instance because newName already exists, fails the test here.
    /// </summary>
    internal static void Link(string existing, string newName)
    {
        using var p = System.Diagnostics.Process.Start("ln", new[] { existing, newName })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
