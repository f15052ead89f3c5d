using Reelkeep.Engine;
using Configuration = Reelkeep.Game.Configuration;
using SkillPoolCommand = Reelkeep.Game.SkillPoolCommand;

namespace Reelkeep.Desktop;

/// <summary>
/// Runs the skill pool rebuild on the content folder the developer edits: the one named with --content-dir, else
/// the nearest "content" folder with a skill configuration above the working directory (the source tree), else
/// the one beside the executable.
/// </summary>
internal static class SkillPoolRebuild
{
    public static int Run(string? contentDir, TextWriter output, TextWriter errors)
    {
        EngineReset.ResetAll();
        string root = contentDir ?? FindContentRoot(Directory.GetCurrentDirectory()) ?? ContentPaths.Root;
        try
        {
            var pool = SkillPoolCommand.Rebuild(root);
            output.WriteLine($"Skill pool rebuilt: {pool.Count} entries written to {Path.Combine(root, Configuration.Folder, "SkillConfiguration.json")}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or AssetLoadException)
        {
            errors.WriteLine("Reelkeep: the skill pool could not be rebuilt: " + e.Message);
            return 1;
        }
    }

    /// <summary>The first "content" folder holding a skill configuration, from <paramref name="start"/> upwards.</summary>
    public static string? FindContentRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, Configuration.Folder, "SkillConfiguration.json")))
            {
                return candidate;
            }
        }

        return null;
    }
}
