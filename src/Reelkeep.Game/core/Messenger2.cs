/*
 * Forwards to MessengerInternal, whose one table is keyed by event name alone, so all type
 * arguments of this class and the three-argument bus share the same names. The type arguments fix
 * the delegate type, which must exactly match the listeners already under a name. A broadcast
 * checks the mode, takes a typed copy of the list, then calls it synchronously.
 */
namespace Reelkeep.Game;

/// <summary>The event bus for events with two arguments. Listeners are called in the order they registered.</summary>
public static class Messenger<T, U>
{
    public static void AddListener(string eventType, Action<T, U> handler) => MessengerInternal.AddListener(eventType, handler);

    public static void AddListener<TReturn>(string eventType, Func<T, U, TReturn> handler) => MessengerInternal.AddListener(eventType, handler);

    /// <summary>
    /// Throws a ListenerException when the name has no listeners left, but a handler not found
    /// among others of its type is ignored silently.
    /// </summary>
    public static void RemoveListener(string eventType, Action<T, U> handler) => MessengerInternal.RemoveListener(eventType, handler);

    public static void RemoveListener<TReturn>(string eventType, Func<T, U, TReturn> handler) => MessengerInternal.RemoveListener(eventType, handler);

    public static void Broadcast(string eventType, T arg1, U arg2) => Broadcast(eventType, arg1, arg2, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast<TReturn>(string eventType, T arg1, U arg2, Action<TReturn> returnCall) =>
        Broadcast(eventType, arg1, arg2, returnCall, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast(string eventType, T arg1, U arg2, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);

        // Listeners may (un)register while being called; the copy keeps this broadcast's audience fixed.
        var invocationList = MessengerInternal.GetInvocationList<Action<T, U>>(eventType);
        foreach (var callback in invocationList)
        {
            callback(arg1, arg2);
        }
    }

    public static void Broadcast<TReturn>(string eventType, T arg1, U arg2, Action<TReturn> returnCall, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);
        var invocationList = MessengerInternal.GetInvocationList<Func<T, U, TReturn>>(eventType);
        foreach (var callback in invocationList)
        {
            // Each result reaches returnCall before the next listener runs; without listeners,
            // returnCall is not called at all.
            returnCall(callback(arg1, arg2));
        }
    }
}
