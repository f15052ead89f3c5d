namespace Reelkeep.Game;

/// <summary>The event bus for events with two arguments.</summary>
public static class Messenger<T, U>
{
    public static void AddListener(string eventType, Action<T, U> handler)
    {
    }

    public static void RemoveListener(string eventType, Action<T, U> handler)
    {
    }

    public static void Broadcast(string eventType, T arg1, U arg2)
    {
    }
}
