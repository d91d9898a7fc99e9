using Skitter.Platform;

namespace Skitter.App;

/// <summary>Writes a headless run's mixdown: the bus's output, its two layers beside it, and its figures on stderr.</summary>
public static class MixdownFiles
{
    public static void Write(Mixdown mix, string file)
    {
        File.WriteAllBytes(file, WavSamples.Write16(mix.Output, mix.Rate));
        string stem = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".", Path.GetFileNameWithoutExtension(file));
        File.WriteAllBytes(stem + "-music.wav", WavSamples.Write16(mix.Music, mix.Rate));
        File.WriteAllBytes(stem + "-effects.wav", WavSamples.Write16(mix.Effects, mix.Rate));
        Console.Error.WriteLine("mixdown: " + mix.Json());
    }
}
