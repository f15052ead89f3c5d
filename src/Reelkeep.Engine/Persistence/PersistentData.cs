namespace Reelkeep.Engine;

/// <summary>
/// The per-user folder where the game keeps its save file and preferences: the XDG data home on Linux,
/// the roaming application data on Windows, Application Support on macOS, each with a "Reelkeep" folder.
/// Headless runs point it at a throw-away folder so that tests never touch a player's save.
/// </summary>
public static class PersistentData
{
    public const string ApplicationFolderName = "Reelkeep";

    private static string? overrideFolder;

    static PersistentData() => EngineReset.Register(static () => overrideFolder = null);

    /// <summary>The folder, without a trailing separator; it is created by the first write, not by reading this.</summary>
    public static string Folder
    {
        get => overrideFolder ?? DefaultFolder();
        set => overrideFolder = string.IsNullOrEmpty(value) ? null : Path.TrimEndingDirectorySeparator(value);
    }

    public static bool IsOverridden => overrideFolder != null;

    /// <summary>The platform's usual place, whatever the override says.</summary>
    public static string DefaultFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string baseFolder;
        if (OperatingSystem.IsWindows())
        {
            baseFolder = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        else if (OperatingSystem.IsMacOS())
        {
            baseFolder = Path.Combine(home, "Library", "Application Support");
        }
        else
        {
            // An XDG data home must be absolute; a relative one is ignored as the convention asks.
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseFolder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        }

        return Path.Combine(baseFolder, ApplicationFolderName);
    }
}
