namespace Skitter.Platform.Audio;

/// <summary>Sounds loaded through the resource store.</summary>
public static class ClipLoading
{
    private static readonly string[] SoundExtensions = { ".wav", ".ogg" };

    extension(ResourceStore store)
    {
        /// <summary>A sound (WAV or OGG Vorbis), or null (with a warning) when there is none or it cannot be read.</summary>
        public AudioClip? LoadClip(string path) => store.GetOrLoad<AudioClip>("clip", path, static (s, p) => Load(s, p));
    }

    private static AudioClip? Load(ResourceStore store, string path)
    {
        var file = store.FindFile(path, SoundExtensions);
        if (file != null) return AudioClip.FromFile(path, file);
        Log.Warning($"sound '{path}' not found under {store.Root}");
        return null;
    }
}
