using System.Runtime.InteropServices;
using Skitter.Platform.Tests.Window;
using Xunit;
using Xunit.Abstractions;

namespace Skitter.Platform.Tests.UI;

/// <summary>
/// A frame never waits for a font: a size still being rasterised is drawn with the built-in font,
/// and the real one is there from the first draw after it is done. The font's file here is a pipe
/// that gives nothing until the test writes the real font into it, so a draw that waited would
/// wait for as long as the test holds the bytes back.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class FontNotReadyTests : WindowTest
{
    public FontNotReadyTests(ITestOutputHelper output) : base(output, "skitter-font-not-ready") { }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    [SkippableFact]
    public void ASizeStillBeingMadeIsDrawnWithTheBuiltInFontUntilItIsReady()
    {
        NeedsDisplay.Check();
        string real = Font.Bold.File;
        CannotRun.Unless(real != null, "no font file on this machine");
        string pipe = Path.Combine(dir, "slow.ttf");
        Assert.Equal(0, mkfifo(pipe, Convert.ToUInt32("600", 8)));
        var slow = Font.FromFile("Slow Sans", pipe);

        var release = new ManualResetEventSlim();
        bool written = false;
        // Writes the font into the pipe once released, or after 20 s so a draw that waits ends the test rather than hanging it.
        var writer = new Thread(() =>
        {
            release.Wait(TimeSpan.FromSeconds(20));
            Volatile.Write(ref written, true);
            File.WriteAllBytes(pipe, File.ReadAllBytes(real));
        });
        writer.Start();

        using (var host = new WindowHost(new WindowOptions { Audio = false }))
        {
            var first = host.Renderer.GetFontAtlas(slow, 48);
            var second = host.Renderer.GetFontAtlas(slow, 48);
            Assert.False(Volatile.Read(ref written), "the draw waited for the font's bytes");
            Assert.Equal("font:built-in@48", first.Texture.Path);
            Assert.Same(first, second);

            release.Set();
            writer.Join();
            FontAtlas atlas = second;
            for (int i = 0; i < 400 && atlas == second; i++)
            {
                Thread.Sleep(25);
                atlas = host.Renderer.GetFontAtlas(slow, 48);
            }
            Assert.Equal("font:Slow Sans@48", atlas.Texture.Path);
            Assert.Same(atlas, host.Renderer.GetFontAtlas(slow, 48));
        }
    }
}
