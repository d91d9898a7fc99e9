/*
 * Checks small helpers in four groups: camera view and random points, 2D facing angles, fetching
 * or adding a component, and bit flags with JSON records. The first three work on entities and so
 * run in the scene from SceneTest; the last needs none. Expected values are worked out by hand,
 * with a tolerance where rounding enters, while the bit results and the compact JSON text must
 * match exactly.
 */
using System.Numerics;
using System.Text.Json;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Core;

public sealed class ScreenUtilityTests : SceneTest
{
    private Camera MakeCamera(float orthographicSize, float x, float y)
    {
        var e = scene.CreateEntity("Main Camera");
        e.Position = new Vector2(x, y);
        var cam = e.AddComponent<Camera>();
        // Half the height of the view: 8 gives a view 16 high and 16 * 9 / 16 = 9 wide.
        cam.OrthographicSize = orthographicSize;
        return cam;
    }

    // The screen is 9:16, so a view 18 high is 10.125 wide; 16 high is the game's 9 x 16 arena.
    [Theory]
    [InlineData(8f, 0f, 0f, 9f, 16f)]
    [InlineData(9f, 0f, 0f, 10.125f, 18f)]
    [InlineData(8f, 2f, -1f, 9f, 16f)]
    public void Bounds_and_rect_are_the_view_of_the_camera(float ortho, float x, float y, float width, float height)
    {
        var cam = MakeCamera(ortho, x, y);
        var bounds = ScreenUtility.GetWorldBounds(cam);
        var rect = ScreenUtility.GetWorldRect(cam);

        AssertNear(new Vector2(x, y), bounds.Center);
        AssertNear(new Vector2(width, height), bounds.Size);
        // The rect starts at the lower left corner, whereas the bounds are given by their centre.
        // For the camera at (2, -1) with a 9 x 16 view that corner is (2 - 4.5, -1 - 8) = (-2.5,
        // -9), and the top corner is (6.5, 7).
        AssertNear(new Vector2(x - width / 2, y - height / 2), rect.Position);
        AssertNear(new Vector2(width, height), rect.Size);
        AssertNear(rect.Position, ScreenUtility.GetWorldCameraBottom(cam));
        AssertNear(new Vector2(rect.XMax, rect.YMax), ScreenUtility.GetWorldCameraTop(cam));
    }

    [Fact]
    public void Random_point_stays_inside_and_repeats_with_the_seed()
    {
        // Centre and size, not corners: x runs from -1 to 3 and y from -5 to 1.
        var box = new Bounds(new Vector2(1, -2), new Vector2(4, 6));
        var points = Enumerable.Range(0, 200).Select(_ => ScreenUtility.GetRandomPointInside(box)).ToList();
        Assert.All(points, p => Assert.True(box.Contains(p), p.ToString()));

        // SceneTest seeds its scene with 7 as well, so this generator must repeat the scene's
        // first point. That holds as long as nothing draws from the scene's generator before the
        // points above.
        var again = new GameRandom(7);
        Assert.Equal(points[0], ScreenUtility.GetRandomPointInside(box, again));
        // A box of no size leaves a single possible point, its centre.
        Assert.Equal(new Vector2(3, 3), ScreenUtility.GetRandomPointInside(new Bounds(new Vector2(3, 3), Vector2.Zero)));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}

public sealed class TransformExtensionTests : SceneTest
{
    /// <summary>
    /// Degrees run counter-clockwise from the x axis and come out signed, so straight down is -90
    /// and not 270. A zero direction has no angle and gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(0f, 0f, 0f)]
    public void Facing_points_the_x_axis_along_the_direction(float x, float y, float degrees)
    {
        Assert.Equal(degrees, TransformExtension.LookAt2D(new Vector2(x, y)), 4);
    }

    [Fact]
    public void Entity_forms_set_the_world_rotation()
    {
        var parent = scene.CreateEntity("Parent");
        // Turned on purpose, so that the world and local rotation of the child differ.
        parent.Rotation = 30f;
        var source = scene.CreateEntity("Source", parent);
        source.Position = new Vector2(1, 1);
        var target = scene.CreateEntity("Target");
        target.Position = new Vector2(1, 4);

        // The entity form faces the target's position: from (1, 1) to (1, 4) is straight up, 90
        // degrees.
        source.LookAt2D(target);
        Assert.Equal(90f, source.Rotation, 3);
        // The vector form takes a direction and not a point to look at: (-1, 0) is 180 degrees
        // wherever the source stands.
        source.LookAt2D(new Vector2(-1, 0));
        Assert.Equal(180f, source.Rotation, 3);
        // World 180 less the parent's 30 leaves 150.
        Assert.Equal(150f, source.LocalRotation, 3);
    }
}

public sealed class EntityExtensionTests : SceneTest
{
    [Fact]
    public void Existing_component_is_returned_and_a_missing_one_added()
    {
        var e = scene.CreateEntity("Thing");
        var added = e.GetOrAddComponent<EnableCounter>();
        Assert.Same(added, e.GetOrAddComponent<EnableCounter>());
        // One component in all, so the second call found the first one's result and added no
        // duplicate.
        Assert.Single(e.Components);
        Assert.Equal(1, added.enables);
    }
}

public sealed class UtilityTests
{
    /// <summary>
    /// C# uses the low five bits of a shift count, so 33 acts as 1, -1 as 31 and -32 as 0. 5 is
    /// binary 101: bits 0 and 2 are set and bit 1 is not. Bit 31 is the sign bit, the one set in
    /// int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(5, 2, true)]
    [InlineData(5, 1, false)]
    [InlineData(5, 0, true)]
    [InlineData(2, 33, true)]
    [InlineData(int.MinValue, 31, true)]
    [InlineData(int.MinValue, -1, true)]
    [InlineData(1, -32, true)]
    public void Check_bit_takes_the_id_modulo_32(int target, int id, bool set)
    {
        Assert.Equal(set, Utility.CheckBit(target, id));
    }

    /// <summary>
    /// 5 with bit 1 added is 7, and a bit already set leaves 5 as it is. Bit 31 alone makes the
    /// number negative: int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 7)]
    [InlineData(5, 2, 5)]
    [InlineData(0, 33, 2)]
    [InlineData(0, -1, int.MinValue)]
    [InlineData(0, 31, int.MinValue)]
    public void Turn_on_bit_sets_the_id_modulo_32(int target, int id, int expected)
    {
        Assert.Equal(expected, Utility.TurnOnBit(target, id));
    }

    /// <summary>
    /// Holds public fields and no properties. System.Text.Json skips fields by default, so the
    /// round trip works only if the helper includes them.
    /// </summary>
    public sealed class Record
    {
        public int coin;
        public string name;
        public int[] shopItem = new int[2];
        public List<float> weights = new();
    }

    [Fact]
    public void Record_round_trips_through_json_under_its_field_names()
    {
        // The braces after weights add 0.5 to the list the record already has, while shopItem gets
        // a new array.
        var record = new Record { coin = 12, name = "bee", shopItem = new[] { 1, 3 }, weights = { 0.5f } };
        string compact = Utility.SerializeJSON(record, false);
        string pretty = Utility.SerializeJSON(record, true);

        // The exact text pins the field names, their order of declaration and the absence of
        // spaces.
        Assert.Equal("{\"coin\":12,\"name\":\"bee\",\"shopItem\":[1,3],\"weights\":[0.5]}", compact);
        Assert.Contains("\n", pretty);
        var back = Utility.DeserializeJSON<Record>(pretty);
        Assert.Equal(12, back.coin);
        Assert.Equal("bee", back.name);
        Assert.Equal(new[] { 1, 3 }, back.shopItem);
        Assert.Equal(new[] { 0.5f }, back.weights);
    }

    /// <summary>
    /// A JSON parser rejects these inputs, so the helper has to turn them into null; callers must
    /// be ready for that.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void Empty_text_reads_as_no_record(string text)
    {
        Assert.Null(Utility.DeserializeJSON<Record>(text));
    }

    /// <summary>
    /// Text cut short, text that is not JSON, and a string where a number belongs. ThrowsAny also
    /// accepts types derived from JsonException, which the reader uses for syntax errors.
    /// </summary>
    [Theory]
    [InlineData("{\"coin\":")]
    [InlineData("not json")]
    [InlineData("{\"coin\":\"many\"}")]
    public void Malformed_text_throws_for_the_caller_to_handle(string text)
    {
        Assert.ThrowsAny<JsonException>(() => Utility.DeserializeJSON<Record>(text));
    }
}
