/*
 * Checks how ContentFolder turns the tool's "Assets/Resources/..." paths into real files under a
 * content root, and that it throws ContentPathException for a path that would end elsewhere. Every
 * test gets a fresh temp root with two sibling folders, content and outside, so that an escape has
 * a real place to land. The first tests ask FileOf directly; the last goes through LevelManager,
 * where the refusal has to turn up as a reported error instead of an exception.
 */
using Xunit;

namespace Skitter.Game.Tests.Authoring;

/// <summary>Writes stay inside the content folder, whatever links or ".." the way there holds.</summary>
public sealed class ContentFolderTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "skitter-content-" + Guid.NewGuid().ToString("N"));
    private readonly string content, outside;

    public ContentFolderTests()
    {
        content = Path.Combine(root, "content");
        outside = Path.Combine(root, "outside");
        Directory.CreateDirectory(content);
        Directory.CreateDirectory(outside);
    }

    /// <summary>
    /// A cleanup that fails with an IOException is ignored, so it cannot fail a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    [Theory]
    [InlineData("Assets/Resources/../outside/x.json")]
    [InlineData("Assets/Resources/Json/../../outside/x.json")]
    [InlineData("Assets/Resources/./Json/x.json")]
    [InlineData("Assets/Resources//x.json")]
    [InlineData("Assets/Other/x.json")]
    [InlineData("/etc/passwd")]
    public void Paths_that_climb_or_leave_the_prefix_are_refused(string path)
    {
        Assert.Throws<ContentPathException>(() => new ContentFolder(content).FileOf(path));
    }

    [Fact]
    public void A_link_leading_outside_is_refused_and_one_staying_inside_is_followed()
    {
        Directory.CreateSymbolicLink(Path.Combine(content, "Json"), outside);
        Directory.CreateDirectory(Path.Combine(content, "Pictures"));
        Directory.CreateSymbolicLink(Path.Combine(content, "Screenshots"), Path.Combine(content, "Pictures"));
        // The target 7.png is never created, so the link dangles: it must be refused for where it
        // points, not for what is found there.
        File.CreateSymbolicLink(Path.Combine(content, "Pictures", "7.png"), Path.Combine(outside, "7.png"));
        var folder = new ContentFolder(content);

        var refused = Assert.Throws<ContentPathException>(() => folder.FileOf(LevelManager.JsonPath()));
        Assert.Contains("outside the content folder", refused.Message);
        Assert.Throws<ContentPathException>(() => folder.FileOf(LevelManager.ScreenshotPath(7)));
        // The answer is the resolved path, in Pictures and not in Screenshots, and 8.png need not
        // exist yet.
        Assert.Equal(Path.Combine(content, "Pictures", "8.png"), folder.FileOf(LevelManager.ScreenshotPath(8)));
    }

    [Fact]
    public void Saving_through_a_link_to_outside_writes_nothing_there()
    {
        Directory.CreateSymbolicLink(Path.Combine(content, "Json"), outside);
        File.WriteAllText(Path.Combine(outside, "LevelsData.json"), "{\"levelNumber\":1,\"time\":0,\"enemies\":[]}");
        using var f = new AuthoringFixture(content: content);
        f.Manager.Notes.Clear();
        f.Place(EnemyID.Crab, 0f, 0f);
        f.Manager.SaveLevel(2, 5f);
        f.Manager.OverwriteLevel(1, 5f);
        Assert.Equal("{\"levelNumber\":1,\"time\":0,\"enemies\":[]}", File.ReadAllText(Path.Combine(outside, "LevelsData.json")));
        // One error from the save and one from the overwrite.
        Assert.Equal(2, f.Errors.Count(e => e.Contains("outside the content folder")));
    }
}
