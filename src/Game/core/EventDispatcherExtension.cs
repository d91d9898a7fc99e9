using Skitter.Platform;

namespace Skitter.Core;

/// <summary>
/// The event bus as seen from a component: each call does nothing when there is no bus
/// (while the game shuts down), so teardown code needs no checks.
/// </summary>
public static class EventDispatcherExtension
{
    public static void RegisterListener(this Component listener, EventID eventID, Action<object> callback) =>
        EventDispatcher.Instance?.RegisterListener(eventID, callback);

    public static void RegisterListener<T>(this Component listener, EventID eventID, Action<T> callback) where T : struct =>
        EventDispatcher.Instance?.RegisterListener(eventID, callback);

    public static void RemoveListener(this Component listener, EventID eventID, Action<object> callback) =>
        EventDispatcher.Instance?.RemoveListener(eventID, callback);

    public static void RemoveListener<T>(this Component listener, EventID eventID, Action<T> callback) where T : struct =>
        EventDispatcher.Instance?.RemoveListener(eventID, callback);

    public static void PostEvent(this Component listener, EventID eventID, object param) =>
        EventDispatcher.Instance?.PostEvent(eventID, param);

    /// <summary>Posts a value by type: listeners of its type get the value itself, with no box.</summary>
    public static void PostEvent<T>(this Component sender, EventID eventID, T payload) where T : struct =>
        EventDispatcher.Instance?.PostEvent(eventID, payload);

    public static void PostEvent(this Component sender, EventID eventID) =>
        EventDispatcher.Instance?.PostEvent(eventID, null);
}
