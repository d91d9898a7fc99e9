using System.Globalization;
using System.Numerics;

namespace Skitter.Platform.Input;

/// <summary>
/// Everything the game read from its input, frame by frame, kept as changes: the keys held, the
/// pointer, the gamepad stick and the focus. <see cref="Capture"/> records a frame's input as the
/// game is about to read it (devices, scripts and the autoplayer's stick all included);
/// <see cref="Apply"/> sets a frame's input back exactly, over whatever the devices said. Floats
/// are written so they read back bit for bit. Recording allocates only when it needs a new block.
/// </summary>
public sealed class InputTrack
{
    private enum Kind : byte { Key, Pointer, Stick, Focus }

    private readonly struct Change
    {
        public readonly int Frame;
        public readonly Kind Kind;
        public readonly short Code;
        public readonly bool On, Other;
        public readonly Vector2 Value;
        public Change(int frame, Kind kind, short code, bool on, bool other, Vector2 value)
        {
            Frame = frame; Kind = kind; Code = code; On = on; Other = other; Value = value;
        }
    }

    // Kept in blocks of a fixed size: a recording that grew by doubling one array copied all of it
    // at each step, and past some 4,000 changes (about a minute of a moving stick) onto the
    // large-object heap, growing by hundreds of kilobytes in one frame. A block stays under the
    // large-object size, and the next one is made ahead on the pool once the current one is half
    // full, so the frame that fills a block only takes it up: recording makes no garbage on the
    // game's thread (one not ready in time, on a starved pool, is made there as before). Arrays and a
    // count rather than a list: a list of this struct is compiled at run time, at the start.
    private const int BlockShift = 12, BlockSize = 1 << BlockShift, BlockMask = BlockSize - 1;
    private Change[]?[] blocks = new Change[64][];
    private int count;
    private Change[]? spare;
    private readonly SpareMaker maker;

    public InputTrack()
    {
        blocks[0] = new Change[BlockSize];
        maker = new SpareMaker(this);
    }

    private void Add(in Change change)
    {
        int block = count >> BlockShift, at = count & BlockMask;
        if (at == 0 && blocks[block] == null)
        {
            if (block == blocks.Length) Array.Resize(ref blocks, blocks.Length * 2);
            blocks[block] = Interlocked.Exchange(ref spare, null) ?? new Change[BlockSize];
        }
        else if (at == BlockSize / 2 && Volatile.Read(ref spare) == null) maker.Ask();
        blocks[block]![at] = change;
        count++;
    }

    /// <summary>True when the block after the current one is made already (tests).</summary>
    internal bool NextBlockReady => Volatile.Read(ref spare) != null;

    // Makes the next block on the pool: one object for the whole recording, queued without a delegate.
    private sealed class SpareMaker : IThreadPoolWorkItem
    {
        private readonly InputTrack track;
        private int queued;

        public SpareMaker(InputTrack track) => this.track = track;

        public void Ask()
        {
            if (Interlocked.Exchange(ref queued, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            Interlocked.CompareExchange(ref track.spare, new Change[BlockSize], null);
            Volatile.Write(ref queued, 0);
        }
    }

    private ref readonly Change At(int i) => ref blocks[i >> BlockShift]![i & BlockMask];

    // The state the changes lead to: the recorder's last capture, or the player's current frame.
    private readonly bool[] held = new bool[InputState.KeyCount];
    private Vector2 pointer, stick;
    private bool pointerDown, focused = true, focusLost;
    private int next;

    /// <summary>Frames recorded (or to play back): the track ends after this one.</summary>
    public int Frames { get; set; }

    public int ChangeCount => count;

    /// <summary>Records the input of frame <paramref name="frame"/> (1-based, each frame once, in order).</summary>
    public void Capture(int frame, InputState input)
    {
        for (int k = 0; k < held.Length; k++)
        {
            bool on = input.IsHeld((Key)k);
            if (on == held[k]) continue;
            held[k] = on;
            Add(new Change(frame, Kind.Key, (short)k, on, false, default));
        }
        if (input.PointerPosition != pointer || input.PointerHeld != pointerDown)
        {
            pointer = input.PointerPosition;
            pointerDown = input.PointerHeld;
            Add(new Change(frame, Kind.Pointer, 0, pointerDown, false, pointer));
        }
        if (input.GamepadStick != stick)
        {
            stick = input.GamepadStick;
            Add(new Change(frame, Kind.Stick, 0, false, false, stick));
        }
        if (input.HasFocus != focused || input.FocusLost != focusLost)
        {
            focused = input.HasFocus;
            focusLost = input.FocusLost;
            Add(new Change(frame, Kind.Focus, 0, focused, focusLost, default));
        }
        if (frame > Frames) Frames = frame;
    }

    /// <summary>Sets the whole input of frame <paramref name="frame"/> as recorded (call each frame in order, after the devices are read).</summary>
    public void Apply(int frame, InputState input)
    {
        while (next < count && At(next).Frame <= frame)
        {
            var c = At(next++);
            switch (c.Kind)
            {
                case Kind.Key: held[c.Code] = c.On; break;
                case Kind.Pointer: pointer = c.Value; pointerDown = c.On; break;
                case Kind.Stick: stick = c.Value; break;
                case Kind.Focus: focused = c.On; focusLost = c.Other; break;
            }
        }
        for (int k = 0; k < held.Length; k++) input.SetKey((Key)k, held[k]);
        input.SetPointer(pointer, pointerDown);
        input.SetGamepadStick(stick);
        input.SetFocusAsRecorded(focused, focusLost);
    }

    // ---- text form: one change a line, "FRAME key CODE 0|1", "FRAME pointer X Y 0|1", "FRAME stick X Y", "FRAME focus 0|1 0|1"

    public void Write(TextWriter to)
    {
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < count; i++)
        {
            var c = At(i);
            to.Write(c.Frame.ToString(inv));
            switch (c.Kind)
            {
                case Kind.Key: to.Write($" key {c.Code} {Bit(c.On)}"); break;
                case Kind.Pointer: to.Write($" pointer {Num(c.Value.X)} {Num(c.Value.Y)} {Bit(c.On)}"); break;
                case Kind.Stick: to.Write($" stick {Num(c.Value.X)} {Num(c.Value.Y)}"); break;
                case Kind.Focus: to.Write($" focus {Bit(c.On)} {Bit(c.Other)}"); break;
            }
            to.Write('\n');
        }
    }

    private static string Bit(bool b) => b ? "1" : "0";
    private static string Num(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>True when <paramref name="word"/> starts a change line (a frame number).</summary>
    public static bool IsChangeLine(string word) => word.Length > 0 && char.IsAsciiDigit(word[0]);

    /// <summary>Adds one change line. <exception cref="FormatException">The line is wrong; the message starts with <paramref name="where"/>.</exception></summary>
    public void ParseLine(string[] w, string where)
    {
        if (!int.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            throw new FormatException($"{where}: a change starts with its frame number (1 or more), not '{w[0]}'");
        if (count > 0 && frame < At(count - 1).Frame)
            throw new FormatException($"{where}: frame {frame} comes after frame {At(count - 1).Frame}");
        string kind = w.Length > 1 ? w[1] : "";
        int want = kind switch { "key" => 4, "pointer" => 5, "stick" => 4, "focus" => 4, _ => -1 };
        if (want < 0) throw new FormatException($"{where}: unknown change '{kind}' (key, pointer, stick, focus)");
        if (w.Length != want) throw new FormatException($"{where}: '{kind}' takes {want - 2} values");
        switch (kind)
        {
            case "key":
                if (!short.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out short code) || code >= InputState.KeyCount)
                    throw new FormatException($"{where}: '{w[2]}' is not a key code below {InputState.KeyCount}");
                Add(new Change(frame, Kind.Key, code, ParseBit(w[3], where), false, default));
                break;
            case "pointer":
                Add(new Change(frame, Kind.Pointer, 0, ParseBit(w[4], where), false, new Vector2(ParseNum(w[2], where), ParseNum(w[3], where))));
                break;
            case "stick":
                Add(new Change(frame, Kind.Stick, 0, false, false, new Vector2(ParseNum(w[2], where), ParseNum(w[3], where))));
                break;
            default:
                Add(new Change(frame, Kind.Focus, 0, ParseBit(w[2], where), ParseBit(w[3], where), default));
                break;
        }
        if (frame > Frames) Frames = frame;
    }

    private static bool ParseBit(string s, string where) => s switch
    {
        "1" => true,
        "0" => false,
        _ => throw new FormatException($"{where}: expected 0 or 1, not '{s}'"),
    };

    private static float ParseNum(string s, string where)
    {
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        throw new FormatException($"{where}: '{s}' is not a number");
    }
}
