using System.Globalization;
using System.Numerics;

namespace Skitter.Platform.Input;

/// <summary>
/// Timed input read from a text file, for demonstrations, screenshots and tests: one step per line,
/// "SECONDS ACTION [ARGS]", '#' starts a comment. Seconds count from the first frame (frame n starts
/// at (n - 1) × the frame length). What a step sets holds until a later step changes it.
/// <code>
/// 0.5  hold Right        # a key held down: Left Right Up Down W A S D Escape Enter Space ...
/// 2.0  release Right
/// 2.0  touch 540 700     # a press at a virtual-screen point (pixels, y up from the bottom)
/// 2.2  drag 700 700      # the held pointer moves
/// 3.0  lift              # the pointer lets go
/// 3.0  stick 0.7 -0.7    # the gamepad's left stick
/// 4.0  tap Escape        # a key pressed for one frame
/// 4.5  wheel -1          # the mouse wheel turned by notches, in one frame
/// 5.0  type 12.5         # characters typed in one frame (no spaces)
/// </code>
/// </summary>
public sealed class InputScript
{
    private enum Kind { Hold, Release, Tap, Touch, Drag, Lift, Stick, Wheel, Type }

    private readonly struct Step
    {
        public readonly double At;
        public readonly Kind Kind;
        public readonly Key Key;
        public readonly Vector2 Value;
        public readonly string Text;
        public Step(double at, Kind kind, Key key, Vector2 value, string text = null) { At = at; Kind = kind; Key = key; Value = value; Text = text; }
    }

    private readonly Step[] steps;
    private readonly bool[] held = new bool[InputState.KeyCount];
    private readonly List<Key> tapped = new();
    private int next;
    private bool pointerDown, pointerScripted, stickScripted;
    private Vector2 pointer;
    private Vector2 stick;

    private InputScript(Step[] steps) { this.steps = steps; }

    /// <summary>The time of the last step, in seconds.</summary>
    public double Length => steps.Length == 0 ? 0 : steps[^1].At;

    /// <summary>Longest script read: far past any written by hand or by a tool.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    /// <exception cref="IOException">The file cannot be read, is not a regular file or is far too large.</exception>
    public static InputScript Load(string path) => Parse(BoundedFile.ReadText(path, MaxBytes, "an input script"), path);

    /// <exception cref="FormatException">A line is wrong; the message names <paramref name="source"/> and the line.</exception>
    public static InputScript Parse(string text, string source)
    {
        var list = new List<Step>();
        var lines = text.Split('\n');
        double last = 0;
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            string where = $"{source}:{n + 1}";
            if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double at) || !double.IsFinite(at) || at < 0)
                throw new FormatException($"{where}: a step starts with its time in seconds, not '{words[0]}'");
            if (at < last) throw new FormatException($"{where}: steps must be in time order ({at} comes after {last})");
            last = at;
            list.Add(ParseAction(words, where, at));
        }
        return new InputScript(list.ToArray());
    }

    private static Step ParseAction(string[] w, string where, double at)
    {
        string action = w.Length > 1 ? w[1].ToLowerInvariant() : "";
        int want = action switch { "hold" or "release" or "tap" or "wheel" or "type" => 3, "touch" or "drag" or "stick" => 4, "lift" => 2, _ => -1 };
        if (want < 0) throw new FormatException($"{where}: unknown action '{(w.Length > 1 ? w[1] : "")}' (hold, release, tap, touch, drag, lift, stick, wheel, type)");
        if (w.Length != want) throw new FormatException($"{where}: '{action}' takes {want - 2} argument(s)");
        switch (action)
        {
            case "hold": case "release": case "tap":
                if (!Enum.TryParse(w[2], true, out Key key) || !Enum.IsDefined(key))
                    throw new FormatException($"{where}: unknown key '{w[2]}'");
                var kind = action == "hold" ? Kind.Hold : action == "release" ? Kind.Release : Kind.Tap;
                return new Step(at, kind, key, default);
            case "lift":
                return new Step(at, Kind.Lift, default, default);
            case "wheel":
                if (!float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float notches) || !float.IsFinite(notches))
                    throw new FormatException($"{where}: 'wheel' takes a number of notches, not '{w[2]}'");
                return new Step(at, Kind.Wheel, default, new Vector2(notches, 0f));
            case "type":
                return new Step(at, Kind.Type, default, default, w[2]);
            default:
                if (!float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x) ||
                    !float.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
                    throw new FormatException($"{where}: '{action}' takes two numbers");
                var k = action == "touch" ? Kind.Touch : action == "drag" ? Kind.Drag : Kind.Stick;
                return new Step(at, k, default, new Vector2(x, y));
        }
    }

    /// <summary>
    /// Sets the input of frame <paramref name="frame"/> (1-based): the steps due by its start, then
    /// everything the script holds. Call after the host has read the real devices; a scripted run
    /// counts as a focused window.
    /// </summary>
    public void Apply(int frame, float frameLength, InputState input)
    {
        double now = (frame - 1) * (double)frameLength + 1e-9;
        for (int i = 0; i < tapped.Count; i++) { held[(int)tapped[i]] = false; input.SetKey(tapped[i], false); }
        tapped.Clear();
        while (next < steps.Length && steps[next].At <= now)
        {
            var s = steps[next++];
            switch (s.Kind)
            {
                case Kind.Hold: held[(int)s.Key] = true; break;
                case Kind.Release: held[(int)s.Key] = false; input.SetKey(s.Key, false); break;
                case Kind.Tap: held[(int)s.Key] = true; tapped.Add(s.Key); break;
                case Kind.Touch: pointerDown = true; pointer = s.Value; pointerScripted = true; break;
                case Kind.Drag: pointer = s.Value; pointerScripted = true; break;
                case Kind.Lift: pointerDown = false; break;
                case Kind.Stick: stick = s.Value; stickScripted = true; break;
                case Kind.Wheel: input.AddWheel(s.Value.X); break;
                case Kind.Type: foreach (char c in s.Text) input.AddTyped(c); break;
            }
        }
        input.SetFocus(true);
        for (int k = 0; k < held.Length; k++) if (held[k]) input.SetKey((Key)k, true);
        // Once the script has used the pointer or the stick it owns them; until then the real ones work.
        if (pointerScripted) input.SetPointer(pointer, pointerDown);
        if (stickScripted) input.SetGamepadStick(stick);
    }
}
