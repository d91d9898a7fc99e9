using System.Buffers.Binary;

namespace Skitter.Platform.Drawing;

/// <summary>
/// An image resource. Its size is read from the PNG header, so headless runs know sprite sizes
/// without a graphics device; the window host uploads the pixels on first draw.
/// </summary>
public sealed class Texture
{
    public string Path { get; }
    public string File { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Whatever the host keeps for the uploaded image.</summary>
    public object NativeHandle { get; set; }

    public Texture(string path, string file, int width, int height)
    {
        Path = path; File = file; Width = width; Height = height;
    }

    /// <summary>A PNG file outside the resources (a picture the game wrote itself); null, with a warning, when it is not one.</summary>
    public static Texture FromPng(string name, string file) => FromFile(name, file);

    internal static Texture FromFile(string path, string file)
    {
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var fs = System.IO.File.OpenRead(file);
            if (fs.Read(head) < 24 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G')
            {
                Log.Warning($"image '{path}' ({file}) is not a PNG file");
                return null;
            }
            int w = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
            int h = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
            if (w <= 0 || h <= 0 || w > 16384 || h > 16384) { Log.Warning($"image '{path}' has an unusable size {w}x{h}"); return null; }
            return new Texture(path, file, w, h);
        }
        catch (IOException ex)
        {
            Log.Warning($"image '{path}' could not be read: {ex.Message}");
            return null;
        }
    }

    public override string ToString() => Path;
}
