/*
 * Loads the shipped configuration assets and checks that their references resolve, that the skills
 * agree with each other and that the levels grow harder from list to list. Each test sets the
 * content root through Run and then registers the templates, before it reads any configuration
 * instance.
 */
using Reelkeep.Authoring;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Worlds;

public class ContentTests
{
    /// <summary>
    /// The caller disposes the runner. The root points at the content folder beside the test
    /// binaries.
    /// </summary>
    private static HeadlessRunner Run()
    {
        var run = new HeadlessRunner();
        Resources.Root = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        return run;
    }

    [Fact]
    public void Every_configuration_asset_loads_and_its_references_resolve()
    {
        using var run = Run();
        ContentTemplates.RegisterAll();

        var assets = AssetsConfiguration.instance;
        Assert.NotNull(assets);
        foreach (var c in new[] { EnemyClass.Heavy, EnemyClass.Medium, EnemyClass.Quick })
        {
            var t = assets.GetEnemyTemplate(c);
            // A template must carry the class it is looked up by, so two swapped references in the
            // asset would fail here.
            Assert.Equal(c, t.EnemyClass);
            Assert.Equal(Layers.ENEMY_INT, t.SceneObject.Layer);
            Assert.NotNull(t.GetComponent<CapsuleCollider>());
            var m = t.GetComponent<UnitMovement>()!;
            Assert.True(m.isEnemyUnit);
            Assert.False(m.autoStart);
            var states = t.GetComponent<Animator>()!.States.Select(s => s.Name).ToArray();
            // The comparison covers order as well as names, so reordering the animator's states
            // fails too.
            Assert.Equal(new[] { "Idle", "Attack", "Die" }, states);
        }

        Assert.NotSame(assets.BaseProjectile_Template, assets.DoubleProjectile_Template);
        Assert.NotNull(assets.Tower_Template);
        Assert.NotNull(assets.UICoinTemplate);

        Assert.NotNull(AudioConfiguration.instance);
        Assert.Equal(0.5f, EditorConfiguration.instance.ArchersRangeColor.A);
        Assert.True(GUIConfiguration.instance.CoinAnimTime < 1f); // the file's value, not a new asset's
        var gameplay = GameplayConfiguration.instance;
        Assert.Equal(3, gameplay.NumberOfLevelsToNewWorld);

        var skills = SkillConfiguration.instance;
        Assert.Equal(8, skills.AllSkillSO.Count);
        Assert.All(skills.AllSkillSO, s => Assert.NotNull(s.SkillIcon));
        var types = skills.AllSkillSO.Select(s => s.SkillType).ToHashSet();
        // Eight skills with eight different types means that no type occurs twice.
        Assert.Equal(8, types.Count);
        Assert.Equal(SkillType.Towers, skills.TowerSkillSO.SkillType);

        // The stored pool is what rebuilding it from the skills gives, in some order.
        var expected = skills.AllSkillSO.SelectMany(s => Enumerable.Repeat(s, s.InfinityUpgrades ? 10 : Math.Max(s.MaxNumberOfUpgrades, 0)));
        // Sorting both sides by asset path ignores order but keeps repeats. A skill limited to 3
        // upgrades must occur three times, an unlimited one ten times and one with a limit of zero
        // or less not at all.
        Assert.Equal(expected.Select(s => s.AssetPath).Order(), skills.RandomListWithProbability.Select(s => s.AssetPath).Order());
    }

    [Fact]
    public void The_level_lists_grow_harder_and_use_every_pattern_and_class()
    {
        using var run = Run();
        ContentTemplates.RegisterAll();
        var levels = LevelsConfiguration.instance;
        var lists = new[] { levels.AllLevels_1, levels.AllLevels_2, levels.AllLevels_3 };
        // Hit points come from the templates, so changing an enemy's health also shifts the
        // difficulty measured below.
        var hp = new[] { EnemyClass.Heavy, EnemyClass.Medium, EnemyClass.Quick }.ToDictionary(c => c, c => AssetsConfiguration.instance.GetEnemyTemplate(c).hp);
        double last = 0;
        foreach (var list in lists)
        {
            Assert.True(list.Count >= 4);
            Assert.All(list, l => Assert.NotEmpty(l.AllWaves));
            // A level's weight is the hit points of all its enemies: waves of 10 with 5 points and
            // 4 with 20 give 50 + 80 = 130. The mean over the list keeps lists of different length
            // comparable.
            double mean = list.Average(l => l.AllWaves.Sum(w => w.WaveCount * hp[w.EnemyClass]));
            // Each list must exceed the one before by more than 30 percent. The first is compared
            // with 0, so it only has to be positive.
            Assert.True(mean > last * 1.3, $"mean enemy hit points {mean} after {last}");
            last = mean;
        }

        var waves = lists.SelectMany(l => l).SelectMany(l => l.AllWaves).ToList();
        // Counted over the three lists together, so a single list may leave out a pattern or a
        // class.
        Assert.Equal(3, waves.Select(w => w.EnemyPattern).Distinct().Count());
        Assert.Equal(3, waves.Select(w => w.EnemyClass).Distinct().Count());
    }
}
