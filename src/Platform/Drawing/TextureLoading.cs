namespace Skitter.Platform.Drawing;

/// <summary>Images loaded through the resource store.</summary>
public static class TextureLoading
{
    /// <summary>Told of each image a store loads on this thread (the window host decodes them while it opens).</summary>
    [ThreadStatic] internal static Action<Texture>? LoadedOnThisThread;

    private static readonly string[] PngExtension = { ".png" };

    extension(ResourceStore store)
    {
        /// <summary>A PNG image, or null (with a warning) when there is none or it is not a PNG.</summary>
        public Texture? LoadTexture(string path) => store.GetOrLoad<Texture>("tex", path, static (s, p) => Load(s, p));

        /// <summary>Adds every image loaded so far to <paramref name="into"/> (the window host decodes them ahead of drawing).</summary>
        internal void CollectTextures(List<Texture> into) => store.CollectLoaded(into);
    }

    private static Texture? Load(ResourceStore store, string path)
    {
        var file = store.FindFile(path, PngExtension);
        if (file == null)
        {
            Log.Warning($"image '{path}' not found under {store.Root}");
            return null;
        }
        var tex = Texture.FromFile(path, file);
        if (tex != null) LoadedOnThisThread?.Invoke(tex);
        return tex;
    }
}
