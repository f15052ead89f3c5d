namespace Reelkeep.Desktop;

/// <summary>
/// Where the log file lives: the platform's usual place for an application's logs (on Linux the XDG state
/// folder, on Windows the local application data, on macOS the user's Logs library).
/// </summary>
internal static class LogLocation
{
    public const string FileName = "reelkeep.log";

    // HOME as set, whether or not the folder is there yet: the system's own lookup answers "" for a missing one,
    // which would put the log in the working directory.
    public static string Resolve() => Resolve(
        Environment.GetEnvironmentVariable,
        Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home && Path.IsPathRooted(home)
            ? home
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        Platform);

    /// <summary>The log file for the given environment, home folder and platform ("linux", "windows", "macos").</summary>
    public static string Resolve(Func<string, string?> env, string home, string platform)
    {
        switch (platform)
        {
            case "windows":
                string local = NonEmpty(env("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local");
                return Path.Combine(local, "Reelkeep", "Logs", FileName);
            case "macos":
                return Path.Combine(home, "Library", "Logs", "Reelkeep", FileName);
            default:
                // XDG wants an absolute path; a relative one is to be ignored.
                string? state = NonEmpty(env("XDG_STATE_HOME"));
                if (state == null || !Path.IsPathRooted(state))
                {
                    state = Path.Combine(home, ".local", "state");
                }

                return Path.Combine(state, "reelkeep", FileName);
        }
    }

    /// <summary>
    /// Moves the last session's log aside (to "reelkeep.log.1", replacing the one before), so the file never
    /// grows without end and the session before a crash is still there to read.
    /// </summary>
    public static void KeepPreviousSession(string path)
    {
        if (File.Exists(path))
        {
            File.Move(path, path + ".1", overwrite: true);
        }
    }

    private static string Platform =>
        OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux";

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
