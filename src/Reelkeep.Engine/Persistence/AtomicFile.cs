using System.Text;

namespace Reelkeep.Engine;

/// <summary>
/// Whole-file writes that never leave half a file behind: the text goes to a temporary file in the same
/// folder, is flushed to the disk, and then replaces the target in one rename. A crash leaves either the
/// old file or the new one.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        // Same folder, so the final rename never crosses file systems.
        string temp = Path.Combine(dir, TempPrefix(full) + Guid.NewGuid().ToString("N") + TempSuffix);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }

            if (OperatingSystem.IsWindows() && File.Exists(full))
            {
                File.Replace(temp, full, null, true);
            }
            else
            {
                File.Move(temp, full, true);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes of <paramref name="path"/> left behind when the process died between
    /// creating one and renaming it over the target. Call it only where no other write of that file can be under
    /// way, such as where the game first reads its save at start-up; the target itself is never touched.
    /// </summary>
    /// <returns>How many were deleted.</returns>
    public static int DeleteLeftovers(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir))
        {
            return 0;
        }

        int deleted = 0;
        foreach (var file in Directory.EnumerateFiles(dir, TempPrefix(full) + "*" + TempSuffix))
        {
            if (TryDelete(file))
            {
                deleted++;
            }
        }

        return deleted;
    }

    private const string TempSuffix = ".tmp";

    private static string TempPrefix(string full) => "." + Path.GetFileName(full) + ".";

    private static bool TryDelete(string file)
    {
        try
        {
            if (File.Exists(file))
            {
                File.Delete(file);
                return true;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return false;
    }
}
