using System.Numerics;

namespace Skitter.Platform.Input;

/// <summary>
/// The on-screen stick that steers the character: a press anywhere the interface does not take
/// puts its base under the finger, dragging deflects the handle up to <see cref="Range"/> pixels,
/// and the deflection over the range gives the two axes (length at most 1, y up). Letting go hides
/// it. While nobody touches it, the axes follow the keyboard and gamepad (<see cref="AxisInput"/>).
///
/// The axes are worked out once per frame from that frame's input, by whichever comes first: the
/// joystick's own frame hook or a reader (a physics step runs before the frame hooks), so every
/// reader in a frame sees the same values whatever the hook order.
/// </summary>
public sealed class FloatingJoystick : Component, IAwake, IOnEnable, IOnDisable, IUpdate, IOnDestroy
{
    private static readonly List<FloatingJoystick> instances = new();

    /// <summary>How far the handle travels from the base, in virtual-screen pixels.</summary>
    public float Range = 130f;

    /// <summary>Deflections shorter than this share of the range read as exactly zero (a resting thumb wobbles).</summary>
    public float DeadZone = 0.1f;

    public float HandleRadius = 55f;
    public float RingThickness = 6f;
    public Color BaseColor = new(1f, 1f, 1f, 0.18f);
    public Color RingColor = new(1f, 1f, 1f, 0.5f);
    public Color HandleColor = new(1f, 1f, 1f, 0.6f);

    /// <summary>True where the interface takes a press (a button, a dialog); null means nothing does.</summary>
    public Func<Vector2, bool> IsPointerOverInterface { get; set; }

    private Action<IRenderer> overlay;
    private bool drawing;
    private int refreshedFrame = -1;
    private Vector2 axes;

    /// <summary>The first joystick made that is still alive, or null.</summary>
    public static FloatingJoystick Instance
    {
        get
        {
            lock (instances)
            {
                for (int i = 0; i < instances.Count; i++)
                {
                    var j = instances[i];
                    if (j.IsAlive && !j.Scene.IsDisposed) return j;
                }
                return null;
            }
        }
    }

    public float Horizontal { get { Refresh(); return axes.X; } }
    public float Vertical { get { Refresh(); return axes.Y; } }
    public Vector2 Direction { get { Refresh(); return axes; } }

    /// <summary>True while a finger holds the joystick (it is drawn only then).</summary>
    public bool IsTouched { get { Refresh(); return touched; } }
    private bool touched;

    /// <summary>Where the base sits while touched, in virtual-screen pixels.</summary>
    public Vector2 BasePosition { get; private set; }

    /// <summary>Where the handle sits while touched: the pointer, kept within the range of the base.</summary>
    public Vector2 HandlePosition { get; private set; }

    void IAwake.Awake()
    {
        lock (instances) { instances.RemoveAll(j => !j.IsAlive); instances.Add(this); }
        overlay = Draw;
    }

    void IOnEnable.OnEnable()
    {
        if (!drawing) { Scene.Overlays.Add(overlay); drawing = true; }
        refreshedFrame = -1;
    }

    void IOnDisable.OnDisable()
    {
        if (drawing) { Scene.Overlays.Remove(overlay); drawing = false; }
        touched = false;
        axes = Vector2.Zero;
    }

    void IOnDestroy.OnDestroy()
    {
        lock (instances) instances.Remove(this);
    }

    void IUpdate.Update() => Refresh();

    private void Refresh()
    {
        if (!IsActiveAndEnabled) { touched = false; axes = Vector2.Zero; return; }
        int now = Time.FrameCount;
        if (refreshedFrame == now) return;
        refreshedFrame = now;
        var input = Scene.Input;

        if (touched && (!input.PointerHeld || !input.HasFocus)) touched = false;
        if (!touched && input.PointerPressed && input.HasFocus)
        {
            var at = input.PointerPosition;
            var over = IsPointerOverInterface;
            if (over == null || !over(at))
            {
                touched = true;
                BasePosition = at;
            }
        }

        if (!touched) { axes = AxisInput.Read(input); return; }
        float range = Range > 1f ? Range : 1f;
        var offset = input.PointerPosition - BasePosition;
        var clamped = Geometry.ClampLength(offset, range);
        HandlePosition = BasePosition + clamped;
        var deflection = clamped / range;
        axes = deflection.Length() < DeadZone ? Vector2.Zero : deflection;
    }

    private void Draw(IRenderer renderer)
    {
        if (!IsTouched) return;
        float ring = Range + HandleRadius * 0.5f;
        renderer.DrawCircle(BasePosition, ring, BaseColor);
        DrawRing(renderer, BasePosition, ring, RingThickness, RingColor);
        renderer.DrawCircle(HandlePosition, HandleRadius, HandleColor);
    }

    // The renderer fills circles only, so the outline is a chain of thin quads round the base.
    private const int RingSegments = 48;

    private static void DrawRing(IRenderer renderer, Vector2 center, float radius, float thickness, Color color)
    {
        float step = 360f / RingSegments;
        float length = 2f * MathF.PI * radius / RingSegments + 1f;
        var size = new Vector2(length, thickness);
        for (int i = 0; i < RingSegments; i++)
        {
            float angle = i * step;
            var point = center + Geometry.Rotate(new Vector2(0, radius), angle);
            renderer.DrawQuad(null, default, point, size, angle, color);
        }
    }
}
