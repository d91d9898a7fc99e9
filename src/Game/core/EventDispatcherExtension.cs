using Skitter.Platform;

namespace Skitter;

/// <summary>
/// The event bus as seen from a component: each call does nothing when there is no bus
/// (while the game shuts down), so teardown code needs no checks.
/// </summary>
public static class EventDispatcherExtension
{
    public static void RegisterListener(this Component listener, EventID eventID, Action<object> callback)
    {
        var bus = EventDispatcher.Instance;
        if (bus != null) bus.RegisterListener(eventID, callback);
    }

    public static void RemoveListener(this Component listener, EventID eventID, Action<object> callback)
    {
        var bus = EventDispatcher.Instance;
        if (bus != null) bus.RemoveListener(eventID, callback);
    }

    public static void PostEvent(this Component listener, EventID eventID, object param)
    {
        var bus = EventDispatcher.Instance;
        if (bus != null) bus.PostEvent(eventID, param);
    }

    public static void PostEvent(this Component sender, EventID eventID)
    {
        var bus = EventDispatcher.Instance;
        if (bus != null) bus.PostEvent(eventID, null);
    }
}
