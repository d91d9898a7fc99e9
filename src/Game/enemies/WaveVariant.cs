namespace Skitter.Enemies;

/// <summary>
/// How a round's patterns come: each one mirrored left to right or not, as the seed draws it
/// (<see cref="Mixed"/>), or every one the same way, so a balance run can try each variant alone.
/// </summary>
public enum WaveVariant
{
    Mixed = 0,
    Plain = 1,
    Mirrored = 2,
}
