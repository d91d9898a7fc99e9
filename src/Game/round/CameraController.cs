using System.Collections;
using System.Numerics;
using Skitter.Platform;

namespace Skitter;

/// <summary>A short shake of the main camera on real time (it plays on while the game is frozen), back to rest after.</summary>
public sealed class CameraController : Component
{
    public float shakeDuration = 0.1f;
    public float shakeAmount = 0.2f;
    public float decreaseFactor = 0.3f;
    public Vector2 originalPos;
    public float currentShakeDuration;
    public bool isShaking;

    private const float FallbackDecrease = 0.3f;
    private bool warnedDecrease;

    public void ShakeCamera()
    {
        if (isShaking) return;
        StartRoutine(CR_Shake());
    }

    public void StopShakeCamera() => isShaking = false;

    private IEnumerator CR_Shake()
    {
        isShaking = true;
        originalPos = Entity.Position;
        currentShakeDuration = shakeDuration;
        // A decrease of zero or less would shake for ever.
        float decrease = decreaseFactor;
        if (!(decrease > 0f))
        {
            if (!warnedDecrease) { Log.Warning($"CameraController: decreaseFactor {decreaseFactor} would never end a shake; {FallbackDecrease} is used"); warnedDecrease = true; }
            decrease = FallbackDecrease;
        }
        while (currentShakeDuration > 0f && isShaking)
        {
            var r = Scene.Random.InsideUnitCircle();
            // A calmer shake draws the same numbers, smaller: the round never depends on the setting.
            Entity.Position = originalPos + r * (shakeAmount * ComfortSettings.ShakeScale);
            currentShakeDuration -= Time.UnscaledDeltaTime * decrease;
            yield return null;
        }
        Entity.Position = originalPos;
        isShaking = false;
    }
}
