namespace Skitter.Platform.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners kept at their size, edges stretched one way, the middle both ways.</summary>
    Sliced,
    /// <summary>Only part of the picture shown, by <see cref="UIImage.FillAmount"/> (a bar, a ring).</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: the edge a bar grows from, or the direction a radial fill starts at.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>The borders of a nine-slice picture, in texture pixels.</summary>
public struct Borders
{
    public float Left, Right, Top, Bottom;

    public Borders(float all) { Left = Right = Top = Bottom = all; }

    public Borders(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }

    public readonly bool IsZero => Left == 0 && Right == 0 && Top == 0 && Bottom == 0;
}
