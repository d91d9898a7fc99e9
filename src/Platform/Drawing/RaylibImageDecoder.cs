using Raylib_cs;

namespace Skitter.Platform;

/// <summary>
/// Decodes images before the window can show them. Decoding needs no graphics context, so it runs
/// on worker threads while the window library starts OpenGL; the first frame then only uploads the
/// pixels (a full-screen PNG takes some 40 ms to decode on these machines, a few to upload).
/// </summary>
internal static class RaylibImageDecoder
{
    /// <summary>
    /// Decodes every image the store has loaded so far and has not been handed to a window yet,
    /// in parallel; returns the textures that now hold decoded pixels. A file that does not decode
    /// is left for the first draw, which says so.
    /// </summary>
    public static List<Texture> DecodeAhead(ResourceStore store)
    {
        var textures = new List<Texture>();
        store.CollectTextures(textures);
        textures.RemoveAll(t => t.NativeHandle != null || t.File == null);
        var decoded = new Image[textures.Count];
        Parallel.For(0, textures.Count, i => decoded[i] = RaylibImageFiles.Load(textures[i].File));
        var kept = new List<Texture>(textures.Count);
        for (int i = 0; i < textures.Count; i++)
        {
            if (decoded[i].Width <= 0) { Raylib.UnloadImage(decoded[i]); continue; }
            textures[i].NativeHandle = new RaylibTextureHandle { Decoded = decoded[i], HasDecoded = true };
            kept.Add(textures[i]);
        }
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
