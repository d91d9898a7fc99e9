using Raylib_cs;

namespace Skitter.Platform.Drawing;

/// <summary>
/// Decodes the images the first frame shows before the window can show them. Decoding needs no
/// graphics context, so it runs on worker threads while the window library starts OpenGL; the
/// first frame then only uploads the pixels. A large image (a full-screen PNG takes some 40 ms to
/// decode on these machines) starts decoding as soon as the scene being built loads it, since it
/// is likely the backdrop and too slow to leave for later; a small one only when a draw pass after
/// the build's first frame finds it on screen. Every other image is decoded when first drawn
/// (a small sprite takes a fraction of a millisecond), so the pictures of screens not yet shown
/// take neither start-up time nor memory. One decoder serves one scene build, on the thread that builds it.
/// </summary>
internal sealed class RaylibImageDecoder
{
    // Images of at least this many pixels are decoded as soon as they are loaded.
    private const int EagerPixels = 512 * 512;

    private readonly List<ImageDecode> started = new();
    private readonly HashSet<Texture> seen = new();

    /// <summary>
    /// Runs <paramref name="build"/> and <paramref name="firstFrame"/> (whose starts load images too),
    /// decoding the large images loaded meanwhile, then decodes what the first frame draws;
    /// <paramref name="drawn"/> is that draw pass (the fonts it asked for are rasterised ahead from it),
    /// and <paramref name="later"/> the decoding, not waited for, of what <paramref name="soon"/> names:
    /// pictures drawn in a few frames.
    /// </summary>
    public Scene Build(Func<Scene> build, Action<Scene> firstFrame, out List<Texture> decoded, out DrawRequests drawn, out DecodesInFlight later, Action<Scene, DrawRequests> soon = null)
    {
        var previous = TextureLoading.LoadedOnThisThread;
        TextureLoading.LoadedOnThisThread = StartIfLarge;
        Scene scene;
        try
        {
            scene = build();
            if (scene != null) firstFrame?.Invoke(scene);
        }
        finally { TextureLoading.LoadedOnThisThread = previous; }
        if (scene == null)
        {
            Release(Finish());
            throw new InvalidOperationException("the scene builder returned no scene");
        }
        drawn = DrawRequests.Of(scene);
        foreach (var t in drawn.Textures) Start(t);
        // Started now, waited for by nobody: the first frame is not held up by what only later frames show.
        later = new DecodesInFlight();
        if (soon != null)
        {
            var next = new DrawRequests();
            soon(scene, next);
            foreach (var t in next.Textures)
                if (t?.File != null && t.NativeHandle == null && seen.Add(t)) later.Start(t);
        }
        decoded = Finish();
        return scene;
    }

    private void StartIfLarge(Texture texture)
    {
        if (texture != null && (long)texture.Width * texture.Height >= EagerPixels) Start(texture);
    }

    private void Start(Texture texture)
    {
        if (texture?.File == null || texture.NativeHandle != null || !seen.Add(texture)) return;
        started.Add(new ImageDecode(texture));
    }

    /// <summary>Waits for the decoding and hands the pixels to the textures; a file that does not decode is left for the first draw, which says so.</summary>
    private List<Texture> Finish()
    {
        var kept = new List<Texture>(started.Count);
        foreach (var decode in started)
        {
            var texture = decode.Texture;
            var image = decode.Pixels();
            if (image.Width <= 0 || texture.NativeHandle != null) { Raylib.UnloadImage(image); continue; }
            texture.NativeHandle = new RaylibTextureHandle { Decoded = image, HasDecoded = true };
            kept.Add(texture);
        }
        started.Clear();
        return kept;
    }

    /// <summary>Frees the decoded pixels no window took up.</summary>
    public static void Release(List<Texture> textures)
    {
        if (textures == null) return;
        foreach (var t in textures)
        {
            if (t.NativeHandle is not RaylibTextureHandle h || !h.HasDecoded) continue;
            Raylib.UnloadImage(h.Decoded);
            h.HasDecoded = false;
            h.Decoded = default;
            t.NativeHandle = null;   // never uploaded: a later window decodes it afresh
        }
    }
}
