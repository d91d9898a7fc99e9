/*
 * Checks that SceneLoader.Load turns a scene file into live root entities, and that a bad file
 * leaves the scene untouched. Both tests write JSON into a TempResources folder, open a store on
 * it and load through a Scene built on that store. The first follows references between entries by
 * way of the probe components, whose Awake methods record what they could see at that moment. The
 * second runs over the BrokenScenes rows and checks the error text and the entity count.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Templates;

public class SceneLoaderTests
{
    /// <summary>
    /// Arena stands before the entities it points at, so its references resolve only if links are
    /// set after the later entries exist. A path starts at an entity's name and walks down through
    /// children, as in Hero/Shadow/Feet. The third entry gives no name and so keeps the template's,
    /// Walker.
    /// </summary>
    const string Level = """
    { "entities": [
        { "name": "Arena", "components": [ { "type": "ProbeWatcher",
            "Hero": {"ref": "Hero"}, "HeroShadow": {"ref": "Hero/Shadow"}, "Feet": {"ref": "Hero/Shadow/Feet"},
            "Camera": {"ref": "Eye"}, "Other": {"ref": "Eye"} } ] },
        { "template": "Templates/Walker", "name": "Hero", "position": [4, 5] },
        { "template": "Templates/Walker", "active": false },
        { "name": "Eye", "position": [0, 1], "components": [ { "type": "Camera", "OrthographicSize": 6 } ] }
    ] }
    """;

    [Fact]
    public void ASceneFileAddsItsEntitiesInOrderWithReferencesAcrossThemSetBeforeAnyHook()
    {
        using var res = new TempResources().WithWalker().Write("Scenes/Level.json", Level);
        var scene = new Scene(1, res.Store());

        var roots = SceneLoader.Load(scene, "Scenes/Level");

        Assert.Equal(["Arena", "Hero", "Walker", "Eye"], roots.Select(r => r.Name));
        Assert.Equal(roots, scene.Roots);
        var hero = roots[1];
        Assert.Same(scene.Resources.LoadTemplate("Templates/Walker"), hero.SourceTemplate);
        Assert.Equal(new Vector2(4, 5), hero.Position);
        // The entry overrides name and position only, so the rotation is still the template's 15.
        Assert.Equal(15f, hero.Rotation);
        Assert.False(roots[2].ActiveSelf);
        Assert.Equal(new Vector2(0, 1), roots[3].Position);

        var watcher = roots[0].GetComponent<ProbeWatcher>();
        var shadow = hero.FindChild("Shadow");
        Assert.Same(hero.GetComponent<ProbeMover>(), watcher.Hero);
        Assert.Same(shadow.GetComponent<SpriteRenderer>(), watcher.HeroShadow);
        Assert.Same(shadow.FindChild("Feet").GetComponent<ProbeMarker>(), watcher.Feet);
        Assert.Same(roots[3].GetComponent<Camera>(), watcher.Camera);
        Assert.Same(scene.MainCamera, watcher.Camera);
        // The copy's own references stay inside the copy.
        Assert.Same(shadow, watcher.Hero.Shadow);
        // Arena comes first, yet its Awake saw entities later in the file complete.
        Assert.Equal("3.5|1|feet|6|Eye", watcher.SeenInAwake);
        Assert.Equal("feet|3.5|12", watcher.Feet.SeenInAwake);

        // After a second load the scene holds two entities called Hero; the new Arena must be
        // linked to the Hero of its own load, not to the earlier one.
        var again = SceneLoader.Load(scene, "Scenes/Level");
        Assert.NotSame(watcher, again[0].GetComponent<ProbeWatcher>());
        Assert.Same(again[1].GetComponent<ProbeMover>(), again[0].GetComponent<ProbeWatcher>().Hero);
    }

    /// <summary>
    /// A row holds the file's JSON, the JSON path the error must give and a piece of its wording.
    /// The '.' reference, which the walker template uses for its own root, is refused in a scene
    /// entry.
    /// </summary>
    public static TheoryData<string, string, string> BrokenScenes => new()
    {
        { """{ "entities": [ { "name": "A", "components": [ { "type": "ProbeWatcher", "Other": {"ref": "Nobody"} } ] } ] }""", "$.entities[0].components[0].Other.ref", "reference 'Nobody' points nowhere: the scene has no entity 'Nobody' (it has: A)" },
        { """{ "entities": [ { "name": "A", "components": [ { "type": "ProbeWatcher", "Other": {"ref": "."} } ] } ] }""", "$.entities[0].components[0].Other.ref", "'.' names a template's root" },
        { """{ "entities": [ { "name": "A" }, { "template": "Templates/Walker", "tag": "Enemy" } ] }""", "$.entities[1].tag", "a template copy takes only" },
        { """{ "entities": [ { "template": "Templates/Nope" } ] }""", "$.entities[0].template", "template 'Templates/Nope' not found" },
        { """{ "entities": [ { "name": "A", "components": [ { "type": "ProbeWatcher", "Hero": {"ref": "Hero/Shadow"} } ] }, { "template": "Templates/Walker", "name": "Hero" } ] }""", "$.entities[0].components[0].Hero.ref", "entity 'Shadow' has no ProbeMover component" },
        { """{ "entities": [], "lights": [] }""", "$.lights", "unknown key 'lights'" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void ABrokenSceneFileFailsNamingThePlaceAndAddsNothing(string json, string place, string detail)
    {
        using var res = new TempResources().WithWalker().Write("Scenes/Broken.json", json);
        var scene = new Scene(1, res.Store());

        var ex = Assert.Throws<TemplateException>(() => SceneLoader.Load(scene, "Scenes/Broken"));

        Assert.Contains($"Scenes/Broken.json ({place}): ", ex.Message);
        Assert.Contains(detail, ex.Message);
        Assert.Contains(res.FullPath("Scenes/Broken.json"), ex.Message);
        // In some rows a sound entity A precedes the broken entry, so a count of zero shows that
        // it is not left behind when a later entry fails.
        Assert.Equal(0, scene.EntityCount);
    }
}
