using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Game;

namespace Reelkeep.Game.Tests.Level;

/// <summary>A small battlefield built in code: enemy templates, a spawn path and a wave manager.</summary>
internal sealed class LevelFixture
{
    /// <param name="fromContent">
    /// Leave the configuration assets to the loader, reading them from <paramref name="fromContent"/> (the
    /// templates are registered under "Templates/..."); without it they are built here.
    /// </param>
    public LevelFixture(BezierPath spawnPath, string? fromContent = null)
    {
        Heavy = EnemyTemplate("EnemyHeavy", EnemyClass.Heavy);
        Medium = EnemyTemplate("EnemyMedium", EnemyClass.Medium);
        Quick = EnemyTemplate("EnemyQuick", EnemyClass.Quick);
        if (fromContent != null)
        {
            Resources.Root = fromContent;
            Resources.RegisterTemplate("Templates/EnemyHeavy", Heavy.SceneObject);
            Resources.RegisterTemplate("Templates/EnemyMedium", Medium.SceneObject);
            Resources.RegisterTemplate("Templates/EnemyQuick", Quick.SceneObject);
        }
        else
        {
            AssetsConfiguration.instance = new AssetsConfiguration
            {
                EnemyHeavy_Template = Heavy,
                EnemyMedium_Template = Medium,
                EnemyQuick_Template = Quick,
            };
            GameplayConfiguration.instance = new GameplayConfiguration();
        }

        var managers = new SceneObject("Managers");
        Waves = managers.AddComponent<WaveManager>();
        Waves.RandomDirectionPath = spawnPath;
        Levels = managers.AddComponent<LevelManager>();
    }

    public EnemyUnit Heavy { get; }

    public EnemyUnit Medium { get; }

    public EnemyUnit Quick { get; }

    public WaveManager Waves { get; }

    public LevelManager Levels { get; }

    public IReadOnlyList<EnemyUnit> Alive => Waves.AliveEnemies;

    /// <summary>The level tests' own resources folder, copied beside the test assembly.</summary>
    public static string ContentFolder => System.IO.Path.Combine(AppContext.BaseDirectory, "level", "Content");

    /// <summary>A spawn "path" that gives the same point for every time: the spawn point is known exactly.</summary>
    public static BezierPath PointPath(Vector3 p)
    {
        var o = new SceneObject("SpawnPoint");
        o.Transform.Position = p;
        return o.AddComponent<BezierPath>();
    }

    public static EnemyUnit EnemyTemplate(string name, EnemyClass enemyClass, int hp = 10)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Layer = Layers.ENEMY_INT;
        t.Tag = Tags.ENEMY;
        var movement = t.AddComponent<UnitMovement>();
        movement.isEnemyUnit = true;
        var capsule = t.AddComponent<CapsuleCollider>();
        _ = capsule;
        var enemy = t.AddComponent<EnemyUnit>();
        enemy.EnemyClass = enemyClass;
        enemy.hp = hp;
        return enemy;
    }

    public static LevelSO Level(params Wave[] waves) => new() { AllWaves = waves.ToList() };

    public static Wave Haotic(int count, float startDelay = 0f, float unitDelay = 1f, EnemyClass enemyClass = EnemyClass.Heavy) => new()
    {
        EnemyClass = enemyClass,
        WaveCount = count,
        StartDelay = startDelay,
        UnitDelay = unitDelay,
        EnemyPattern = EnemyMovementPattern.HaoticGroup,
    };

    public static Wave Formation(EnemyMovementPattern pattern, int count, float offset = 1f, float startDelay = 0f) => new()
    {
        WaveCount = count,
        EnemyPosOffset = offset,
        StartDelay = startDelay,
        EnemyPattern = pattern,
    };
}
