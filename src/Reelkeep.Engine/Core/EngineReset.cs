namespace Reelkeep.Engine;

/// <summary>
/// The one place that puts every piece of process-wide state back to a fresh start: the engine's own and,
/// through <see cref="Register"/>, the game's static tables and caches. Every test and every benchmark
/// starts here.
/// </summary>
public static class EngineReset
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    /// <summary>Adds a reset action; it runs at every later <see cref="ResetAll"/>.</summary>
    public static void Register(Action reset)
    {
        lock (Gate)
        {
            if (!Resets.Contains(reset))
            {
                Resets.Add(reset);
            }
        }
    }

    public static void ResetAll(int seed = 1)
    {
        Action[] copy;
        lock (Gate)
        {
            copy = Resets.ToArray();
        }

        if (Runtime.current is { } rt)
        {
            rt.Shutdown();
        }

        Runtime.current = null;
        Log.Reset();
        FrameAllocations.Reset();
        Rng.Seed(seed);
        foreach (var reset in copy)
        {
            reset();
        }
    }
}
