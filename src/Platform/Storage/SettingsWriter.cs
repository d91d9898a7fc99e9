using System.Runtime.CompilerServices;

namespace Skitter.Platform.Storage;

/// <summary>
/// The one background thread that puts a settings store on disk. The game hands it whole files
/// (already serialised, so they are snapshots in the order they were made); it keeps only the newest
/// one waiting, so a burst of changes costs one write. A write that fails is retried after a pause
/// that doubles up to half a minute: a save path that cannot be written never makes the game retry
/// every frame. The files come in buffers this writer lends (<see cref="RentBuffer"/>) and takes back
/// once written or replaced, so saving often makes no garbage. Nothing here touches the log (it may be read by the main thread's listeners); the
/// store reports what this thread found, on the main thread.
/// The thread is started by the first save and then waits for the next one, however long the lull:
/// a save after a quiet spell (the first new best of a round) only wakes it, and the frame that asks
/// makes no thread, no name and no delegate. While it waits it holds the writer only weakly, so a
/// store no longer used (tests make many) is collected and its thread ends at its next look;
/// <see cref="Stop"/> ends it once everything handed over is written.
/// </summary>
internal sealed class SettingsWriter
{
    static readonly TimeSpan FirstPause = TimeSpan.FromSeconds(1);
    static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(30);
    static readonly TimeSpan DefaultIdleLook = TimeSpan.FromSeconds(2);

    // What the thread holds while it waits: the lock, and the writer only while there is work (a file
    // waiting or being written), so the writer of a store no one uses can be collected.
    sealed class Gate
    {
        public SettingsWriter Held;
        public bool Running;
        public bool Stopping;
    }

    readonly Gate _gate = new();
    readonly TimeSpan _idleLook;
    readonly Func<byte[], int, string> _write;
    readonly Stack<byte[]> _spare = new();
    readonly string _name;

    byte[] _pending;
    int _pendingLength;
    long _pendingVersion;
    long _writtenVersion;
    bool _busy;
    bool _urgent;
    int _failures;
    long _attempts;
    DateTime _nextTry = DateTime.MinValue;
    string _problem;

    /// <param name="write">Writes one file (the first so many bytes of the buffer); returns null on success or what went wrong. Runs on the writer thread.</param>
    /// <param name="idleLook">How often the waiting thread looks whether its store is still in use (tests shorten it).</param>
    public SettingsWriter(Func<byte[], int, string> write, string name, TimeSpan? idleLook = null)
    {
        _write = write;
        _name = name;
        _idleLook = idleLook ?? DefaultIdleLook;
    }

    /// <summary>The writer's thread while it runs, else null (tests watch it end).</summary>
    internal Thread Thread { get; private set; }

    /// <summary>The version of the newest file on disk.</summary>
    public long WrittenVersion { get { lock (_gate) return _writtenVersion; } }

    /// <summary>How many writes were tried so far (the pause after a failure keeps this low).</summary>
    public long Attempts { get { lock (_gate) return _attempts; } }

    /// <summary>What the last attempt found wrong, or null when it succeeded.</summary>
    public string Problem { get { lock (_gate) return _problem; } }

    /// <summary>A buffer of at least <paramref name="length"/> bytes to fill and hand over with <see cref="Submit"/>.</summary>
    public byte[] RentBuffer(int length)
    {
        int size = Math.Max(length, 4096);
        lock (_gate)
        {
            // Three are ever in use (one written, one waiting, one being filled): all made at the first save.
            if (!_madeBuffers)
            {
                _madeBuffers = true;
                for (int i = 0; i < 3; i++) _spare.Push(new byte[size]);
            }
            while (_spare.Count > 0)
            {
                var b = _spare.Pop();
                if (b.Length >= length) return b;
            }
        }
        return new byte[size];
    }

    bool _madeBuffers;

    // Under the gate. A buffer no one reads any more goes back for the next file.
    void GiveBack(byte[] buffer)
    {
        if (buffer != null && _spare.Count < 4) _spare.Push(buffer);
    }

    /// <summary>Hands over a file (the first <paramref name="length"/> bytes of <paramref name="file"/>) to write, replacing one still waiting. Returns at once.</summary>
    public void Submit(byte[] file, int length, long version)
    {
        lock (_gate)
        {
            if (_pending != file) GiveBack(_pending);
            _pending = file;
            _pendingLength = length;
            _pendingVersion = version;
            _gate.Held = this;
            _gate.Stopping = false;
            if (!_gate.Running) StartThread();
            Monitor.PulseAll(_gate);
        }
    }

    // Under the gate: the first save, or the first after a stop.
    void StartThread()
    {
        _gate.Running = true;
        var gate = _gate;
        var self = new WeakReference<SettingsWriter>(this);
        var look = _idleLook;
        Thread = new Thread(() => Run(gate, self, look)) { IsBackground = true, Name = "settings writer: " + _name };
        Thread.Start();
    }

    /// <summary>Ends the thread once everything handed over is written (or, failing, once a later save succeeds); a later save starts it again.</summary>
    public void Stop()
    {
        lock (_gate)
        {
            _gate.Stopping = true;
            Monitor.PulseAll(_gate);
        }
    }

    // The thread: waits for work holding the writer weakly; ends when stopped with nothing to do, or when the writer is gone.
    static void Run(Gate gate, WeakReference<SettingsWriter> self, TimeSpan idleLook)
    {
        while (true)
        {
            lock (gate)
            {
                while (gate.Held == null)
                {
                    if (gate.Stopping || (!Monitor.Wait(gate, idleLook) && gate.Held == null && !Alive(self)))
                    {
                        gate.Running = false;
                        Ended(self);
                        return;
                    }
                }
            }
            Serve(self);
        }
    }

    // These three take the writer out of its weak reference apart from Run, so no slot of Run's
    // frame keeps it once its work is done.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Serve(WeakReference<SettingsWriter> self)
    {
        // Held while there is work, so it is there.
        if (self.TryGetTarget(out var writer)) writer.Loop();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool Alive(WeakReference<SettingsWriter> self) => self.TryGetTarget(out _);

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Ended(WeakReference<SettingsWriter> self)
    {
        if (self.TryGetTarget(out var writer)) writer.Thread = null;
    }

    /// <summary>
    /// Waits until everything handed over is on disk, trying a write now even during a pause after a
    /// failure. Returns false (and gives up) when that attempt fails or the time runs out.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            long attemptsBefore = _attempts;
            _urgent = true;
            Monitor.PulseAll(_gate);
            while (_pending != null || _busy)
            {
                // The attempt made for this flush failed: the data stays in memory, the writer keeps retrying.
                if (_attempts > attemptsBefore && _problem != null && !_busy) return false;
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return _problem == null;
        }
    }

    void Loop()
    {
        while (true)
        {
            byte[] file;
            int length;
            long version;
            lock (_gate)
            {
                while (true)
                {
                    var now = DateTime.UtcNow;
                    if (_pending != null && (_urgent || now >= _nextTry)) break;
                    if (_pending == null)
                    {
                        // Nothing to write: back to waiting, holding the writer no longer.
                        _gate.Held = null;
                        return;
                    }
                    Monitor.Wait(_gate, _nextTry - now);
                }
                file = _pending;
                length = _pendingLength;
                version = _pendingVersion;
                _pending = null;
                _urgent = false;
                _busy = true;
            }

            string problem;
            try { problem = _write(file, length); }
            catch (Exception e) { problem = e.Message; }

            lock (_gate)
            {
                _busy = false;
                _attempts++;
                if (problem == null)
                {
                    if (version > _writtenVersion) _writtenVersion = version;
                    GiveBack(file);
                    _failures = 0;
                    _problem = null;
                    _nextTry = DateTime.MinValue;
                }
                else
                {
                    _failures++;
                    _problem = problem;
                    var pause = TimeSpan.FromTicks(Math.Min(LongestPause.Ticks, FirstPause.Ticks << Math.Min(_failures - 1, 10)));
                    _nextTry = DateTime.UtcNow + pause;
                    // Nothing newer came meanwhile: this file is tried again after the pause.
                    if (_pending == null)
                    {
                        _pending = file;
                        _pendingLength = length;
                        _pendingVersion = version;
                    }
                    else GiveBack(file);
                }
                Monitor.PulseAll(_gate);
            }
        }
    }
}
