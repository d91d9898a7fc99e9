using System.Numerics;
using Skitter.Platform;

namespace Skitter.Player;

/// <summary>
/// Leaves a footprint on the sand at each step of a walking character, from the effect ring, unless
/// the same foot has hardly moved since its previous step (walking on the spot prints nothing).
/// </summary>
public class Footprinter : Component
{
    public Template footprintPrefab;
    public Entity leftFoot;
    public Entity rightFoot;
    /// <summary>Displacement of the right print when walking sideways, so the feet leave two tracks.</summary>
    public Vector2 offset = new(0f, 0.1f);
    public float spawnDistance;
    public Color color = Color.White;

    public Vector2 preLeftSpawnPos;
    public Vector2 preRightSpawnPos;

    public void PrintLeftFoot(Vector2 moveVector) => Print(moveVector, ref preLeftSpawnPos, leftFoot, Vector2.Zero);

    public void PrintRightFoot(Vector2 moveVector) => Print(moveVector, ref preRightSpawnPos, rightFoot, offset);

    private void Print(Vector2 moveVector, ref Vector2 previous, Entity anchor, Vector2 sideOffset)
    {
        var here = Entity.Position;
        float d = Vector2.Distance(previous, here);
        previous = here;
        if (d < spawnDistance || footprintPrefab == null) return;

        bool sideways = MathF.Abs(moveVector.X) > MathF.Abs(moveVector.Y);
        Vector2 at;
        float rotation;
        if (sideways) { at = here + sideOffset; rotation = 180f; }
        else { at = anchor != null ? anchor.Position : here; rotation = 0f; }

        var print = ObjectQueue.Spawn(footprintPrefab, at, rotation);
        var sprite = print?.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Color = color;
    }
}
