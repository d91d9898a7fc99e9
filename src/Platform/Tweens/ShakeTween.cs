using System.Numerics;

namespace Skitter.Platform;

/// <summary>
/// Jitters a vector value about where it started: <c>vibrato</c> offsets joined by straight lines,
/// their size shrinking steadily to nothing, so the value ends exactly at its start.
/// The offsets come from a hash of the shake's seed, not from the game's random source: the pattern
/// depends only on the tween's progress, never on how many frames drew it, and a cosmetic shake
/// never shifts the numbers that decide the game (which would break same-seed replays whenever
/// the frame length differs).
/// </summary>
internal sealed class ShakeTween : SpringBackTween
{
    private readonly Vector2 strength;
    private readonly uint seed;

    public ShakeTween(Func<Vector2> getter, Action<Vector2> setter, Vector2 strength, float duration, int vibrato, uint seed)
        : base(getter, setter, duration, vibrato)
    {
        this.strength = strength;
        this.seed = seed;
    }

    protected override Vector2 Offset(float u, float decay)
    {
        float x = u * vibrato;
        int k = Math.Min((int)x, vibrato - 1);
        return Vector2.Lerp(Point(k), Point(k + 1), x - k) * strength * decay;
    }

    // Offset number k, each axis in [-1, 1]; the first is zero so the shake starts from rest.
    private Vector2 Point(int k) => k == 0 ? Vector2.Zero : new Vector2(Noise(seed, 2 * k), Noise(seed, 2 * k + 1));

    private static float Noise(uint seed, int k)
    {
        uint h = seed * 0x9E3779B1u ^ (uint)k * 0x85EBCA77u;
        h ^= h >> 16; h *= 0x7FEB352Du;
        h ^= h >> 15; h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) / 8388607.5f - 1f;
    }
}
