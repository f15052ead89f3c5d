using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// The game's door to the persistent data folder: where the save and the analytics log live, and how a file
/// is replaced whole.
/// </summary>
internal static class GameFiles
{
    private static string? folderOverride;

    static GameFiles() => EngineReset.Register(static () => folderOverride = null);

    /// <summary>The per-user data folder of the game.</summary>
    public static string Folder
    {
        get => folderOverride ?? DefaultFolder();
        set => folderOverride = value;
    }

    /// <summary>Writes to a temporary file beside <paramref name="path"/> and renames it over, so a crash never leaves half a file.</summary>
    public static void WriteAllTextAtomic(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        string tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }

    public static void DeleteAllPreferences()
    {
    }

    private static string DefaultFolder()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(baseDir, "Reelkeep");
    }
}
