using System.Numerics;
using AetherSettings = nkast.Aether.Physics2D.Settings;

namespace Skitter.Platform.Physics;

/// <summary>
/// The motion of a body with nothing solid on it (an entity with only triggers, a drifting ghost):
/// Aether could never make it touch anything, yet stepping it there costs an island of its own, a
/// solver pass and two clock reads, every step, for each one. The world moves such a body itself
/// with Aether's own rules, in Aether's own order of operations, so it lands on the same bits: the
/// velocity damped, one step's travel capped, and the body put to sleep (its velocity zeroed) once
/// it has crept for half a second, until a push or a placement wakes it.
/// </summary>
internal static class FreeMotion
{
    private const float LinearSleepSquared = AetherSettings.LinearSleepTolerance * AetherSettings.LinearSleepTolerance;

    /// <summary>Whether the world moves <paramref name="b"/> itself: dynamic, no fixture on its Aether body, and not turning.</summary>
    public static bool Applies(Body b) =>
        b.Kind == BodyKind.Dynamic && b.aether.FixtureList.Count == 0 && (b.FixedRotation || b.aether.AngularVelocity == 0f);

    /// <summary>Takes the body over from Aether where Aether left it, and puts Aether's copy to sleep.</summary>
    public static void Begin(Body b)
    {
        b.free = true;
        var a = b.aether;
        b.freeCenter = a.Position.ToNumerics();
        b.freeAngle = a.Rotation;
        b.freeVelocity = a.LinearVelocity.ToNumerics();
        b.freeAsleep = !a.Awake;
        // Exact for a body that has never had a solid shape; one that lost its last keeps creeping
        // a little longer before it sleeps (Aether does not tell how long it has crept).
        b.freeSleepTime = 0f;
        a.Awake = false;
    }

    /// <summary>Hands the body back to Aether (a solid shape came onto it), where it is now.</summary>
    public static void End(Body b)
    {
        b.free = false;
        var a = b.aether;
        a.SetTransform(b.freeCenter.ToAether(), b.freeAngle);
        a.Awake = !b.freeAsleep;
        a.LinearVelocity = b.freeVelocity.ToAether();
    }

    /// <summary>As Aether's velocity setter: any motion wakes a sleeping body.</summary>
    public static void SetVelocity(Body b, Vector2 v)
    {
        if (v.X * v.X + v.Y * v.Y > 0f) Wake(b);
        b.freeVelocity = v;
    }

    public static void Wake(Body b)
    {
        if (!b.freeAsleep) return;
        b.freeAsleep = false;
        b.freeSleepTime = 0f;
    }

    /// <summary>As Aether's island step for a lone dynamic body with no gravity and no force.</summary>
    public static void Step(Body b, float h)
    {
        if (b.freeAsleep) return;
        float vx = b.freeVelocity.X, vy = b.freeVelocity.Y;
        // Aether adds gravity and force (both nothing here) first: kept, for the same zeros.
        vx += h * 0f;
        vy += h * 0f;
        float damping = Math.Clamp(1f - h * b.LinearDamping, 0f, 1f);
        vx *= damping;
        vy *= damping;
        float tx = h * vx, ty = h * vy;
        float travel = tx * tx + ty * ty;
        if (travel > AetherSettings.MaxTranslationSquared)
        {
            float ratio = AetherSettings.MaxTranslation / MathF.Sqrt(travel);
            vx *= ratio;
            vy *= ratio;
        }
        b.freeCenter = new Vector2(b.freeCenter.X + h * vx, b.freeCenter.Y + h * vy);
        b.freeVelocity = new Vector2(vx, vy);
        if (!b.aether.SleepingAllowed || vx * vx + vy * vy > LinearSleepSquared) b.freeSleepTime = 0f;
        else b.freeSleepTime += h;
        if (b.freeSleepTime >= AetherSettings.TimeToSleep)
        {
            b.freeAsleep = true;
            b.freeSleepTime = 0f;
            b.freeVelocity = Vector2.Zero;
        }
    }
}
