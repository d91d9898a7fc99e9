using Raylib_cs;

namespace Skitter.Platform.Drawing;

/// <summary>
/// One font size rasterised on a thread of its own: the font's file looked up (which may wait for
/// fontconfig's answer), its bytes read (once for all sizes), the glyphs of the characters asked
/// for drawn into an atlas picture in memory. A plain thread rather than the pool's, because the
/// work waits for a child program and for other sizes reading the same file; on the pool that
/// waiting starved the rest of the start.
/// </summary>
internal sealed class FontRasterJob
{
    private readonly ManualResetEventSlim done = new();
    private RaylibFontRaster result;
    private bool taken;

    private FontRasterJob(int[] codepoints)
    {
        Codepoints = codepoints;
    }

    /// <summary>The characters being rasterised.</summary>
    public int[] Codepoints { get; }

    public static FontRasterJob Start(Font font, int pixelSize, FontFileBytes files, int[] codepoints)
    {
        var job = new FontRasterJob(codepoints);
        new Thread(() =>
        {
            // The frames go on meanwhile (drawing the built-in font): they come first.
            BackgroundPriority.Lower();
            try { job.result = RaylibFontRaster.Make(files.Read(font.File), pixelSize, codepoints); }
            finally { job.done.Set(); }
        }) { IsBackground = true, Name = "font raster" }.Start();
        return job;
    }

    public bool IsDone => done.IsSet;

    /// <summary>The rasterised size (null when the file was missing or did not read); only once done.</summary>
    public RaylibFontRaster Result
    {
        get
        {
            if (!done.IsSet) throw new InvalidOperationException("the font size is still being rasterised");
            taken = true;
            return result;
        }
    }

    public void Wait() => done.Wait();

    /// <summary>Waits for the job and frees what it made, unless it was taken.</summary>
    public void Discard()
    {
        done.Wait();
        if (taken || result == null) return;
        taken = true;
        Raylib.UnloadImage(result.Atlas);
    }
}

/// <summary>The bytes of font files, each read once whatever the number of sizes rasterised from it; null when a file cannot be read.</summary>
internal sealed class FontFileBytes
{
    private readonly Dictionary<string, Lazy<byte[]>> files = new();

    public byte[] Read(string file)
    {
        if (file == null) return null;
        Lazy<byte[]> bytes;
        lock (files)
        {
            if (!files.TryGetValue(file, out bytes))
                files[file] = bytes = new Lazy<byte[]>(() =>
                {
                    try { return File.ReadAllBytes(file); }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
                });
        }
        return bytes.Value;
    }
}
