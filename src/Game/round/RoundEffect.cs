using System.Numerics;
using Skitter.Platform;

namespace Skitter.Round;

/// <summary>
/// The round's effects together: the camera shake on kills and deaths, the kills' floating scores,
/// the lightning strike's picture and the slow motion. Sits on the round manager's entity.
/// </summary>
public sealed class RoundEffect : Component, IAwake, IStart
{
    public Template floatingTextPrefab;
    public Template lightningPrefab;
    public SlowMotion slowMotion;
    public CameraController cam;

    void IAwake.Awake() => slowMotion ??= Entity.GetOrAddComponent<SlowMotion>();

    void IStart.Start() => FindCamera();

    private CameraController FindCamera()
    {
        if (cam != null && cam.IsAlive) return cam;
        var main = Scene.MainCamera;
        cam = main != null ? main.Entity.GetOrAddComponent<CameraController>() : null;
        return cam;
    }

    public void ShakeCamera() => FindCamera()?.ShakeCamera();

    public void DoShaking() => ShakeCamera();

    public void StartSlowMotion() => slowMotion?.StartExecute();

    public void DoSlowMotion() => StartSlowMotion();

    /// <summary>Half the width, in world units, of the column above and below the beetle that a score keeps out of.</summary>
    public const float TEXT_CLEARANCE = 0.9f;

    /// <summary>
    /// The kill's score rising from where it happened, drawn above everything. A kill close to the
    /// beetle (below it or beside it, in a crowd) has its score start over the beetle's head instead,
    /// so the rising text never hides the beetle while it is most in danger.
    /// </summary>
    public void DoFloatingText(string text, Vector2 worldPosition) =>
        FloatingTextSpawner.Show(Scene, floatingTextPrefab, text, ClearOfPlayer(worldPosition, RoundManager.Existing?.Player?.Entity.Position));

    public static Vector2 ClearOfPlayer(Vector2 at, Vector2? player)
    {
        if (player is not { } p) return at;
        float above = p.Y + 2f * TEXT_CLEARANCE;
        // The text rises: from below the beetle, or level with it, it would pass over it.
        if (MathF.Abs(at.X - p.X) < TEXT_CLEARANCE && at.Y < above && at.Y > p.Y - 3f) return new Vector2(at.X, above);
        return at;
    }

    public void DoLightningAt(Vector2 pos)
    {
        Trace.Write("effect", "lightning");
        if (lightningPrefab != null) ObjectPool.Spawn(lightningPrefab, pos, 0f);
    }

    public void StopAllEffect()
    {
        FindCamera()?.StopShakeCamera();
        slowMotion?.StopExecute();
    }
}
