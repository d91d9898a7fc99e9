using System.Numerics;
using Skitter.Platform;

namespace Skitter.Round;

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

    private Shake shake;

    public void ShakeCamera()
    {
        if (isShaking) return;
        (shake ??= new Shake(this)).Start(this);
    }

    public void StopShakeCamera() => isShaking = false;

    /// <summary>CR_Shake: the camera jumps about its rest until the shake's budget of real time is spent, then rests.</summary>
    private sealed class Shake : RestartableRoutine
    {
        private readonly CameraController cam;
        private float decrease;

        public Shake(CameraController cam) { this.cam = cam; }

        public override bool MoveNext()
        {
            var c = cam;
            if (step == 0)
            {
                step = 1;
                c.isShaking = true;
                c.originalPos = c.Entity.Position;
                c.currentShakeDuration = c.shakeDuration;
                // A decrease of zero or less would shake for ever.
                decrease = c.decreaseFactor;
                if (!(decrease > 0f))
                {
                    if (!c.warnedDecrease) { Log.Warning($"CameraController: decreaseFactor {c.decreaseFactor} would never end a shake; {FallbackDecrease} is used"); c.warnedDecrease = true; }
                    decrease = FallbackDecrease;
                }
            }
            if (c.currentShakeDuration > 0f && c.isShaking)
            {
                var r = c.Scene.Random.InsideUnitCircle();
                // A calmer shake draws the same numbers, smaller: the round never depends on the setting.
                c.Entity.Position = c.originalPos + r * (c.shakeAmount * ComfortSettings.ShakeScale);
                c.currentShakeDuration -= c.Time.UnscaledDeltaTime * decrease;
                Current = null;
                return true;
            }
            c.Entity.Position = c.originalPos;
            c.isShaking = false;
            return false;
        }
    }
}
