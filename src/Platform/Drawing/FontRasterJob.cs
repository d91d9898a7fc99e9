using System.Collections.Concurrent;
using Raylib_cs;

namespace Skitter.Platform.Drawing;

/// <summary>
/// One font size rasterised beside the frames: the font's file looked up (which may wait for
/// fontconfig's answer), its bytes read (once for all sizes), the glyphs of the characters asked
/// for drawn into an atlas picture in memory. Every size is made on one thread of its own, in the
/// order asked, at a low priority: a plain thread rather than the pool's, because the work waits
/// for a child program (on the pool that waiting starved the rest of the start), and one for all
/// sizes because starting a thread holds the thread that starts it until the new one runs, some
/// milliseconds each on a busy machine, and the home screen starts eight sizes between two frames.
/// </summary>
internal sealed class FontRasterJob
{
    private static readonly BlockingCollection<FontRasterJob> queue = new();
    private static readonly object gate = new();
    private static Thread worker;

    private readonly ManualResetEventSlim done = new();
    private readonly Font font;
    private readonly int pixelSize;
    private readonly FontFileBytes files;
    private RaylibFontRaster result;
    private bool taken;

    private FontRasterJob(Font font, int pixelSize, FontFileBytes files, int[] codepoints)
    {
        this.font = font;
        this.pixelSize = pixelSize;
        this.files = files;
        Codepoints = codepoints;
    }

    /// <summary>The characters being rasterised.</summary>
    public int[] Codepoints { get; }

    public static FontRasterJob Start(Font font, int pixelSize, FontFileBytes files, int[] codepoints)
    {
        var job = new FontRasterJob(font, pixelSize, files, codepoints);
        lock (gate)
        {
            if (worker == null)
            {
                worker = new Thread(MakeAll) { IsBackground = true, Name = "font raster" };
                worker.Start();
            }
        }
        queue.Add(job);
        return job;
    }

    private static void MakeAll()
    {
        // The frames go on meanwhile (drawing the built-in font): they come first.
        BackgroundPriority.Lower();
        foreach (var job in queue.GetConsumingEnumerable())
        {
            try { job.result = RaylibFontRaster.Make(job.files.Read(job.font.File), job.pixelSize, job.Codepoints); }
            finally { job.done.Set(); }
        }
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
