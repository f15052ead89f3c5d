/*
 * Gives three-argument events a typed front over the table in MessengerInternal, which holds the
 * listeners and makes the checks; this class keeps no state. Event names are shared with the
 * two-argument bus, so one name can serve only one signature at a time.
 */
namespace Reelkeep.Game;

/// <summary>The event bus for events with three arguments. Listeners are called in the order they registered.</summary>
public static class Messenger<T, U, V>
{
    public static void AddListener(string eventType, Action<T, U, V> handler) => MessengerInternal.AddListener(eventType, handler);

    /// <summary>
    /// Once an Action is listed under a name, adding a Func there throws a ListenerException until
    /// the last Action is removed.
    /// </summary>
    public static void AddListener<TReturn>(string eventType, Func<T, U, V, TReturn> handler) => MessengerInternal.AddListener(eventType, handler);

    public static void RemoveListener(string eventType, Action<T, U, V> handler) => MessengerInternal.RemoveListener(eventType, handler);

    public static void RemoveListener<TReturn>(string eventType, Func<T, U, V, TReturn> handler) => MessengerInternal.RemoveListener(eventType, handler);

    public static void Broadcast(string eventType, T arg1, U arg2, V arg3) => Broadcast(eventType, arg1, arg2, arg3, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast<TReturn>(string eventType, T arg1, U arg2, V arg3, Action<TReturn> returnCall) =>
        Broadcast(eventType, arg1, arg2, arg3, returnCall, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast(string eventType, T arg1, U arg2, V arg3, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);

        // Listeners may (un)register while being called; the copy keeps this broadcast's audience fixed.
        var invocationList = MessengerInternal.GetInvocationList<Action<T, U, V>>(eventType);
        // An exception from a callback leaves this loop, so later listeners miss the broadcast.
        foreach (var callback in invocationList)
        {
            callback(arg1, arg2, arg3);
        }
    }

    public static void Broadcast<TReturn>(string eventType, T arg1, U arg2, V arg3, Action<TReturn> returnCall, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);
        // The whole list is type-checked here, so a signature mismatch throws a BroadcastException
        // before any listener has run.
        var invocationList = MessengerInternal.GetInvocationList<Func<T, U, V, TReturn>>(eventType);
        foreach (var callback in invocationList)
        {
            returnCall(callback(arg1, arg2, arg3));
        }
    }
}
