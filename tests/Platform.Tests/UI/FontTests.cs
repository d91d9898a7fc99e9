using Xunit;

namespace Skitter.Platform.Tests.UI;

/// <summary>Fonts by name: found through fontconfig or the usual folders, or reported and left to the built-in font.</summary>
public sealed class FontTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-fonts-" + Guid.NewGuid().ToString("N")[..8]);
    readonly string ttf, otf, bitmap;

    public FontTests()
    {
        Directory.CreateDirectory(dir);
        ttf = Touch("Found.ttf");
        otf = Touch("Other.otf");
        bitmap = Touch("Fixed.pcf.gz");
    }

    string Touch(string name)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, "font");
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("ttf", "otf", "ttf")]        // fontconfig's answer first
    [InlineData("bitmap", "otf", "otf")]     // a bitmap font is not readable: the folders are searched
    [InlineData("gone", "otf", "otf")]       // an answer naming a missing file
    [InlineData(null, "ttf", "ttf")]         // no fontconfig at all
    [InlineData(null, "gone", null)]         // nothing anywhere: the built-in font, with a warning
    public void TheFirstReadableFontFileIsChosen(string answer, string candidate, string expected)
    {
        string Pick(string which) => which switch { "ttf" => ttf, "otf" => otf, "bitmap" => bitmap, "gone" => Path.Combine(dir, "gone.ttf"), _ => null };
        var warnings = new List<string>();
        Action<LogLevel, string> onLog = (level, message) => { if (level == LogLevel.Warning && message.Contains("Comic")) lock (warnings) warnings.Add(message); };
        Log.Written += onLog;
        string found;
        try { found = FontLocator.Find("Comic Test", _ => Pick(answer), new[] { Pick(candidate) }); }
        finally { Log.Written -= onLog; }

        Assert.Equal(Pick(expected), found);
        Assert.Equal(expected == null ? 1 : 0, warnings.Count);
    }

    [Fact]
    public void ANameGivesOneFontAndABlankOneTheDefault()
    {
        Assert.Same(Font.Default, Font.Get(null));
        Assert.Same(Font.Default, Font.Get("  "));
        Assert.Same(Font.Bold, Font.Get(" DejaVu Sans:bold "));
        Assert.True(Font.Bold.IsBold);
        Assert.False(Font.Default.IsBold);
    }

    [SkippableFact]
    public void TheGamesFontsAreFoundOnAMachineThatHasThem()
    {
        const string bold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        // The test script installs them; elsewhere the built-in font stands in.
        CannotRun.Unless(File.Exists(bold), $"{bold} is not installed");
        Assert.EndsWith("DejaVuSans-Bold.ttf", Font.Bold.File);
        Assert.EndsWith("DejaVuSans.ttf", Font.Default.File);
    }
}
