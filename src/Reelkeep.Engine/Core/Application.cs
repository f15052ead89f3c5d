namespace Reelkeep.Engine;

/// <summary>
/// The game's request to end the application. The host reads <see cref="QuitRequested"/> after each frame
/// and then ends the way it does when the window is closed: the quit notification (which saves), then exit.
/// </summary>
public static class Application
{
    public static bool QuitRequested { get; private set; }

    static Application() => EngineReset.Register(static () => QuitRequested = false);

    public static void Quit()
    {
        if (!QuitRequested)
        {
            QuitRequested = true;
            Log.Info("Quit requested");
        }
    }
}
