using System.Numerics;
using Skitter.Platform;

namespace Skitter.Core;

/// <summary>Turns a direction in the plane into a facing: the rotation that points an entity's own x axis along it.</summary>
public static class TransformExtension
{
    /// <summary>The facing in degrees for <paramref name="direction"/>; 0 for a zero direction.</summary>
    public static float LookAt2D(Vector2 direction) => MathF.Atan2(direction.Y, direction.X) * Geometry.Rad2Deg;

    public static void LookAt2D(this Entity source, Vector2 direction) => source.Rotation = LookAt2D(direction);

    public static void LookAt2D(this Entity source, Entity target) => source.Rotation = LookAt2D(target.Position - source.Position);
}
