namespace Reelkeep.Game.Tests;

/// <summary>The checked-in source tree above the test binaries, for tests that read the shipped content.</summary>
internal static class SourceTree
{
    /// <summary>The "content" folder beside Reelkeep.slnx.</summary>
    public static string Content
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(System.IO.Path.Combine(dir.FullName, "Reelkeep.slnx")))
                {
                    return System.IO.Path.Combine(dir.FullName, "content");
                }
            }

            throw new DirectoryNotFoundException("No source tree above " + AppContext.BaseDirectory);
        }
    }
}
