/*
 * Does the same work as Messenger for events that carry one value, registering through the same
 * MessengerInternal. The handler's delegate type includes T, so sender and listeners must agree on
 * T as well as on the event name. Broadcasts run synchronously and return after the last listener.
 */
namespace Reelkeep.Game;

/// <summary>The event bus for events with one argument. Listeners are called in the order they registered.</summary>
public static class Messenger<T>
{
    public static void AddListener(string eventType, Action<T> handler) => MessengerInternal.AddListener(eventType, handler);

    public static void AddListener<TReturn>(string eventType, Func<T, TReturn> handler) => MessengerInternal.AddListener(eventType, handler);

    public static void RemoveListener(string eventType, Action<T> handler) => MessengerInternal.RemoveListener(eventType, handler);

    public static void RemoveListener<TReturn>(string eventType, Func<T, TReturn> handler) => MessengerInternal.RemoveListener(eventType, handler);

    public static void Broadcast(string eventType, T arg1) => Broadcast(eventType, arg1, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast<TReturn>(string eventType, T arg1, Action<TReturn> returnCall) =>
        Broadcast(eventType, arg1, returnCall, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast(string eventType, T arg1, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);

        // Listeners may (un)register while being called; the copy keeps this broadcast's audience fixed.
        var invocationList = MessengerInternal.GetInvocationList<Action<T>>(eventType);
        foreach (var callback in invocationList)
        {
            // Each listener gets the same argument; if it is a mutable object, changes made by one
            // listener are seen by the next.
            callback(arg1);
        }
    }

    public static void Broadcast<TReturn>(string eventType, T arg1, Action<TReturn> returnCall, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);
        var invocationList = MessengerInternal.GetInvocationList<Func<T, TReturn>>(eventType);
        foreach (var callback in invocationList)
        {
            // Answers arrive in listener order, each handed over before the next listener runs, so
            // returnCall must do any combining itself.
            returnCall(callback(arg1));
        }
    }
}
