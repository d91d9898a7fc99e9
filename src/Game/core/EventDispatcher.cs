using Skitter.Platform;

namespace Skitter.Core;

/// <summary>
/// The event bus: posting an <see cref="EventID"/> calls its listeners at once, oldest registration
/// first, with the payload unchanged. Listeners are delegates, so one registered from the same
/// handler of the same object is equal to another, which is what removal matches on.
/// A value posted through <see cref="PostEvent{T}"/> reaches a listener of its own type as the value
/// itself: nothing is boxed, and a listener that keeps what it was given keeps a copy no later post
/// can change. A listener of <c>object</c> gets that value in a box made for the one post.
/// </summary>
public sealed class EventDispatcher : MonoSingleton<EventDispatcher>
{
    /// <summary>Sees every post, delivered or not (the game's trace option); null costs one check.
    /// A value posted by type is boxed for it, so it is for diagnostics, not for every frame.</summary>
    public static Action<EventID, object> Posted;

    // Each chain holds Action<object> listeners and TypedListener ones.
    private readonly Dictionary<EventID, List<object>> _listeners = new();

    // One snapshot buffer per nesting depth: a post calls the chain as it stood when it began,
    // and a listener's own post must not overwrite the snapshot its caller is still walking.
    private object[][] snapshots = new object[4][];
    private int depth;

    // An event nobody listens to is normal (the count-down has no listener until the interface
    // shows one): a note for developers, once per event and run, not a warning every round.
    private readonly HashSet<EventID> warnedUnheard = new();
    private readonly HashSet<EventID> warnedMismatch = new();

    /// <summary>How many listeners an event has now (diagnostics and tests).</summary>
    public int ListenerCount(EventID eventID) => _listeners.TryGetValue(eventID, out var chain) ? chain.Count : 0;

    public void RegisterListener(EventID eventID, Action<object> callback) => Chain(eventID).Add(callback);

    /// <summary>A listener of values of one type: it is called with the value itself.</summary>
    public void RegisterListener<T>(EventID eventID, Action<T> callback) where T : struct =>
        Chain(eventID).Add(new TypedListener<T>(callback));

    public void PostEvent(EventID eventID, object param = null)
    {
        Posted?.Invoke(eventID, param);
        var snapshot = Snapshot(eventID, out int count);
        if (snapshot == null) return;
        depth++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    if (snapshot[i] is Action<object> any) any(param);
                    else if (!((TypedListener)snapshot[i]).Receive(param)) Mismatch(eventID, snapshot[i], param);
                }
                catch (Exception ex) { ListenerFailed(eventID, ex); }
            }
        }
        finally { Release(snapshot, count); }
    }

    /// <summary>Posts a value: listeners of its type get the value, listeners of <c>object</c> one box made for this post.</summary>
    public void PostEvent<T>(EventID eventID, T payload) where T : struct
    {
        object box = null;
        if (Posted != null) Posted(eventID, box = payload);
        var snapshot = Snapshot(eventID, out int count);
        if (snapshot == null) return;
        depth++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    if (snapshot[i] is TypedListener<T> typed) typed.Callback(payload);
                    else if (snapshot[i] is Action<object> any) any(box ??= payload);
                    else Mismatch(eventID, snapshot[i], box ??= payload);
                }
                catch (Exception ex) { ListenerFailed(eventID, ex); }
            }
        }
        finally { Release(snapshot, count); }
    }

    /// <summary>Removes the most recent registration of the listener under the event.</summary>
    public void RemoveListener(EventID eventID, Action<object> callback) => Remove(eventID, callback);

    public void RemoveListener<T>(EventID eventID, Action<T> callback) where T : struct => Remove(eventID, callback);

    public void ClearAllListener() => _listeners.Clear();

    private List<object> Chain(EventID eventID)
    {
        if (!_listeners.TryGetValue(eventID, out var chain))
        {
            chain = new List<object>(4);
            _listeners.Add(eventID, chain);
        }
        return chain;
    }

    private void Remove(EventID eventID, Delegate callback)
    {
        if (!_listeners.TryGetValue(eventID, out var chain))
        {
            Log.Warning("not found key");
            return;
        }
        for (int at = chain.Count - 1; at >= 0; at--)
        {
            var entry = chain[at];
            if (entry is TypedListener typed ? typed.Holds(callback) : callback.Equals(entry))
            {
                chain.RemoveAt(at);
                return;
            }
        }
    }

    /// <summary>The chain as it stands, copied into this depth's buffer; null when nobody listens.</summary>
    private object[] Snapshot(EventID eventID, out int count)
    {
        count = 0;
        if (!_listeners.TryGetValue(eventID, out var chain))
        {
            if (warnedUnheard.Add(eventID)) Log.Info(eventID + ": NO LISTENER");
            return null;
        }
        count = chain.Count;
        if (count == 0)
        {
            _listeners.Remove(eventID);
            return null;
        }
        if (depth == snapshots.Length) Array.Resize(ref snapshots, depth * 2);
        var buffer = snapshots[depth];
        if (buffer == null || buffer.Length < count)
        {
            buffer = new object[Math.Max(count, 8)];
            snapshots[depth] = buffer;
        }
        chain.CopyTo(buffer);
        return buffer;
    }

    private void Release(object[] snapshot, int count)
    {
        depth--;
        Array.Clear(snapshot, 0, count);
    }

    // One broken listener must not keep the others from hearing the event.
    private static void ListenerFailed(EventID eventID, Exception ex) => Log.Error("listener of " + eventID + " failed: " + ex);

    // A listener of one type under an event posted with another (or with nothing) is a slip in
    // the code, said once per event; the listener is left out of that post.
    private void Mismatch(EventID eventID, object listener, object payload)
    {
        if (warnedMismatch.Add(eventID))
            Log.Error($"a listener of {eventID} takes {((TypedListener)listener).Takes.Name} but was posted {payload?.GetType().Name ?? "nothing"}");
    }

    private abstract class TypedListener
    {
        public abstract Type Takes { get; }
        public abstract bool Holds(Delegate callback);
        /// <summary>Calls the listener when the payload is of its type; false when it is not.</summary>
        public abstract bool Receive(object payload);
    }

    private sealed class TypedListener<T> : TypedListener where T : struct
    {
        public readonly Action<T> Callback;
        public TypedListener(Action<T> callback) => Callback = callback;
        public override Type Takes => typeof(T);
        public override bool Holds(Delegate callback) => Callback.Equals(callback);

        public override bool Receive(object payload)
        {
            if (payload is not T value) return false;
            Callback(value);
            return true;
        }
    }
}
