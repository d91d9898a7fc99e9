using Skitter.Platform;

namespace Skitter.Round;

/// <summary>
/// Drops the gameplay speed to <see cref="slowdownFactor"/> and lets it climb back to 1 over
/// <see cref="slowdownLength"/> seconds of real time. It changes only the gameplay scale of the
/// time-scale rule, so it never unfreezes a paused game or an open revival offer.
/// </summary>
public sealed class SlowMotion : Component, IUpdate
{
    public bool isWorking;
    public float slowdownLength = 1.5f;
    public float slowdownFactor = 0.1f;

    private float slowF = 1f;
    private float slowT;

    private const float NormalStep = 0.02f;
    private const float ShortestStep = 0.002f;

    public void StartExecute()
    {
        if (!(Time.RealTime > slowT)) return;
        float factor = float.IsFinite(slowdownFactor) ? Math.Clamp(slowdownFactor, 0.01f, 1f) : 0.1f;
        TimeScaleRule.GameplayScale = factor;
        isWorking = true;
        slowT = Time.RealTime + slowF;
    }

    public void StopExecute()
    {
        if (!isWorking) return;
        TimeScaleRule.GameplayScale = 1f;
        Time.FixedDeltaTime = NormalStep;
        isWorking = false;
    }

    void IUpdate.Update()
    {
        if (!isWorking || RoundManager.isPause) return;
        // A length of zero or less ends the slow motion at once rather than dividing by it.
        float length = slowdownLength > 0f && float.IsFinite(slowdownLength) ? slowdownLength : 0f;
        float scale = length > 0f ? TimeScaleRule.GameplayScale + Time.UnscaledDeltaTime / length : 1f;
        scale = Math.Clamp(scale, 0f, 1f);
        TimeScaleRule.GameplayScale = scale;
        // Steps stay as many per real second while slowed, but never shorter than a tenth of normal.
        Time.FixedDeltaTime = Math.Max(ShortestStep, scale * NormalStep);
        slowT = Time.RealTime;
        if (scale >= 1f)
        {
            isWorking = false;
            Time.FixedDeltaTime = NormalStep;
        }
    }
}
