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

    /// <summary>The kill's score rising from where it happened, drawn above everything.</summary>
    public void DoFloatingText(string text, Vector2 worldPosition) =>
        FloatingTextSpawner.Show(Scene, floatingTextPrefab, text, worldPosition);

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
