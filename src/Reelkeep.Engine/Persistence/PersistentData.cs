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

    /// <summary>The platform's usual place, whatever the override says; throws when there is none (see <see cref="TryDefaultFolder"/>).</summary>
    public static string DefaultFolder()
    {
        string platform = OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux";
        string profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        string appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return TryDefaultFolder(Environment.GetEnvironmentVariable, platform, profile, appData, out var folder, out var problem)
            ? folder!
            : throw new InvalidOperationException(problem);
    }

    /// <summary>
    /// The platform's place for the data folder: on Linux $XDG_DATA_HOME (when absolute) or $HOME/.local/share,
    /// on macOS $HOME/Library/Application Support, on Windows the roaming application data, each with a
    /// "Reelkeep" folder. A home folder that does not exist yet is still the place (the first save makes it);
    /// a home that is not set or not absolute is no place at all, rather than the working directory.
    /// </summary>
    /// <param name="profile">the user's home as the system knows it, for when HOME is not set</param>
    /// <param name="appData">the roaming application data folder (Windows)</param>
    public static bool TryDefaultFolder(Func<string, string?> env, string platform, string? profile, string? appData, out string? folder, out string? problem)
    {
        folder = null;
        problem = null;
        string? baseFolder;
        if (platform == "windows")
        {
            baseFolder = Absolute(appData);
            if (baseFolder == null)
            {
                problem = "the application data folder is not known";
                return false;
            }
        }
        else
        {
            string? xdg = platform == "linux" ? Absolute(env("XDG_DATA_HOME")) : null;
            string? home = Absolute(env("HOME")) ?? Absolute(profile);
            if (xdg != null)
            {
                baseFolder = xdg;
            }
            else if (home != null)
            {
                baseFolder = platform == "macos" ? Path.Combine(home, "Library", "Application Support") : Path.Combine(home, ".local", "share");
            }
            else
            {
                problem = platform == "macos"
                    ? "no home folder (HOME is not set to an absolute path)"
                    : "no home folder (HOME is not set to an absolute path) and no XDG_DATA_HOME";
                return false;
            }
        }

        folder = Path.Combine(baseFolder, ApplicationFolderName);
        return true;
    }

    private static string? Absolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;
}
