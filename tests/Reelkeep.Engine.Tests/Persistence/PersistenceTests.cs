/*
 * Checks where persistent data is kept, how AtomicFile replaces a file and how Preferences are
 * saved and loaded. A HeadlessRunner per test points PersistentData.Folder at a temporary folder.
 * A restart is imitated by EngineReset.ResetAll, which drops the loaded state and the folder
 * override together, so the folder has to be set again before preferences are read.
 */
namespace Reelkeep.Engine.Tests.Persistence;

public sealed class PersistenceTests : IDisposable
{
    private readonly HeadlessRunner runner = new();

    public void Dispose() => runner.Dispose();

    [Fact]
    public void Headless_runs_use_a_folder_of_their_own_and_reset_restores_the_platform_default()
    {
        Assert.True(PersistentData.IsOverridden);
        Assert.StartsWith(Path.GetTempPath().TrimEnd(Path.DirectorySeparatorChar), PersistentData.Folder);
        string first = PersistentData.Folder;

        EngineReset.ResetAll();
        Assert.False(PersistentData.IsOverridden);
        Assert.EndsWith(Path.DirectorySeparatorChar + "Reelkeep", PersistentData.Folder);
        Assert.NotEqual(first, PersistentData.Folder);
        // The setter drops a trailing separator, so both spellings give the same folder.
        PersistentData.Folder = first + Path.DirectorySeparatorChar;
        Assert.Equal(first, PersistentData.Folder);
    }

    [Fact]
    public void Atomic_write_replaces_the_whole_file_and_leaves_no_temporary_behind()
    {
        string file = Path.Combine(PersistentData.Folder, "sub", "save");
        // The first text is the longer one, so that overwriting in place without truncating would
        // leave a tail behind and fail the comparison.
        AtomicFile.WriteAllText(file, "a much longer first version");
        AtomicFile.WriteAllText(file, "short");

        Assert.Equal("short", File.ReadAllText(file));
        Assert.Equal(new[] { "save" }, Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file()
    {
        string dir = Path.Combine(PersistentData.Folder, "blocked");
        AtomicFile.WriteAllText(Path.Combine(dir, "keep"), "old");
        // The target is a folder, so the final rename must fail.
        Directory.CreateDirectory(Path.Combine(dir, "target"));

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(Path.Combine(dir, "target"), "new"));
        Assert.Equal("old", File.ReadAllText(Path.Combine(dir, "keep")));
        // GetFiles does not list folders, so "target" is absent and a leftover temporary file
        // would show up next to "keep".
        Assert.Equal(new[] { "keep" }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Preferences_keep_one_kind_per_key_survive_a_restart_and_delete_all_clears_the_file()
    {
        Preferences.SetInt("level", 4);
        Preferences.SetFloat("volume", 0.25f);
        Preferences.SetString("name", "Ada");
        // Storing a string under "level" removes the integer 4 stored there, so GetInt falls back
        // to its default of 0.
        Preferences.SetString("level", "four");
        Assert.Equal(0, Preferences.GetInt("level"));
        Assert.Equal(-1, Preferences.GetInt("missing", -1));
        Preferences.SetInt("level", 5);

        // Nothing is on disk until saved; quitting saves.
        Assert.False(File.Exists(Preferences.FilePath));
        runner.Runtime.SendApplicationQuit();
        string folder = PersistentData.Folder;

        EngineReset.ResetAll();
        PersistentData.Folder = folder;
        Assert.Equal(5, Preferences.GetInt("level"));
        Assert.Equal("", Preferences.GetString("level"));
        Assert.Equal(0.25f, Preferences.GetFloat("volume"));
        Assert.Equal("Ada", Preferences.GetString("name"));

        Preferences.DeleteAll();
        // The reset drops what is in memory, so the checks below read the disk and show that
        // DeleteAll reached the file without a separate save.
        EngineReset.ResetAll();
        PersistentData.Folder = folder;
        Assert.False(Preferences.HasKey("level"));
        Assert.False(Preferences.HasKey("name"));
        Directory.Delete(folder, true);
    }

    [Fact]
    public void An_unreadable_preferences_file_is_logged_and_ignored()
    {
        AtomicFile.WriteAllText(Preferences.FilePath, "{ not json");
        // The capture starts before GetInt because that first read is what loads the file and logs
        // the warning.
        Log.StartCapture();

        Assert.Equal(7, Preferences.GetInt("level", 7));
        Assert.Contains(Log.CapturedMessages(LogLevel.Warning), m => m.Contains("unreadable"));
    }
}
