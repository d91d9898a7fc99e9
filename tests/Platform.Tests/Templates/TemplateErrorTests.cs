/*
 * Checks that a template file with a mistake in it fails when it is loaded, with an error precise
 * enough to find the mistake. The BrokenFiles rows feed one theory, which writes the JSON as
 * Templates/Broken.json, loads it and compares the TemplateException with the row's place and
 * detail. A separate test covers a path with no file behind it. No scene is created here, so the
 * errors must come from loading and not from instantiating.
 */
using Xunit;

namespace Skitter.Platform.Tests.Templates;

public class TemplateErrorTests
{
    // Each file is broken in one place; the error must name the file and that exact place.
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { """{ "components": [ { "type": "ProbeMoverr" } ] }""", "$.components[0].type", "unknown component type 'ProbeMoverr' (did you mean 'ProbeMover'?)" },
        { """{ "components": [ { "Speed": 1 } ] }""", "$.components[0]", "needs \"type\"" },
        { """{ "components": [ { "type": "ProbeMover", "Sped": 1 } ] }""", "$.components[0].Sped", "ProbeMover has no field 'Sped' (did you mean 'Speed'?)" },
        { """{ "components": [ { "type": "ProbeMover", "hidden": 1 } ] }""", "$.components[0].hidden", "has no field 'hidden'" },
        { """{ "components": [ { "type": "ProbeMover", "Speed": "fast" } ] }""", "$.components[0].Speed", "expected a number, got \"fast\"" },
        { """{ "components": [ { "type": "ProbeMover", "Lives": 2.5 } ] }""", "$.components[0].Lives", "expected an integer, got 2.5" },
        { """{ "components": [ { "type": "ProbeMover", "Lives": 3000000000 } ] }""", "$.components[0].Lives", "3000000000 is out of range for int" },
        { """{ "components": [ { "type": "ProbeMover", "Lives": null } ] }""", "$.components[0].Lives", "got null" },
        { """{ "components": [ { "type": "ProbeMover", "Gait": "run" } ] }""", "$.components[0].Gait", "\"run\" is not a ProbeGait" },
        { """{ "components": [ { "type": "ProbeMover", "Gait": 7 } ] }""", "$.components[0].Gait", "7 is not a value of ProbeGait" },
        { """{ "components": [ { "type": "ProbeMover", "Tint": "red" } ] }""", "$.components[0].Tint", "expected a colour" },
        { """{ "components": [ { "type": "ProbeMover", "Stats": { "Hp": 1, "Armour": 2 } } ] }""", "$.components[0].Stats.Armour", "ProbeStats has no field 'Armour'" },
        { """{ "components": [ { "type": "ProbeMover", "Path": [[0, 0], [1]] } ] }""", "$.components[0].Path[1]", "expected [x, y], got an array of 1" },
        { """{ "components": [ { "type": "ProbeMover", "Shadow": {"ref": "Shadw"} } ], "children": [ { "name": "Shadow" } ] }""", "$.components[0].Shadow.ref", "reference 'Shadw' points nowhere" },
        { """{ "components": [ { "type": "ProbeMover", "ShadowSprite": {"ref": "."} } ] }""", "$.components[0].ShadowSprite.ref", "has no SpriteRenderer component (it has: ProbeMover)" },
        { """{ "components": [ { "type": "ProbeMover", "Body": {"ref": ".", "component": "ProbeMarker"} } ] }""", "$.components[0].Body.ref", "has no ProbeMarker component" },
        { """{ "components": [ { "type": "ProbeMover", "Footprint": {"template": "Templates/Nope"} } ] }""", "$.components[0].Footprint", "template 'Templates/Nope' not found" },
        { """{ "components": [ { "type": "SpriteRenderer", "Sprite": {"image": "Sprites/nope"} } ] }""", "$.components[0].Sprite", "image 'Sprites/nope' not found" },
        { """{ "components": [ { "type": "ProbeMover", "Notes": {"text": "Json/Nope"} } ] }""", "$.components[0].Notes", "text resource 'Json/Nope' not found" },
        { """{ "components": [ { "type": "ProbeMover", "IsAlive": true } ] }""", "$.components[0].IsAlive", "'IsAlive' has no public setter" },
        { """{ "name": "A", "children": [ { "name": "B", "components": [ { "type": "ProbeMarker", "Label": 5 } ] } ] }""", "$.children[0].components[0].Label", "expected a string, got 5" },
        { """{ "nmae": "Walker" }""", "$.nmae", "unknown key 'nmae'" },
        { """{ "name": "A", "name": "B" }""", "$.name", "key 'name' appears twice" },
        { "{\n  \"name\": \"Walker\",\n  \"components\": [\n}", "line 4, byte 1", "malformed JSON" },
        // Escapes that are half a surrogate pair scan as JSON and fail only when read.
        { "{\n  \"name\": \"Walker\\ud800\"\n}", "line 2, byte 11", "not text" },
        { "{\n  \"\\udfff\": 1 }", "line 2, byte 3", "a member name holds an escape" },
        { """{ "components": [ { "type": "ProbeMarker", "Label": "a\udbff" } ] }""", "line 1, byte 53", "not text" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileFailsAtLoadNamingTheFileAndThePlace(string json, string place, string detail)
    {
        // Only Broken.json is written, without the walker's files, so an image, text or template
        // named in a row has nothing to resolve to.
        using var res = new TempResources().Write("Templates/Broken.json", json);
        var store = res.Store();

        // Load alone has to throw. If checks such as reference lookup moved to instantiation, the
        // rows that depend on them would fail here.
        var ex = Assert.Throws<TemplateException>(() => Template.Load(store, "Templates/Broken"));

        // The closing bracket and colon pin the end of the place, so an error at
        // $.components[0].type cannot pass for one expected at $.components[0].
        Assert.Contains($"Templates/Broken.json ({place}): ", ex.Message);
        Assert.Contains(detail, ex.Message);
        // The message must carry the full path on disk as well as the short resource name matched
        // above.
        Assert.Contains(res.FullPath("Templates/Broken.json"), ex.Message);
        // Location holds the bare place, without file name or brackets, so code can read it
        // without parsing the message.
        Assert.Equal(place, ex.Location);
    }

    [Fact]
    public void AMissingTemplateFileNamesTheFileLookedFor()
    {
        using var res = new TempResources();
        // The folder exists but is empty, so the lookup fails on the file itself and not on a
        // missing root.
        var ex = Assert.Throws<TemplateException>(() => Template.Load(res.Store(), "Templates/Ghost"));
        // With no file there is no place to give, so the colon follows the file name directly,
        // unlike the errors for broken content.
        Assert.Contains("Templates/Ghost.json: template not found", ex.Message);
        Assert.Contains(res.FullPath("Templates/Ghost.json"), ex.Message);
    }
}
