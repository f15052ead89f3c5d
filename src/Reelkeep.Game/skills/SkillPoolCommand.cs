using System.Text.Json;
using System.Text.Json.Nodes;
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// The authoring command that rebuilds the weighted skill pool stored with the skill configuration. The game
/// only reads the stored pool, so this must run after any change to the list of skills or to a skill's caps.
/// It rewrites nothing but the pool member of the asset file.
/// </summary>
public static class SkillPoolCommand
{
    /// <summary>Path of the skill configuration inside the resources folder.</summary>
    public const string ConfigurationAsset = Configuration.Folder + "/SkillConfiguration";

    /// <summary>The option that runs this command from the desktop host.</summary>
    public const string Option = "--rebuild-skill-pool";

    /// <summary>
    /// Loads the skill configuration from <paramref name="contentRoot"/>, rebuilds its pool and writes it back
    /// into the asset file. Returns the new pool, as asset paths in pool order.
    /// </summary>
    public static IReadOnlyList<string> Rebuild(string contentRoot)
    {
        Resources.Root = contentRoot;
        var config = Resources.Load<SkillConfiguration>(ConfigurationAsset)
            ?? throw new FileNotFoundException($"No skill configuration at '{ConfigurationAsset}' under {contentRoot}.");

        // A limited skill enters the pool as often as it may be taken: a weight of a hundred million would fill
        // the memory before anything is written.
        foreach (var skill in config.AllSkillSO)
        {
            int max = PlayerProgressRanges.MaxUnlimitedUpgrades;
            if (skill != null && !skill.InfinityUpgrades && (skill.MaxNumberOfUpgrades < 0 || skill.MaxNumberOfUpgrades > max))
            {
                string skillFile = System.IO.Path.Combine(contentRoot, skill.AssetPath.Replace('/', System.IO.Path.DirectorySeparatorChar) + ".json");
                throw new InvalidOperationException(
                    $"{skillFile}: \"{nameof(SkillSO.MaxNumberOfUpgrades)}\" is {skill.MaxNumberOfUpgrades}, outside the allowed range 0 to {max:#,0}.");
            }
        }

        config.CraeteRandomList();

        var paths = new List<string>(config.RandomListWithProbability.Count);
        foreach (var skill in config.RandomListWithProbability)
        {
            paths.Add(Resources.PathOf(skill) ?? throw new InvalidOperationException($"The skill '{skill.Name}' has no asset path."));
        }

        string file = System.IO.Path.Combine(contentRoot, Configuration.Folder, "SkillConfiguration.json");
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: options)!.AsObject();
        var pool = new JsonArray();
        foreach (var p in paths)
        {
            pool.Add(p);
        }

        root["RandomListWithProbability"] = pool;

        // An interrupted run never leaves half an asset.
        AtomicFile.WriteAllText(file, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        Resources.ClearCache();
        return paths;
    }

    /// <summary>How often each skill should appear in a pool built from <paramref name="config"/>, by asset path.</summary>
    public static Dictionary<string, int> ExpectedCounts(SkillConfiguration config)
    {
        var copy = new SkillConfiguration { AllSkillSO = new List<SkillSO>(config.AllSkillSO) };
        copy.CraeteRandomList();
        return CountByPath(copy.RandomListWithProbability);
    }

    /// <summary>How often each skill appears in <paramref name="pool"/>, by asset path.</summary>
    public static Dictionary<string, int> CountByPath(IEnumerable<SkillSO> pool)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var s in pool)
        {
            string key = s.AssetPath.Length > 0 ? s.AssetPath : s.Name;
            counts[key] = counts.TryGetValue(key, out int n) ? n + 1 : 1;
        }

        return counts;
    }
}
