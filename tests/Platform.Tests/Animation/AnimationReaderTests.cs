/*
 * Feeds broken animation files to AnimationController and checks that the exception names the
 * file, the place and the mistake. The clip and state tests put one bad piece into a valid file,
 * so nothing else can cause the refusal; the third test gives whole files. All of them go through
 * Parse, which turns single quotes into double ones and returns the exception. The last test loads
 * files from disk to check the cache and the error for a missing file.
 */
using Xunit;
namespace Skitter.Platform.Tests.Animation;

/// <summary>The strict reader of animation files: every mistake names the file and the place in it.</summary>
public sealed class AnimationReaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own folder
    /// and store, and Dispose removes the folder. The frame images must exist there, because the
    /// reader refuses a frame it cannot find.
    /// </summary>
    private readonly AnimationFixture files = new();

    public void Dispose() => files.Dispose();

    // A valid file with one hole, {0}, into which each case puts its mistake; quotes are written ' for brevity.
    private const string Shape = """
    { 'parameters': { 'Speed': 0, 'Die': false },
      'clips': [{ 'name': 'walk', 'frames': ['Sprites/walk_side_0', 'Sprites/walk_side_1'], 'fps': 8 }, {0} ],
      'states': [{ 'clip': 'walk', 'when': [{ 'param': 'Speed', 'greater': 0.1 }] }],
      'default': 'walk' }
    """;

    /// <summary>
    /// The bad clip follows the valid 'walk', hence $.clips[1] in the paths. Indexes count from 0,
    /// and a clip with one frame accepts events "from 0 to 0", so frame 1 is already out of range.
    /// </summary>
    [Theory]
    [InlineData("{ 'name': 'b', 'frames': ['Sprites/die_0'], 'fsp': 8 }", "$.clips[1].fsp", "unknown key 'fsp'")]
    [InlineData("{ 'name': 'walk', 'frames': ['Sprites/die_0'], 'fps': 8 }", "$.clips[1].name", "'walk' appears twice")]
    [InlineData("{ 'name': 'b', 'frames': ['Sprites/die_0', 'Sprites/nothing'], 'fps': 8 }", "$.clips[1].frames[1]", "'Sprites/nothing'")]
    [InlineData("{ 'name': 'b', 'frames': ['Sprites/die_0'], 'fps': 0 }", "$.clips[1].fps", "above 0")]
    [InlineData("{ 'name': 'b', 'frames': ['Sprites/die_0'], 'fps': 8, 'loop': 'yes' }", "$.clips[1].loop", "true or false")]
    [InlineData("{ 'name': 'b', 'frames': ['Sprites/die_0'], 'fps': 8, 'events': [{ 'frame': 1, 'method': 'a_Hit' }] }", "$.clips[1].events[0].frame", "from 0 to 0")]
    [InlineData("{ 'name': 'b', 'frames': ['Sprites/die_0'], 'fps': 8, 'events': [{ 'frame': 0, 'method': 'Destroy' }] }", "$.clips[1].events[0].method", "a_Something")]
    [InlineData("{ 'name': 'b', 'frames': [], 'fps': 8 }", "$.clips[1].frames", "at least one frame")]
    public void A_broken_clip_is_refused_at_its_path(string clip, string location, string detail)
    {
        var error = Parse(Shape, clip);
        // The name is passed to the parser without an extension, and the error adds ".json" so
        // that it points at a real file name.
        Assert.Equal("Animations/Bad.json", error.File);
        Assert.Equal(location, error.Location);
        Assert.Contains(detail, error.Message);
    }

    /// <summary>
    /// A rule is checked against the names and types declared in the same file: 'greater' needs a
    /// float parameter and 'is' a boolean one. Where a rule mixes two forms, the path points at the
    /// key that does not belong.
    /// </summary>
    [Theory]
    [InlineData("{ 'clip': 'run' }", "$.states[0].clip", "no clip 'run'")]
    [InlineData("{ 'clip': 'walk', 'when': [{ 'param': 'Sped', 'greater': 0 }] }", "$.states[0].when[0].param", "no parameter 'Sped'")]
    [InlineData("{ 'clip': 'walk', 'when': [{ 'param': 'Die', 'greater': 0 }] }", "$.states[0].when[0].param", "boolean parameter")]
    [InlineData("{ 'clip': 'walk', 'when': [{ 'param': 'Speed', 'is': true }] }", "$.states[0].when[0].param", "float parameter")]
    [InlineData("{ 'clip': 'walk', 'when': [{ 'param': 'Speed' }] }", "$.states[0].when[0]", "\"greater\" and/or \"less\"")]
    [InlineData("{ 'clip': 'walk', 'when': [{ 'dominant': 'Speed', 'over': 'Speed' }] }", "$.states[0].when[0].over", "itself")]
    [InlineData("{ 'clip': 'walk', 'when': [{ 'playing': ['walk'], 'param': 'Speed' }] }", "$.states[0].when[0].param", "does not go with")]
    [InlineData("{ 'clip': 'walk', 'when': [{ 'playing': ['fly'] }] }", "$.states[0].when[0].playing[0]", "no clip 'fly'")]
    public void A_broken_state_rule_is_refused_at_its_path(string state, string location, string detail)
    {
        // The states need a hole of their own, since the one in Shape takes a clip. It is filled
        // here, so Parse gets null and only converts the quotes.
        string json = """
        { 'parameters': { 'Speed': 0, 'Die': false },
          'clips': [{ 'name': 'walk', 'frames': ['Sprites/walk_side_0'], 'fps': 8 }],
          'states': [STATE], 'default': 'walk' }
        """.Replace("STATE", state);
        var error = Parse(json, null);
        Assert.Equal(location, error.Location);
        Assert.Contains(detail, error.Message);
    }

    [Theory]
    [InlineData("{ 'parameters': {}, 'clips': [{ 'name': 'a', 'frames': ['Sprites/die_0'], 'fps': 8 }] }", "$", "'default' is missing")]
    [InlineData("{ 'parameters': { 'Speed': 'fast' }, 'clips': [], 'default': 'a' }", "$.parameters.Speed", "number")]
    [InlineData("{ 'parameters': {}, 'clips': [{ 'name': 'a', 'frames': ['Sprites/die_0'], 'fps': 8 }], 'default': 'a', 'defualt': 'a' }", "$.defualt", "unknown key")]
    [InlineData("{ 'parameters': {},\n  'clips': [ }", "line 2, byte 14", "malformed JSON")]
    [InlineData("{ 'parameters': { '\\ud800': 1 }, 'clips': [], 'default': 'a' }", "line 1, byte 19", "not text")]
    [InlineData("{ 'parameters': {},\n 'clips': [{ 'name': '\\udc00', 'frames': ['Sprites/die_0'], 'fps': 8 }], 'default': 'a' }", "line 2, byte 22", "not text")]
    public void A_broken_file_is_refused_at_its_path(string json, string location, string detail)
    {
        var error = Parse(json, null);
        Assert.Equal(location, error.Location);
        Assert.Contains(detail, error.Message);
    }

    [Fact]
    public void Files_load_by_path_once_per_store_and_a_missing_one_is_named()
    {
        var first = AnimationController.Load(files.Store, "Animations/Beetle");
        Assert.Same(first, AnimationController.Load(files.Store, "Animations/Beetle"));
        Assert.Equal(9, first.Clips.Count);
        Assert.Equal("idle_down", first.DefaultClip.Name);
        // Index 7 is walk_side_left, the eighth clip in the beetle's file, so clips keep their
        // file order and the flipX flag is read.
        Assert.True(first.Clips[7].FlipX);

        var missing = Assert.Throws<AnimationDataException>(() => AnimationController.Load(files.Store, "Animations/Nope"));
        Assert.Equal("Animations/Nope.json", missing.File);
        // The message also names the root folder, so a reader can tell which resources folder was
        // searched.
        Assert.Contains(files.Root, missing.Message);
    }

    /// <summary>
    /// The quotes are converted after the hole is filled, so the inserted piece may use single
    /// quotes too. Assert.Throws accepts this exact exception type only, so a raw JSON or file
    /// error that slips through fails the test.
    /// </summary>
    private AnimationDataException Parse(string json, string hole)
    {
        string text = (hole == null ? json : json.Replace("{0}", hole)).Replace('\'', '"');
        return Assert.Throws<AnimationDataException>(() => AnimationController.Parse(files.Store, "Animations/Bad", text));
    }
}
