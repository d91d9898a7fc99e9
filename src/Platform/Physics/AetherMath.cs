using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Skitter.Platform.Physics;

/// <summary>Aether keeps its own vector type; these cross the border without fuss.</summary>
internal static class AetherMath
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
