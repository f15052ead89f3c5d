namespace Reelkeep.Engine;

/// <summary>
/// A fresh runtime stepped with a fixed frame time and no window: the base of every test, benchmark and
/// headless autoplay run. Creating one resets all shared state first.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    public HeadlessRunner(float frameTime = 1f / 60f, int seed = 1)
    {
        EngineReset.ResetAll(seed);
        FrameTime = frameTime;
        Runtime = new Runtime();
        Runtime.Clock.LocalNow = static () => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

        // Headless runs keep their saves and preferences in a folder of their own, never the player's.
        dataFolder = Path.Combine(Path.GetTempPath(), $"reelkeep-headless-{Environment.ProcessId}-{Interlocked.Increment(ref runCounter)}");
        PersistentData.Folder = dataFolder;
    }

    private static int runCounter;
    private readonly string dataFolder;

    public Runtime Runtime { get; }

    public float FrameTime { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(FrameTime);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real frame time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Runtime.Frame(FrameTime);
        }

        return condition();
    }

    public void Dispose()
    {
        if (Runtime.current == Runtime)
        {
            Runtime.Shutdown();
        }

        try
        {
            if (Directory.Exists(dataFolder))
            {
                Directory.Delete(dataFolder, true);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
