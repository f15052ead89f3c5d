/*
 * Forwards registration to MessengerInternal, which holds the listeners by event name, and runs
 * the broadcasts here. A broadcast first calls OnBroadcasting with its mode, then fetches the
 * listeners and calls them one by one on the caller's thread. Overloads without a mode pass
 * DEFAULT_MODE.
 */
namespace Reelkeep.Game;

/// <summary>The event bus for events with no arguments. Listeners are called in the order they registered.</summary>
public static class Messenger
{
    public static void AddListener(string eventType, Action handler) => MessengerInternal.AddListener(eventType, handler);

    public static void AddListener<TReturn>(string eventType, Func<TReturn> handler) => MessengerInternal.AddListener(eventType, handler);

    public static void RemoveListener(string eventType, Action handler) => MessengerInternal.RemoveListener(eventType, handler);

    public static void RemoveListener<TReturn>(string eventType, Func<TReturn> handler) => MessengerInternal.RemoveListener(eventType, handler);

    public static void Broadcast(string eventType) => Broadcast(eventType, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast<TReturn>(string eventType, Action<TReturn> returnCall) =>
        Broadcast(eventType, returnCall, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast(string eventType, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);

        // Listeners may (un)register while being called; the copy keeps this broadcast's audience fixed.
        var invocationList = MessengerInternal.GetInvocationList<Action>(eventType);
        foreach (var callback in invocationList)
        {
            // An exception from a listener goes up to the broadcaster, and the listeners after it
            // are not called.
            callback();
        }
    }

    public static void Broadcast<TReturn>(string eventType, Action<TReturn> returnCall, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);
        var invocationList = MessengerInternal.GetInvocationList<Func<TReturn>>(eventType);
        foreach (var callback in invocationList)
        {
            // Runs once per listener, before the next one is called: three listeners give three
            // separate results, and none give no call at all.
            returnCall(callback());
        }
    }
}
