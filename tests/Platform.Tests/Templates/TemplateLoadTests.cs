/*
 * Checks what loading a template and instantiating it must yield: complete copies, private mutable
 * state, one shared Template per path and store, and recovery after a broken file is mended. The
 * tests write files through TempResources, load them with Template.Load or store.LoadTemplate, and
 * inspect the probe components on the instances. Template identity depends on using the same
 * store, so each test keeps one. Reference checks use Same and NotSame, since equal values would
 * not show which copy an object belongs to.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Templates;

public class TemplateLoadTests
{
    [Fact]
    public void ACopyHasEveryFieldChildAndReferenceOfItsFileBeforeAnyHookRuns()
    {
        using var res = new TempResources().WithWalker();
        var store = res.Store();
        var scene = new Scene(1, store);

        var template = store.LoadTemplate("Templates/Walker");
        // The position argument replaces the [1, 2] in the file, while the scale below still comes
        // from the file.
        var root = scene.Instantiate(template, new Vector2(7, 8));

        Assert.Equal("Walker", template.Name);
        Assert.Equal("Walker", root.Name);
        Assert.Equal("Player", root.Tag);
        Assert.Same(template, root.SourceTemplate);
        Assert.Equal(new Vector2(7, 8), root.Position);
        Assert.Equal(new Vector2(2, 2), root.LocalScale);
        Assert.Equal(["Shadow", "Ghost"], root.Children.Select(c => c.Name));
        var shadow = root.FindChild("Shadow");
        var feet = shadow.FindChild("Feet");
        var ghost = root.FindChild("Ghost");
        Assert.Equal(new Vector2(0, -0.25f), shadow.LocalPosition);
        Assert.False(ghost.ActiveSelf);

        var sprite = root.GetComponent<SpriteRenderer>();
        Assert.Equal(96, sprite.Sprite.Width);
        Assert.Equal(5, sprite.SortingOrder);
        Assert.Equal(Color.Hex("#ff000080"), sprite.Color);

        var mover = root.GetComponent<ProbeMover>();
        Assert.Equal(3.5f, mover.Speed);
        Assert.Equal(3, mover.Lives);
        Assert.Equal(ProbeGait.Run, mover.Gait);
        // The file holds the plain number 3, which is read as the combination 1 | 2.
        Assert.Equal(ProbeLayers.Ground | ProbeLayers.Air, mover.Layers);
        Assert.Equal(new Vector2(0, -1), mover.Heading);
        // The file lists three channels only; the missing alpha becomes 1, which is opaque.
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), mover.Tint);
        Assert.True(mover.Flying);
        Assert.Equal("walker", mover.Title);
        // A text reference puts the file's content into the string field, not its path.
        Assert.Equal("{\"hello\": 1}", mover.Notes);
        Assert.Equal([1, 2, 3], mover.Steps);
        Assert.Equal([Vector2.Zero, Vector2.One], mover.Path);
        Assert.Equal(10, mover.Stats.Hp);
        Assert.Equal(0.5f, mover.Stats.Armor);
        Assert.Equal("coin", mover.Drops[0].Item);
        Assert.Same(shadow, mover.Drops[0].Marker);
        Assert.Same(shadow, mover.Shadow);
        Assert.Same(shadow.GetComponent<SpriteRenderer>(), mover.ShadowSprite);
        // "." is the entity holding the component, here the root, and the named component type
        // picks its SpriteRenderer over the ProbeMover beside it.
        Assert.Same(sprite, mover.Body);
        Assert.Same(store.LoadTemplate("Templates/Footprint"), mover.Footprint);
        Assert.Null(mover.Spare);
        // Two separate references to Templates/Footprint, one of them in a field inherited from a
        // generic base, lead to the same Template object.
        Assert.Same(mover.Footprint, Assert.Single(mover.Loot).key);
        Assert.Equal(0.25, mover.Loot[0].percentage);
        Assert.Equal(12f, mover.Acceleration);
        Assert.Same(feet.GetComponent<ProbeMarker>(), mover.Marker);
        // Marker and Owner point at each other across the tree, which only works if the components
        // exist before references are resolved.
        Assert.Same(mover, feet.GetComponent<ProbeMarker>().Owner);

        // Each Awake ran once the whole tree had its values: the root saw its children's, the child its root's.
        Assert.Equal("3.5|3|Shadow|1|12|feet|Shadow", mover.SeenInAwake);
        // The feet marker sits two levels below the root yet saw the root's speed of 3.5 and
        // acceleration of 12.
        Assert.Equal("feet|3.5|12", feet.GetComponent<ProbeMarker>().SeenInAwake);
        // Ghost is inactive in the file, so its marker exists with its values but its Awake has
        // not been called.
        Assert.Equal(0, ghost.GetComponent<ProbeMarker>().AwakeCalls);
    }

    [Fact]
    public void CopiesShareNoMutableValueAndReferToTheirOwnEntities()
    {
        using var res = new TempResources().WithWalker();
        var scene = new Scene(1, res.Store());
        var template = Template.Load(scene.Resources, "Templates/Walker");

        var a = scene.Instantiate(template).GetComponent<ProbeMover>();
        var b = scene.Instantiate(template).GetComponent<ProbeMover>();
        // Changes an array, a list and an object inside a list on the first copy; a value shared
        // through the template would show the change in the second.
        a.Steps[0] = 99;
        a.Path.Add(Vector2.UnitX);
        a.Drops[0].Count = 50;

        Assert.Equal([1, 2, 3], b.Steps);
        // The list in a now has three points; b must still have the file's two.
        Assert.Equal(2, b.Path.Count);
        Assert.Equal(2, b.Drops[0].Count);
        Assert.NotSame(a.Drops[0], b.Drops[0]);
        // Both copies have a child named Shadow, so these checks catch a reference that resolved
        // to the other copy or to the template.
        Assert.Same(b.Entity.FindChild("Shadow"), b.Shadow);
        Assert.Same(b.Entity.FindChild("Shadow"), b.Drops[0].Marker);
        Assert.Same(b, b.Marker.Owner);
        Assert.Same(a.Entity.GetComponent<SpriteRenderer>(), a.Body);
    }

    /// <summary>
    /// Trail refers to itself and to Echo, and Echo refers back to Trail, so loading must hand out
    /// a template that is still being read instead of starting it again without end.
    /// </summary>
    [Fact]
    public void OnePathIsOneTemplateAndFilesMayReferToThemselvesOrEachOther()
    {
        using var res = new TempResources()
            .Write("Templates/Trail.json", """{ "components": [ { "type": "ProbeMover", "Footprint": {"template": "Templates/Trail"}, "Spare": {"template": "Templates/Echo"} } ] }""")
            .Write("Templates/Echo.json", """{ "name": "Echo", "components": [ { "type": "ProbeMover", "Footprint": {"template": "Templates/Trail"} } ] }""");
        var store = res.Store();
        var scene = new Scene(1, store);

        var trail = Template.Load(store, "Templates/Trail");
        // Loading Trail already needed Echo; asking for it by path must give the object that
        // Trail's Spare field holds, as checked below.
        var echo = store.LoadTemplate("Templates/Echo");
        Assert.Same(trail, Template.Load(store, "Templates/Trail"));
        // The file has no name, so the last segment of its path is used.
        Assert.Equal("Trail", trail.Name);

        var first = scene.Instantiate(trail).GetComponent<ProbeMover>();
        Assert.Same(trail, first.Footprint);
        Assert.Same(echo, first.Spare);
        Assert.Same(trail, scene.Instantiate(echo).GetComponent<ProbeMover>().Footprint);
        // Instantiates through the copy's own Footprint, which shows that the self-reference is a
        // usable template and yields a new entity, not the first one again.
        var second = scene.Instantiate(first.Footprint).GetComponent<ProbeMover>();
        Assert.NotSame(first, second);

        // Parsed text refers to itself by its own path, even with no such file.
        var parsed = Template.Parse("""{ "components": [ { "type": "ProbeMover", "Footprint": {"template": "Templates/Loose"} } ] }""", "Templates/Loose", store);
        // Templates/Loose was never written to disk, so the reference can only have been met by
        // the text being parsed.
        Assert.Same(parsed, scene.Instantiate(parsed).GetComponent<ProbeMover>().Footprint);
    }

    [Fact]
    public void ABrokenTemplateNamesItsOwnPlaceAndTheReferringOneAndIsNotKeptOnceFixed()
    {
        using var res = new TempResources()
            .Write("Templates/Shell.json", """{ "components": [ { "type": "ProbeMover", "Footprint": {"template": "Templates/Crack"} } ] }""")
            .Write("Templates/Crack.json", """{ "components": [ { "type": "ProbeMover", "Lives": "many" } ] }""");
        var store = res.Store();

        // The fault is in Crack, but it is met while loading Shell. One message has to carry both
        // places: where Shell refers to Crack, and where Crack goes wrong.
        var ex = Assert.Throws<TemplateException>(() => Template.Load(store, "Templates/Shell"));
        Assert.Contains("Templates/Shell.json ($.components[0].Footprint)", ex.Message);
        Assert.Contains("Templates/Crack.json ($.components[0].Lives): expected an integer, got \"many\"", ex.Message);

        // The same store is used after the file is mended. Had it kept the failed Crack or the
        // half-read Shell, the next load would not give a shell whose footprint has 2 lives.
        res.Write("Templates/Crack.json", """{ "components": [ { "type": "ProbeMover", "Lives": 2 } ] }""");
        var scene = new Scene(1, store);
        var shell = scene.Instantiate(Template.Load(store, "Templates/Shell")).GetComponent<ProbeMover>();
        Assert.Equal(2, scene.Instantiate(shell.Footprint).GetComponent<ProbeMover>().Lives);
    }

    [Fact]
    public void ComponentTypesSharingASimpleNameMustBeNamedInFull()
    {
        using var res = new TempResources()
            .Write("Templates/Twin.json", """{ "components": [ { "type": "ProbeTwin" } ] }""")
            .Write("Templates/North.json", """{ "components": [ { "type": "Skitter.Platform.Tests.Templates.North.ProbeTwin", "North": 4 } ] }""");
        var store = res.Store();

        // The bare name fits two types, so loading must fail and list both full names, which are
        // what the file could use instead.
        var ex = Assert.Throws<TemplateException>(() => Template.Load(store, "Templates/Twin"));
        Assert.Contains("($.components[0].type)", ex.Message);
        Assert.Contains("Skitter.Platform.Tests.Templates.North.ProbeTwin", ex.Message);
        Assert.Contains("Skitter.Platform.Tests.Templates.South.ProbeTwin", ex.Message);

        var scene = new Scene(1, store);
        // The full name selects one type; the North field exists only there, so reading 4 back
        // confirms the choice.
        var north = scene.Instantiate(Template.Load(store, "Templates/North")).GetComponent<North.ProbeTwin>();
        Assert.Equal(4, north.North);
    }
}
