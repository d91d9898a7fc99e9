using Skitter.Platform;

namespace Skitter;

/// <summary>
/// The event bus: posting an <see cref="EventID"/> calls its listeners at once, oldest registration
/// first, with the payload unchanged. Listeners are delegates, so one registered from the same
/// handler of the same object is equal to another, which is what removal matches on.
/// </summary>
public sealed class EventDispatcher : MonoSingleton<EventDispatcher>
{
    /// <summary>Sees every post, delivered or not (the game's trace option); null costs one check.</summary>
    public static Action<EventID, object> Posted;

    private readonly Dictionary<EventID, List<Action<object>>> _listeners = new();

    // One snapshot buffer per nesting depth: a post calls the chain as it stood when it began,
    // and a listener's own post must not overwrite the snapshot its caller is still walking.
    private Action<object>[][] snapshots = new Action<object>[4][];
    private int depth;

    // An event nobody listens to is normal (the count-down has no listener until the interface
    // shows one): a note for developers, once per event and run, not a warning every round.
    private readonly HashSet<EventID> warnedUnheard = new();

    /// <summary>How many listeners an event has now (diagnostics and tests).</summary>
    public int ListenerCount(EventID eventID) => _listeners.TryGetValue(eventID, out var chain) ? chain.Count : 0;

    public void RegisterListener(EventID eventID, Action<object> callback)
    {
        if (!_listeners.TryGetValue(eventID, out var chain))
        {
            chain = new List<Action<object>>(4);
            _listeners.Add(eventID, chain);
        }
        chain.Add(callback);
    }

    public void PostEvent(EventID eventID, object param = null)
    {
        Posted?.Invoke(eventID, param);

        if (!_listeners.TryGetValue(eventID, out var chain))
        {
            if (warnedUnheard.Add(eventID)) Log.Info(eventID + ": NO LISTENER");
            return;
        }
        int count = chain.Count;
        if (count == 0)
        {
            _listeners.Remove(eventID);
            return;
        }

        var snapshot = RentSnapshot(count);
        chain.CopyTo(snapshot);
        depth++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                try { snapshot[i](param); }
                catch (Exception ex)
                {
                    // One broken listener must not keep the others from hearing the event.
                    Log.Error("listener of " + eventID + " failed: " + ex);
                }
            }
        }
        finally
        {
            depth--;
            Array.Clear(snapshot, 0, count);
        }
    }

    /// <summary>Removes the most recent registration of the listener under the event.</summary>
    public void RemoveListener(EventID eventID, Action<object> callback)
    {
        if (!_listeners.TryGetValue(eventID, out var chain))
        {
            Log.Warning("not found key");
            return;
        }
        int at = chain.LastIndexOf(callback);
        if (at >= 0) chain.RemoveAt(at);
    }

    public void ClearAllListener() => _listeners.Clear();

    private Action<object>[] RentSnapshot(int count)
    {
        if (depth == snapshots.Length) Array.Resize(ref snapshots, depth * 2);
        var buffer = snapshots[depth];
        if (buffer == null || buffer.Length < count)
        {
            buffer = new Action<object>[Math.Max(count, 8)];
            snapshots[depth] = buffer;
        }
        return buffer;
    }
}
