namespace Skitter.Platform.Animation;

/// <summary>
/// An animation file that cannot be used, or an Animator that cannot be bound to its entity; the
/// message names the file and the place in it (for an event: its clip and frame).
/// </summary>
public sealed class AnimationDataException : DataFileException
{
    public AnimationDataException(string file, string fullPath, string location, string detail, Exception inner = null)
        : base(file, fullPath, location, detail, inner) { }
}
