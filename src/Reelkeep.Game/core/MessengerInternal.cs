using System.Text;
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// The table behind the event bus: one ordered list of callbacks per event name, all of one delegate type.
/// The delegate type is the signature: it carries the kind (action or function), the argument types and the
/// result type, so comparing types compares signatures exactly.
/// </summary>
public static class MessengerInternal
{
    internal static readonly Dictionary<string, List<Delegate>> eventTable = new(StringComparer.Ordinal);

    public static readonly MessengerMode DEFAULT_MODE = MessengerMode.DONT_REQUIRE_LISTENER;

    private static readonly Dictionary<Type, string> ShortNames = new();

    static MessengerInternal() => EngineReset.Register(static () =>
    {
        eventTable.Clear();
        ShortNames.Clear();
    });

    public static void AddListener(string eventType, Delegate callback)
    {
        OnListenerAdding(eventType, callback);
        eventTable[eventType].Add(callback);
    }

    public static void RemoveListener(string eventType, Delegate handler)
    {
        OnListenerRemoving(eventType, handler);
        var list = eventTable[eventType];

        // Listeners build a fresh delegate to unregister, so the match is by target and method, not by reference.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Equals(handler))
            {
                list.RemoveAt(i);
                break;
            }
        }

        OnListenerRemoved(eventType);
    }

    /// <summary>A copy of the callbacks of <paramref name="eventType"/>, typed with the broadcaster's signature.</summary>
    public static T[] GetInvocationList<T>(string eventType)
        where T : Delegate
    {
        if (!eventTable.TryGetValue(eventType, out var list))
        {
            return Array.Empty<T>();
        }

        var copy = list.Count == 0 ? Array.Empty<T>() : new T[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            // The exact type, as adding compares it: delegate variance would let an Action<object> listener
            // pass for an Action<string> broadcaster.
            if (list[i].GetType() != typeof(T))
            {
                throw CreateBroadcastSignatureException(eventType);
            }

            copy[i] = (T)list[i];
        }

        return copy;
    }

    public static void OnListenerAdding(string eventType, Delegate listenerBeingAdded)
    {
        if (!eventTable.TryGetValue(eventType, out var list))
        {
            eventTable.Add(eventType, new List<Delegate>());
            return;
        }

        if (list.Count > 0 && list[0].GetType() != listenerBeingAdded.GetType())
        {
            throw new ListenerException(
                $"Attempting to add listener with inconsistent signature for event type {eventType}. Current listeners have type {ShortName(list[0].GetType())} and listener being added has type {ShortName(listenerBeingAdded.GetType())}");
        }
    }

    public static void OnListenerRemoving(string eventType, Delegate listenerBeingRemoved)
    {
        if (!eventTable.TryGetValue(eventType, out var list))
        {
            throw new ListenerException(
                $"Attempting to remove listener for type {eventType} but Messenger doesn't know about this event type.");
        }

        if (list.Count == 0)
        {
            throw new ListenerException(
                $"Attempting to remove listener with for event type {eventType} but current listener is null.");
        }

        if (list[0].GetType() != listenerBeingRemoved.GetType())
        {
            throw new ListenerException(
                $"Attempting to remove listener with inconsistent signature for event type {eventType}. Current listeners have type {ShortName(list[0].GetType())} and listener being removed has type {ShortName(listenerBeingRemoved.GetType())}");
        }
    }

    public static void OnListenerRemoved(string eventType)
    {
        if (eventTable.TryGetValue(eventType, out var list) && list.Count == 0)
        {
            eventTable.Remove(eventType);
        }
    }

    public static void OnBroadcasting(string eventType, MessengerMode mode)
    {
        if (mode == MessengerMode.REQUIRE_LISTENER && !eventTable.ContainsKey(eventType))
        {
            throw new BroadcastException($"Broadcasting message {eventType} but no listener found.");
        }
    }

    public static BroadcastException CreateBroadcastSignatureException(string eventType) =>
        new($"Broadcasting message {eventType} but listeners have a different signature than the broadcaster.");

    /// <summary>A readable name of a delegate type, such as Action&lt;GameState, GameState&gt; or Func&lt;Int32, String&gt;.</summary>
    internal static string ShortName(Type type)
    {
        if (ShortNames.TryGetValue(type, out var cached))
        {
            return cached;
        }

        var sb = new StringBuilder();
        AppendName(sb, type);
        var name = sb.ToString();
        ShortNames[type] = name;
        return name;
    }

    private static void AppendName(StringBuilder sb, Type type)
    {
        if (!type.IsGenericType)
        {
            sb.Append(type.Name);
            return;
        }

        var name = type.Name;
        int tick = name.IndexOf('`');
        sb.Append(tick < 0 ? name : name[..tick]).Append('<');
        var args = type.GetGenericArguments();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }

            AppendName(sb, args[i]);
        }

        sb.Append('>');
    }

    /// <summary>An error found while broadcasting.</summary>
    public sealed class BroadcastException : Exception
    {
        public BroadcastException(string msg)
            : base(msg)
        {
        }
    }

    /// <summary>An error found while adding or removing a listener.</summary>
    public sealed class ListenerException : Exception
    {
        public ListenerException(string msg)
            : base(msg)
        {
        }
    }
}
