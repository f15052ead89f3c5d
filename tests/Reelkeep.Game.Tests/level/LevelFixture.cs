using System.Numerics;
using Reelkeep.Engine;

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

        SkillConfiguration.instance = new SkillConfiguration();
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

    public GameManager? Game { get; private set; }

    /// <summary>
    /// Brings the game from its first frame through the tap to start into <c>Gameplay</c>, playing
    /// <paramref name="level"/> (or, without one, the level the game chose from the level lists).
    /// </summary>
    public GameManager EnterGameplay(HeadlessRunner run, LevelSO? level = null)
    {
        if (level != null)
        {
            var list = new List<LevelSO> { level };
            LevelsConfiguration.instance = new LevelsConfiguration { AllLevels_1 = list, AllLevels_2 = list, AllLevels_3 = list };
        }

        Game = new SceneObject("GameManager").AddComponent<GameManager>();
        run.Step(1);
        Game.StartLevel();
        Assert.True(run.RunUntil(() => Game.GameState == GameState.Gameplay, 1f));
        return Game;
    }

    /// <summary>A closed ring of radius <paramref name="radius"/> around the origin, at the origin's height.</summary>
    public static BezierPath Ring(float radius)
    {
        var path = new SceneObject("RandomDirectionPath").AddComponent<BezierPath>();
        path.SetAnchors([new Vector3(radius, 0, 0), new Vector3(0, 0, radius), new Vector3(-radius, 0, 0), new Vector3(0, 0, -radius)], closed: true);
        return path;
    }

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
        // Standing on its position: the capsule's foot at the object's origin.
        var capsule = t.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0, 0.8f, 0);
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
