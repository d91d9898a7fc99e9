using Raylib_cs;

namespace Skitter.Platform.Drawing;

/// <summary>
/// One texture's picture being decoded on the pool. The pixels are kept here rather than as the
/// result of a task: a task (or a list, a lazy value) of the library's picture struct is compiled
/// at run time, and these run on the way to the first frame.
/// </summary>
internal sealed class ImageDecode
{
    private readonly Task task;
    private Image pixels;

    public ImageDecode(Texture texture)
    {
        Texture = texture;
        string file = texture.File;
        task = Task.Run(() => { pixels = RaylibImageFiles.Load(file); });
    }

    public Texture Texture { get; }

    public bool IsDone => task.IsCompleted;

    /// <summary>The decoded pixels (a picture of width 0 when the file did not decode), waiting for them if need be.</summary>
    public Image Pixels()
    {
        task.GetAwaiter().GetResult();
        return pixels;
    }
}
