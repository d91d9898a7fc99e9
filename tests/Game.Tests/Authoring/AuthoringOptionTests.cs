/*
 * Checks --author from two sides: the parser and the choice of content folder are called directly,
 * while the missing folder is tried on a game process, since the exit code and the error text are
 * what count there.
 */
using Skitter.Game.Tests.App;
using Xunit;

namespace Skitter.Game.Tests.Authoring;

/// <summary>--author with and without its folder, and a folder that is not there.</summary>
public sealed class AuthoringOptionTests
{
    [Theory]
    [InlineData(new[] { "--author" }, null)]
    [InlineData(new[] { "--author", "some/dir" }, "some/dir")]
    [InlineData(new[] { "--author", "--bot" }, null)]
    [InlineData(new[] { "--bot", "--author", "d", "--frames", "3" }, "d")]
    public void The_folder_is_optional(string[] args, string dir)
    {
        // The word after --author is taken as its folder unless it is itself an option: "--author
        // --bot" leaves the folder null, "--author d" gives "d".
        var o = CommandLine.Parse(args, out string error);
        Assert.Null(error);
        Assert.True(o.Author);
        Assert.Equal(dir, o.AuthorDir);
    }

    [Fact]
    public void A_content_folder_that_is_not_there_is_a_usage_error()
    {
        var missing = Path.Combine(Path.GetTempPath(), "skitter-no-such-" + Guid.NewGuid().ToString("N"));
        var r = GameProcess.Run("--author", missing, "--headless", "--frames", "1");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("does not exist", r.Stderr);
    }

    [Fact]
    public void Without_a_folder_the_checkout_resources_are_edited()
    {
        var content = AuthoringMode.ContentFor(new CommandLine { Author = true }, out string error);
        Assert.Null(error);
        Assert.EndsWith(Path.Combine("src", "Game", "resources"), content.Root);
    }
}
