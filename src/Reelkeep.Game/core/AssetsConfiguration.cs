/*
 * Holds the templates for projectiles, the tower, enemies, the path visual and the coin, and picks
 * among them by upgrade or enemy class. The first read of the instance loads the asset and caches
 * it until an engine reset clears it.
 */
using Reelkeep.Engine;

namespace Reelkeep.Game;

public class AssetsConfiguration : Configuration
{
    private static AssetsConfiguration? _instance;

    static AssetsConfiguration() => EngineReset.Register(static () => _instance = null);

    public Projectile BaseProjectile_Template = null!;
    public Projectile DoubleProjectile_Template = null!;
    public Projectile TripleProjectile_Template = null!;
    public TowerAttack Tower_Template = null!;
    public EnemyUnit EnemyHeavy_Template = null!;
    public EnemyUnit EnemyMedium_Template = null!;
    public EnemyUnit EnemyQuick_Template = null!;
    public SceneObject VisualPath_Template = null!;
    public SceneObject UICoinTemplate = null!;

    public static AssetsConfiguration instance
    {
        get => _instance ??= Load<AssetsConfiguration>()!;
        set => _instance = value;
    }

    /// <summary>
    /// The upgrade count is read on each call, so a new upgrade shows at the next one. Values other
    /// than 1 and 2, such as 0, give the base projectile.
    /// </summary>
    public Projectile GetProjecticleTemplate() => GameManager.instance.Progress.FrontArrowsUpgrades switch
    {
        2 => TripleProjectile_Template,
        1 => DoubleProjectile_Template,
        _ => BaseProjectile_Template,
    };

    public EnemyUnit GetEnemyTemplate(EnemyClass enemyClass) => enemyClass switch
    {
        EnemyClass.Heavy => EnemyHeavy_Template,
        EnemyClass.Quick => EnemyQuick_Template,
        _ => EnemyMedium_Template,
    };
}
