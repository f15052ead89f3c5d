namespace Reelkeep.Engine;

/// <summary>
/// Reads the small files of the persistent folder (the save, the preferences) with a size limit, so that a
/// link to a device, a folder in the file's place or a runaway file is reported as unreadable instead of being
/// read into memory without end or stopping the game with an exception.
/// </summary>
public static class SmallFile
{
    /// <summary>The most any of these files may hold; a save is a few hundred bytes.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>
    /// The bytes of <paramref name="path"/>. Returns false with <paramref name="problem"/> null when nothing
    /// is there at all, false with a problem when something is there that cannot be read as a small file.
    /// </summary>
    public static bool TryRead(string path, out byte[] bytes, out string? problem, int maxBytes = MaxBytes)
    {
        bytes = Array.Empty<byte>();
        problem = null;
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target == null || (!File.Exists(target.FullName) && !Directory.Exists(target.FullName)))
                {
                    problem = $"it is a link to {info.LinkTarget}, which does not exist";
                    return false;
                }
            }

            if (Directory.Exists(path))
            {
                problem = "it is a folder, not a file";
                return false;
            }

            if (!info.Exists)
            {
                return false;
            }

            // A device or a pipe reports no length, so the limit is kept while reading, not from the length.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.None);
            var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
            using var kept = new MemoryStream();
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                kept.Write(buffer, 0, read);
                if (kept.Length > maxBytes)
                {
                    problem = $"it holds more than {maxBytes / (1024 * 1024)} MB";
                    return false;
                }
            }

            bytes = kept.ToArray();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message.TrimEnd('.');
            return false;
        }
    }
}
