namespace Skitter.Platform.Video;

/// <summary>
/// One short clip the stand-in client can play: a card with a title, a picture that runs through
/// its frames while it strolls across the card, and lines of text that come in one after another.
/// The game supplies the clips; the client only plays them.
/// </summary>
public sealed class VideoClip
{
    public string Title = "";
    public string[] Lines = Array.Empty<string>();

    /// <summary>Image resource paths of the picture's animation frames.</summary>
    public string[] Frames = Array.Empty<string>();
    public float FrameRate = 8f;

    /// <summary>Seconds the clip runs (kept within 5 to 15).</summary>
    public float Length = 8f;

    public Color Background = new(0.11f, 0.09f, 0.07f, 1f);
    public Color Card = new(1f, 0.96f, 0.86f, 1f);
    public Color Ink = new(0.17f, 0.13f, 0.09f, 1f);
    public Color Accent = new(1f, 0.78f, 0.24f, 1f);

    public const float MinLength = 5f, MaxLength = 15f;

    internal float ClampedLength => float.IsFinite(Length) ? Math.Clamp(Length, MinLength, MaxLength) : MinLength;
}
