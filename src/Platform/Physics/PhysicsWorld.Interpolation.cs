using System.Numerics;

namespace Skitter.Platform.Physics;

/// <summary>
/// Physics steps (0.02 s) and drawn frames do not line up: drawn as they are, bodies would stand
/// still in one frame of six at 60 Hz. Each step keeps where a body started it, and drawing shows
/// the body between that start and where the step left it, by the share of a step that has passed
/// since (one step behind the simulation, evenly), then puts it back exactly. A body code moved
/// since its last step is shown where it is.
/// </summary>
public sealed partial class PhysicsWorld
{
    private int shownBetween;

    /// <summary>Before a step: every body remembers where it starts it (after code's moves are placed).</summary>
    private void RememberStepStarts()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.stepStart = b.Entity.Position;
            b.stepped = true;
        }
    }

    /// <summary>
    /// Moves bodies to where they are drawn: <paramref name="alpha"/> steps from the start of their last
    /// step (0 to 1; up to 2 continues the last step's motion, when the display runs ahead of the game's frames).
    /// </summary>
    public void ShowBetweenSteps(float alpha)
    {
        shownBetween = 0;
        if (!(alpha >= 0f)) return;
        if (alpha > 2f) alpha = 2f;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.drawnFrom = false;
            if (!b.stepped || b.Kind == BodyKind.Static) continue;
            var e = b.Entity;
            if (e.Position != b.syncedPosition || b.stepStart == b.syncedPosition) continue;
            b.savedLocal = e.LocalPosition;
            e.Position = Vector2.Lerp(b.stepStart, b.syncedPosition, alpha);
            b.drawnFrom = true;
            shownBetween++;
        }
    }

    /// <summary>After drawing: every body moved for it goes back to the exact place the physics left it.</summary>
    public void RestoreAfterDraw()
    {
        if (shownBetween == 0) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.drawnFrom) continue;
            b.Entity.LocalPosition = b.savedLocal;
            b.drawnFrom = false;
        }
        shownBetween = 0;
    }
}
