/*
 * Checks that the skill pool saved with the configuration asset agrees with the skills it was
 * built from, and that SkillPoolCommand.Rebuild can renew it without harming the rest of the
 * asset. The first test reads the project's own content and changes nothing. The second writes a
 * small content folder, rebuilds its pool, loads the result through Resources and removes the
 * folder again.
 */
using Reelkeep.Engine;
using IOPath = System.IO.Path;

namespace Reelkeep.Game.Tests.Skills;

public class StoredSkillPoolTests
{
    [Fact]
    public void The_stored_pool_holds_what_the_rebuild_command_would_build()
    {
        using var run = new HeadlessRunner();
        Resources.Root = SourceTree.Content;
        var config = Resources.Load<SkillConfiguration>(SkillPoolCommand.ConfigurationAsset)!;

        // Without this check an empty skill list and an empty pool would agree with each other and
        // the comparison below would pass on nothing.
        Assert.NotEmpty(config.AllSkillSO);
        // If this fails, the skills changed without the pool: run the desktop host with --rebuild-skill-pool.
        Assert.Equal(
            SkillPoolCommand.ExpectedCounts(config).OrderBy(kv => kv.Key),
            SkillPoolCommand.CountByPath(config.RandomListWithProbability).OrderBy(kv => kv.Key));
        Assert.All(config.RandomListWithProbability, s => Assert.Contains(s, config.AllSkillSO));
    }

    [Fact]
    public void The_rebuild_rewrites_only_the_pool_of_the_asset()
    {
        using var run = new HeadlessRunner();
        // A new folder name for each run keeps parallel or aborted runs from meeting each other's
        // assets.
        var root = IOPath.Combine(IOPath.GetTempPath(), "reelkeep-skillpool-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(IOPath.Combine(root, "_Configuration"));
            Directory.CreateDirectory(IOPath.Combine(root, "Skills"));
            File.WriteAllText(IOPath.Combine(root, "Skills", "A.json"), """{ "$type": "SkillSO", "Name": "A", "InfinityUpgrades": true }""");
            File.WriteAllText(IOPath.Combine(root, "Skills", "B.json"), """{ "$type": "SkillSO", "Name": "B", "InfinityUpgrades": false, "MaxNumberOfUpgrades": 3 }""");
            File.WriteAllText(IOPath.Combine(root, "Skills", "C.json"), """{ "$type": "SkillSO", "Name": "C", "InfinityUpgrades": false, "MaxNumberOfUpgrades": 0 }""");
            // The stored pool holds only C, whose weight is 0, so a pool that was not replaced
            // would show. StartMaxHealth is 650 and not the usual 500, so losing it in the rewrite
            // would show as well.
            File.WriteAllText(
                IOPath.Combine(root, "_Configuration", "SkillConfiguration.json"),
                """{ "$type": "SkillConfiguration", "AllSkillSO": ["Skills/A", "Skills/B", "Skills/C"], "RandomListWithProbability": ["Skills/C"], "StartMaxHealth": 650 }""");

            var pool = SkillPoolCommand.Rebuild(root);

            // A is unlimited and counts 10, B counts 3 and C counts 0, which makes 13.
            Assert.Equal(13, pool.Count);
            // Rebuild was given the folder as an argument; loading goes through Resources.Root, so
            // that has to point there before the reload.
            Resources.Root = root;
            var reloaded = Resources.Load<SkillConfiguration>(SkillPoolCommand.ConfigurationAsset)!;
            // Compared as sequences: the file must keep the shuffled order that Rebuild returned,
            // not just the right counts.
            Assert.Equal(pool, reloaded.RandomListWithProbability.Select(s => s.AssetPath));
            Assert.Equal(new Dictionary<string, int> { ["Skills/A"] = 10, ["Skills/B"] = 3 }, SkillPoolCommand.CountByPath(reloaded.RandomListWithProbability));
            Assert.Equal(650, reloaded.StartMaxHealth);
            // The same path in both lists must load as one shared object, not as two equal copies.
            Assert.Same(reloaded.AllSkillSO[0], reloaded.RandomListWithProbability.First(s => s.Name == "A"));
            Assert.False(File.Exists(IOPath.Combine(root, "_Configuration", "SkillConfiguration.json.tmp")));
        }
        finally
        {
            // In the finally block, so the folder goes even when an assertion above fails.
            Directory.Delete(root, true);
        }
    }
}
