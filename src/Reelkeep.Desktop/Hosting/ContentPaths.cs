namespace Reelkeep.Desktop;

/// <summary>
/// Where the host finds its files: the engine's resources folder (beside the executable unless --content-dir
/// says otherwise), never the working directory, so the game runs the same from a shortcut, a terminal
/// elsewhere or the build folder.
/// </summary>
internal static class ContentPaths
{
    public static string Root => Reelkeep.Engine.Resources.Root;

    /// <summary>Full path of a file under the content folder, from a path written with forward slashes.</summary>
    public static string Resolve(string relative) =>
        Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar).TrimStart(Path.DirectorySeparatorChar));
}
