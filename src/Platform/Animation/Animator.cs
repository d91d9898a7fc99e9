namespace Skitter.Platform.Animation;

/// <summary>
/// Plays the clips of an <see cref="AnimationController"/> on a <see cref="SpriteRenderer"/>: every
/// frame the controller's rules pick a clip from the parameters the game sets, the clip advances by
/// game time (so it stands still while the game is frozen) and each frame it enters calls that
/// frame's events on the components of this entity.
///
/// Binding — finding the event methods — happens once, at Start, on the components the entity has
/// then. A broken file or an event no component answers is logged as an error naming the file and
/// the event, and the Animator stays still; a loader that wants to stop on it calls <see cref="Bind"/>
/// itself right after building the entity and catches <see cref="AnimationDataException"/>.
/// </summary>
public sealed class Animator : Component, IAwake, IStart, IUpdate
{
    // Float sums of frame times land a hair short of a frame's end; this keeps them from waiting a whole frame more.
    private const double Tolerance = 1e-6;

    /// <summary>The controller's resource path ("Animations/Player"); templates set it.</summary>
    public string Controller;

    /// <summary>The renderer the clips draw into; null means the one on this entity.</summary>
    public SpriteRenderer Target;

    private AnimationController data;
    private AnimationBinding binding;
    private SpriteRenderer target;
    private float[] values;
    private int clip = -1;
    private int frame;
    private double clipTime;
    private bool finished;
    private bool failed;
    private bool warnedNoData;

    /// <summary>
    /// The controller being played: loaded from <see cref="Controller"/> on first use, or set by code.
    /// Setting it starts over: parameters back to their defaults, bound again on the next frame.
    /// </summary>
    public AnimationController Data
    {
        get { EnsureData(); return data; }
        set
        {
            data = null; binding = null; failed = false; Error = null; warnedNoData = false;
            if (value != null) Adopt(value);
        }
    }

    /// <summary>Why the Animator stays still (broken file, unanswered event), or null.</summary>
    public AnimationDataException Error { get; private set; }

    public bool IsBound => binding != null;
    public AnimationClip CurrentClip => clip >= 0 ? data.clips[clip] : null;
    public string CurrentClipName => CurrentClip?.Name;
    public int CurrentFrame => frame;

    /// <summary>True once a clip that does not loop holds its last frame.</summary>
    public bool IsClipFinished => finished;

    /// <summary>
    /// Loads the controller if needed and finds every event's method on this entity's components.
    /// Throws <see cref="AnimationDataException"/> naming the file and the place (for an event: its
    /// clip and frame); afterwards the Animator stays still and <see cref="Error"/> keeps the reason.
    /// </summary>
    public void Bind()
    {
        if (binding != null) return;
        try
        {
            if (data == null)
            {
                if (string.IsNullOrEmpty(Controller))
                    throw new InvalidOperationException($"the Animator on '{Entity.Name}' names no animation data");
                Adopt(AnimationController.Load(Scene.Resources, Controller));
            }
            binding = data.Bind(Entity);
        }
        catch (AnimationDataException ex)
        {
            failed = true;
            Error = ex;
            throw;
        }
        target = Target ?? GetComponent<SpriteRenderer>();
        if (target == null) Log.Warning($"{data.Label}: the Animator on '{Entity.Name}' has no SpriteRenderer to draw into");
    }

    /// <summary>
    /// Reads the controller (and so its frame images) into the store already when the entity is
    /// built: a window that builds the scene while it opens then decodes those images meanwhile,
    /// instead of in the first frame. Nothing else changes: a broken file is still reported at Start.
    /// </summary>
    void IAwake.Awake()
    {
        if (data != null || string.IsNullOrEmpty(Controller)) return;
        try { AnimationController.Load(Scene.Resources, Controller); }
        catch (AnimationDataException) { /* reported by Start, as ever */ }
    }

    void IStart.Start() => TryBind();

    void IUpdate.Update()
    {
        if (binding == null)
        {
            if (failed) return;
            TryBind();
            if (binding == null) return;
        }
        if (clip < 0) { Enter(data.Choose(values, -1)); return; }
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        int next = data.Choose(values, clip);
        if (next != clip) Enter(next);
        else Advance(dt);
    }

    // ---- parameters --------------------------------------------------------------

    public void SetFloat(string name, float value) { int i = Find(name, false); if (i >= 0) values[i] = float.IsFinite(value) ? value : 0f; }
    public void SetBool(string name, bool value) { int i = Find(name, true); if (i >= 0) values[i] = value ? 1f : 0f; }
    public float GetFloat(string name) { int i = Find(name, false); return i >= 0 ? values[i] : 0f; }
    public bool GetBool(string name) { int i = Find(name, true); return i >= 0 && values[i] != 0f; }

    private int Find(string name, bool wantBool)
    {
        if (!EnsureData())
        {
            if (!failed && !warnedNoData)
            {
                warnedNoData = true;
                Log.Warning($"the Animator on '{Entity?.Name}' has no animation data; parameter '{name}' is ignored");
            }
            return -1;
        }
        string key = name ?? "";
        int i = data.FindParameter(name);
        if (i < 0)
        {
            if (!data.HasWarned(key)) data.WarnOnce(key, $"no parameter '{name}' (asked by the Animator on '{Entity.Name}'; ignored)");
            return -1;
        }
        if (data.paramIsBool[i] != wantBool)
        {
            if (!data.HasWarned(key))
                data.WarnOnce(key, $"'{name}' is a {(wantBool ? "float" : "boolean")} parameter, used as a {(wantBool ? "boolean" : "float")} one by the Animator on '{Entity.Name}'; ignored");
            return -1;
        }
        return i;
    }

    // ---- playing -----------------------------------------------------------------

    private void Adopt(AnimationController controller)
    {
        data = controller;
        values = (float[])controller.defaults.Clone();
        clip = -1; frame = 0; clipTime = 0; finished = false;
    }

    private bool EnsureData()
    {
        if (data != null) return true;
        if (failed || string.IsNullOrEmpty(Controller) || Entity == null) return false;
        try { Adopt(AnimationController.Load(Scene.Resources, Controller)); return true; }
        catch (AnimationDataException ex) { Fail(ex); return false; }
    }

    private void TryBind()
    {
        if (binding != null || failed) return;
        if (data == null && string.IsNullOrEmpty(Controller))
        {
            failed = true;
            Log.Warning($"the Animator on '{Entity.Name}' names no animation data");
            return;
        }
        try { Bind(); }
        catch (AnimationDataException ex) { Fail(ex); }
    }

    private void Fail(AnimationDataException ex)
    {
        failed = true;
        Error = ex;
        Log.Error($"animation of '{Entity?.Name}' stopped: {ex.Message}");
    }

    private void Enter(int next)
    {
        clip = next; frame = 0; clipTime = 0; finished = false;
        Apply();
        Fire();
    }

    private void Advance(float dt)
    {
        if (finished) return;
        var c = data.clips[clip];
        double duration = c.FrameDuration;
        clipTime += dt;
        // A long frame may pass several animation frames: each one is entered, and fires, in turn.
        while (clipTime + Tolerance >= duration)
        {
            clipTime -= duration;
            int next = frame + 1;
            if (next >= c.FrameCount)
            {
                if (!c.Loop) { finished = true; clipTime = 0; return; }
                next = 0;
            }
            frame = next;
            Apply();
            if (!Fire()) return;
        }
    }

    /// <summary>Calls the events of the frame just entered; false when one of them stopped this Animator.</summary>
    private bool Fire()
    {
        var calls = binding.calls[clip][frame];
        int playing = clip;
        for (int i = 0; i < calls.Length; i++)
        {
            calls[i]();
            if (!IsActiveAndEnabled || binding == null || clip != playing) return false;
        }
        return true;
    }

    private void Apply()
    {
        if (target == null || !target.IsAlive) return;
        var c = data.clips[clip];
        target.Sprite = c.frames[frame];
        target.FlipX = c.FlipX;
    }
}
