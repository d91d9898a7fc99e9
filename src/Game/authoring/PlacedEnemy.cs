using System.Numerics;
using Skitter.Platform;

namespace Skitter.Authoring;

/// <summary>
/// What the authoring tool knows of an enemy it put in the scene: the stored record it came from
/// (if it was loaded) and the transform that record gave it. A capture writes each stored value
/// back unchanged while the enemy still has the transform it was given, so loading a pattern and
/// saving it again reproduces the file's numbers exactly (a depth the 2D scene has no use for included).
/// </summary>
public sealed class PlacedEnemy : Component
{
    public EnemyData stored;
    private Vector2 givenPosition, givenScale;
    private float givenRotation;

    /// <summary>Records the stored enemy and what was made of it.</summary>
    public void Remember(EnemyData data)
    {
        stored = data;
        givenPosition = Entity.Position;
        givenRotation = Entity.Rotation;
        givenScale = Entity.LocalScale;
    }

    /// <summary>The enemy as it stands now, in the file's form.</summary>
    public static EnemyData Capture(EnemyAI enemy)
    {
        var e = enemy.Entity;
        var placed = e.GetComponent<PlacedEnemy>();
        var stored = placed?.stored;
        var data = new EnemyData { id = enemy.id };
        data.position = stored != null && e.Position == placed.givenPosition ? stored.position : new Vector3(e.Position, stored?.position.Z ?? 0f);
        data.rotation = stored != null && e.Rotation == placed.givenRotation ? stored.rotation : TurnOf(e.Rotation);
        data.scale = stored != null && e.LocalScale == placed.givenScale ? stored.scale : new Vector3(e.LocalScale, stored?.scale.Z ?? 1f);
        return data;
    }

    /// <summary>A turn about the view axis, in degrees, as the rotation the file stores.</summary>
    public static Quaternion TurnOf(float degrees)
    {
        float half = degrees * Geometry.Deg2Rad * 0.5f;
        return new Quaternion(0f, 0f, MathF.Sin(half), MathF.Cos(half));
    }
}
