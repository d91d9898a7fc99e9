using System.Numerics;

namespace Skitter.Platform.Tweens;

/// <summary>
/// A scene's tweens, advanced once a frame after the routines: each by the frame's game time
/// (standing still at a time scale of 0) or, when unscaled, by its real time. A tween made during
/// a frame starts counting from the next one, as a wait does. Nothing is allocated per frame.
/// Made on first use through <see cref="Scene.Tweens"/>.
/// </summary>
public sealed class TweenRunner
{
    private readonly Scene scene;
    private readonly List<Tween> tweens = new();
    private uint shakes;
    internal bool dirty;     // some entry died or joined a sequence: compact after the pass

    internal TweenRunner(Scene scene)
    {
        this.scene = scene;
        scene.TweenSystems.Add(Tick);
    }

    /// <summary>Tweens the runner drives itself (those inside sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++) if (!tweens[i].killed && tweens[i].sequence == null) n++;
            return n;
        }
    }

    internal T Add<T>(T tween, object target = null) where T : Tween
    {
        tween.runner = this;
        tween.target = target;
        tween.createdFrame = scene.Time.FrameCount;
        tween.inRunner = true;
        tweens.Add(tween);
        return tween;
    }

    /// <summary>A kept tween plays again: back on the list (once), counting from the next frame.</summary>
    internal void Readd(Tween tween)
    {
        tween.createdFrame = scene.Time.FrameCount;
        if (tween.inRunner) return;
        tween.inRunner = true;
        tweens.Add(tween);
    }

    // ---- making tweens -------------------------------------------------------------

    public Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Add(new FloatTween(getter, setter, to, duration));

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Add(new Vector2Tween(getter, setter, to, duration));

    public Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Add(new ColorTween(getter, setter, to, duration));

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each frame's value to <paramref name="onValue"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        var t = new FloatTween(null, onValue, to, duration);
        t.StartFrom(from);
        return Add(t);
    }

    /// <summary>Counts an integer up or down; <paramref name="onValue"/> hears each new number, the last one being exactly <paramref name="to"/>.</summary>
    public Tween Count(int from, int to, float duration, Action<int> onValue) =>
        Add(new CountTween(from, to, duration, onValue));

    public Tween Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(SpringBackTween.Punch(getter, setter, punch, duration, vibrato, elasticity));

    /// <summary>A shake of up to <paramref name="strength"/> per axis; each shake of the scene gets its own fixed pattern.</summary>
    public Tween Shake(Func<Vector2> getter, Action<Vector2> setter, Vector2 strength, float duration, int vibrato = 10) =>
        Add(SpringBackTween.Shake(getter, setter, strength, duration, vibrato, ++shakes));

    public Sequence Sequence() => Add(new Sequence());

    // ---- killing -------------------------------------------------------------------

    /// <summary>Kills every tween whose target (or link) is <paramref name="target"/>, inside sequences too; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        int n = 0;
        // Completion callbacks may start new tweens on the same target: those are left running.
        int end = tweens.Count;
        for (int i = 0; i < end; i++)
        {
            var t = tweens[i];
            if (!t.killed && t.sequence == null) n += t.KillMatching(target, complete);
        }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        int end = tweens.Count;
        for (int i = 0; i < end; i++)
            if (!tweens[i].killed && tweens[i].sequence == null) tweens[i].Kill(complete);
    }

    // ---- the frame -----------------------------------------------------------------

    private void Tick()
    {
        var time = scene.Time;
        int frame = time.FrameCount;
        float scaled = time.DeltaTime, real = time.UnscaledDeltaTime;
        // Tweens made during the pass (by callbacks) wait for the next frame.
        int end = tweens.Count;
        for (int i = 0; i < end; i++)
        {
            var t = tweens[i];
            if (t.killed || t.sequence != null) { dirty = true; continue; }
            if (!t.TargetAlive()) { t.MarkDead(); continue; }
            if (t.paused) continue;
            double dt = t.createdFrame == frame ? 0 : t.unscaled ? real : scaled;
            if (dt == 0 && t.touched) continue;
            try { t.Goto(t.elapsed + dt); }
            catch (Exception ex)
            {
                Log.Error($"tween {t} failed and was stopped: {ex}");
                t.MarkDead();
            }
        }
        if (dirty) Compact();
    }

    private void Compact()
    {
        dirty = false;
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.killed || t.sequence != null) { t.inRunner = false; continue; }
            tweens[w++] = t;
        }
        tweens.RemoveRange(w, tweens.Count - w);
    }
}
