using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// Messages the player must be told once, such as a save that could not be written. Anyone may post one;
/// the interface takes them in order and shows each for a few seconds.
/// </summary>
public static class PlayerNotices
{
    private static readonly Queue<string> Waiting = new();

    static PlayerNotices() => EngineReset.Register(static () => Waiting.Clear());

    public static int Count => Waiting.Count;

    public static void Post(string message)
    {
        // A handful is plenty; a fault that repeats must not grow the queue without end.
        if (Waiting.Count < 8 && !Waiting.Contains(message))
        {
            Waiting.Enqueue(message);
        }
    }

    public static bool TryTake(out string message) => Waiting.TryDequeue(out message!);
}
