using Raylib_cs;

namespace Skitter.Platform.Drawing;

/// <summary>
/// Decodes images before the window can show them. Decoding needs no graphics context, so it runs
/// on worker threads while the window library starts OpenGL, each image as soon as the scene being
/// built loads it; the first frame then only uploads the pixels (a full-screen PNG takes some 40 ms
/// to decode on these machines, a few to upload). One decoder serves one scene build, on the thread
/// that builds it.
/// </summary>
internal sealed class RaylibImageDecoder
{
    private readonly List<(Texture texture, Task<Image> pixels)> started = new();
    private readonly HashSet<Texture> seen = new();

    /// <summary>
    /// Decodes every image the store loads on this thread while <paramref name="build"/> runs (and
    /// <paramref name="firstFrame"/> after it, whose starts load images too), and any it holds afterwards.
    /// </summary>
    public Scene Build(Func<Scene> build, Action<Scene> firstFrame, out List<Texture> decoded)
    {
        var previous = ResourceStore.TextureLoadedOnThisThread;
        ResourceStore.TextureLoadedOnThisThread = Start;
        Scene scene;
        try
        {
            scene = build();
            if (scene != null) firstFrame?.Invoke(scene);
        }
        finally { ResourceStore.TextureLoadedOnThisThread = previous; }
        if (scene == null)
        {
            Release(Finish());
            throw new InvalidOperationException("the scene builder returned no scene");
        }
        // Images the store held already, or loaded elsewhere, are decoded now.
        var held = new List<Texture>();
        scene.Resources.CollectTextures(held);
        foreach (var t in held) Start(t);
        decoded = Finish();
        return scene;
    }

    private void Start(Texture texture)
    {
        if (texture?.File == null || texture.NativeHandle != null || !seen.Add(texture)) return;
        string file = texture.File;
        started.Add((texture, Task.Run(() => RaylibImageFiles.Load(file))));
    }

    /// <summary>Waits for the decoding and hands the pixels to the textures; a file that does not decode is left for the first draw, which says so.</summary>
    private List<Texture> Finish()
    {
        var kept = new List<Texture>(started.Count);
        foreach (var (texture, pixels) in started)
        {
            var image = pixels.GetAwaiter().GetResult();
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
