using Raylib_cs;

namespace Skitter.Platform.Drawing;

/// <summary>
/// Pictures decoded on the pool for the frames soon after the first (a dialog fading in), started
/// when the scene is built and never waited for: each frame the main thread hands the finished
/// ones to their textures, which then only need uploading; one still decoding when first drawn
/// is decoded by the draw itself, and its late pixels are let go.
/// </summary>
internal sealed class DecodesInFlight
{
    private readonly List<ImageDecode> running = new();

    public bool IsEmpty => running.Count == 0;

    public void Start(Texture texture)
    {
        running.Add(new ImageDecode(texture));
    }

    /// <summary>On the main thread: the finished decodes given to their textures (and added to <paramref name="held"/>, freed at close if never drawn). Never waits.</summary>
    public void HandOver(List<Texture> held)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var decode = running[i];
            if (!decode.IsDone) continue;
            running.RemoveAt(i);
            var texture = decode.Texture;
            var image = decode.Pixels();
            if (image.Width <= 0 || texture.NativeHandle != null)
            {
                if (image.Width > 0) Raylib.UnloadImage(image);
                continue;
            }
            texture.NativeHandle = new RaylibTextureHandle { Decoded = image, HasDecoded = true };
            held.Add(texture);
        }
    }

    /// <summary>Lets go of every decode, waiting for those still running (they only decode: at close, this is short).</summary>
    public void Release()
    {
        foreach (var decode in running)
        {
            var image = decode.Pixels();
            if (image.Width > 0) Raylib.UnloadImage(image);
        }
        running.Clear();
    }
}
