/*
 * Checks how shared objects are found: scene singletons through their static instance, templates
 * through AssetsConfiguration, and configuration records through Resources. A singleton access may
 * create an object, while a configuration access only loads one and caches it for the run. Each
 * test therefore starts its own HeadlessRunner or CoreWorld and sets the content root or registers
 * assets before the access that should find them.
 */
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Core;

public class SingletonAndConfigurationTests
{
    [Fact]
    public void A_missing_instance_is_made_once_as_an_emergency_object_named_after_the_type()
    {
        using var run = new HeadlessRunner();
        // Counting live objects shows that two accesses add one object, not one each.
        int before = run.Runtime.LiveObjectCount;

        var first = WaveManager.instance;
        var second = WaveManager.instance;

        Assert.Same(first, second);
        Assert.Equal(before + 1, run.Runtime.LiveObjectCount);
        Assert.Equal("WaveManager_EMERGENCY_SINGLETON", first.SceneObject.Name);
    }

    [Fact]
    public void After_the_instance_is_destroyed_the_next_access_finds_another_active_one_or_makes_one()
    {
        using var run = new HeadlessRunner();
        var a = new SceneObject("A").AddComponent<WaveManager>();
        // The inactive object is made before B, so the later lookup has to pass over it to arrive
        // at B.
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        hidden.AddComponent<WaveManager>();
        var b = new SceneObject("B").AddComponent<WaveManager>();
        Assert.Same(a, WaveManager.instance);

        SceneObject.DestroyImmediate(a.SceneObject);
        Assert.Same(b, WaveManager.instance);

        // Destroy takes effect with the frame step, unlike DestroyImmediate above. Only the
        // inactive WaveManager is then left, and since it doesn't count, an emergency object is
        // made.
        SceneObject.Destroy(b.SceneObject);
        run.Step();
        Assert.Equal("WaveManager_EMERGENCY_SINGLETON", WaveManager.instance.SceneObject.Name);
    }

    [Fact]
    public void A_second_game_manager_removes_its_object_at_the_end_of_the_frame()
    {
        using var w = new CoreWorld();
        var first = w.CreateManager();
        var second = w.CreateManager();

        Assert.False(second.SceneObject.IsDestroyed);
        w.Run.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, GameManager.instance);
    }

    /// <summary>
    /// Counts outside 0 to 2 fall back to Base; 3 is not clamped to Triple.
    /// </summary>
    [Theory]
    [InlineData(0, "Base")]
    [InlineData(1, "Double")]
    [InlineData(2, "Triple")]
    [InlineData(3, "Base")]
    [InlineData(-1, "Base")]
    public void The_projectile_template_follows_the_front_arrow_upgrades(int upgrades, string expected)
    {
        using var w = new CoreWorld();
        var assets = Assets();
        // GetProjecticleTemplate takes no argument and reads the count from the running manager's
        // progress, so a manager must exist before the call.
        w.CreateManager().Progress.FrontArrowsUpgrades = upgrades;

        Assert.Equal(expected, assets.GetProjecticleTemplate().SceneObject.Name);
    }

    /// <summary>
    /// C# lets any int be cast to an enum, so 3 and -1 reach the method as undefined classes and
    /// get Medium.
    /// </summary>
    [Theory]
    [InlineData(0, "Heavy")]
    [InlineData(1, "Medium")]
    [InlineData(2, "Quick")]
    [InlineData(3, "Medium")]
    [InlineData(-1, "Medium")]
    public void The_enemy_template_follows_the_class_with_medium_for_anything_else(int enemyClass, string expected)
    {
        using var w = new CoreWorld();
        Assert.Equal(expected, Assets().GetEnemyTemplate((EnemyClass)enemyClass).SceneObject.Name);
    }

    [Fact]
    public void Sound_lists_exist_for_indices_zero_to_nineteen_only()
    {
        var first = new[] { new AudioClip("Audio/a") };
        var last = new[] { new AudioClip("Audio/z") };
        var audio = new AudioConfiguration { _clipsArray_0 = first, _clipsArray_19 = last };

        Assert.Same(first, audio.GetSoundArray(0));
        Assert.Same(last, audio.GetSoundArray(19));
        Assert.Null(audio.GetSoundArray(20));
        Assert.Null(audio.GetSoundArray(-1));
    }

    [Fact]
    public void Configuration_records_load_by_type_once_and_a_missing_one_is_looked_for_again()
    {
        using var run = new HeadlessRunner();
        // Points at a folder name without content, so the first access finds nothing. That null
        // must not be cached, or the records registered below would go unseen.
        Resources.Root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "reelkeep-no-content");
        Assert.Null(GameplayConfiguration.instance);

        var levels = new LevelsConfiguration { AllLevels_1 = new() };
        var gameplay = new GameplayConfiguration { NumberOfLevelsToNewWorld = 4 };
        Resources.Register("_Configuration/Levels", levels);
        Resources.Register("_Configuration/Sub/Gameplay", gameplay);
        // Lies outside the _Configuration folder and must be ignored, whereas the record in the
        // Sub folder beneath it is found.
        Resources.Register("Elsewhere/Gameplay", new GameplayConfiguration());

        Assert.Same(gameplay, GameplayConfiguration.instance);
        Assert.Same(levels, LevelsConfiguration.instance);
        Assert.Same(gameplay, Configuration.Load(typeof(GameplayConfiguration)));
        Assert.Null(Configuration.Load(typeof(LevelSO)));
        // _Configuration/Levels sorts before _Configuration/Sub/Gameplay, and both records match
        // the base type.
        Assert.Same(levels, Configuration.Load(typeof(Configuration))); // the first by path, whatever its type

        // Cached for the run: a later asset does not replace the loaded one.
        Resources.Register("_Configuration/Again", new GameplayConfiguration());
        // The path ending in Again sorts ahead of Sub/Gameplay, so path order alone would favour
        // the newcomer; only the cache keeps the earlier record.
        Assert.Same(gameplay, GameplayConfiguration.instance);
    }

    /// <summary>
    /// Three members are compared with a fresh record's. The damage zone isn't among them, so
    /// tuning it doesn't affect this test, but changing one of the three in only the content or
    /// only the code breaks it.
    /// </summary>
    [Fact]
    public void The_shipped_gameplay_record_holds_the_defaults_apart_from_the_tuned_damage_zone()
    {
        using var run = new HeadlessRunner();
        Resources.Root = SourceTree.Content;
        var shipped = GameplayConfiguration.instance;
        var fresh = new GameplayConfiguration();

        Assert.Equal(
            (fresh.CoinConterOffset, fresh.NumberOfLevelsToNewWorld, fresh.CastleDamageDelay),
            (shipped.CoinConterOffset, shipped.NumberOfLevelsToNewWorld, shipped.CastleDamageDelay));
        // Only the first record of a type is ever read: a second one would be dead data.
        Assert.Single(Resources.LoadAll<GameplayConfiguration>(Configuration.Folder));
    }

    /// <summary>
    /// The path is the folder plus the type name with its Configuration ending removed:
    /// LevelsConfiguration gives _Configuration/Levels. An asset stored under another name or in a
    /// subfolder would not match that path.
    /// </summary>
    [Fact]
    public void The_asynchronous_load_asks_for_the_type_name_without_configuration()
    {
        using var run = new HeadlessRunner();
        Assert.Equal("_Configuration/Levels", Configuration.LoadAsync<LevelsConfiguration>().Path);
        Assert.Equal("_Configuration/Levels", Configuration.AsyncPath<LevelsConfiguration>());
        Assert.Equal("_Configuration/Gameplay", Configuration.AsyncPath<GameplayConfiguration>());
        Assert.Equal("_Configuration/Skill", Configuration.AsyncPath<SkillConfiguration>());
    }

    [Fact]
    public void Clearing_all_game_files_deletes_the_save_but_not_the_running_record()
    {
        using var w = new CoreWorld();
        var gm = w.CreateManager();
        // Fills both stores, the save file and the preferences, so the clearing has something to
        // remove in each.
        gm.Progress.coins = 8;
        gm.UpdateProgress();
        Preferences.SetInt("volume", 3);
        Preferences.Save();
        Log.StartCapture();

        GameplayConfiguration.ClearAllGameFiles();
        // The second call finds nothing left to delete and must still succeed and log its line.
        GameplayConfiguration.ClearAllGameFiles();

        Assert.False(File.Exists(w.SavePath));
        Assert.False(Preferences.HasKey("volume"));
        Assert.Equal(8, gm.Progress.coins);
        Assert.Equal(new[] { "All data cleared!", "All data cleared!" }, Log.CapturedMessages());
    }

    /// <summary>
    /// Names each template's object after its role, since the tests tell templates apart by
    /// SceneObject.Name alone.
    /// </summary>
    private static AssetsConfiguration Assets()
    {
        static T On<T>(string name)
            where T : Component, new() => SceneObject.CreateTemplate(name).AddComponent<T>();

        return new AssetsConfiguration
        {
            BaseProjectile_Template = On<Projectile>("Base"),
            DoubleProjectile_Template = On<Projectile>("Double"),
            TripleProjectile_Template = On<Projectile>("Triple"),
            EnemyHeavy_Template = On<EnemyUnit>("Heavy"),
            EnemyMedium_Template = On<EnemyUnit>("Medium"),
            EnemyQuick_Template = On<EnemyUnit>("Quick"),
        };
    }
}
