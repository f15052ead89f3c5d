namespace Reelkeep.Authoring;

/// <summary>Asset paths under which the templates built in code are registered; the content files refer to them.</summary>
public static class TemplatePaths
{
    public const string EnemyHeavy = "Templates/EnemyHeavy";
    public const string EnemyMedium = "Templates/EnemyMedium";
    public const string EnemyQuick = "Templates/EnemyQuick";
    public const string Tower = "Templates/Tower";
    public const string BaseProjectile = "Templates/Projectile1";
    public const string DoubleProjectile = "Templates/Projectile2";
    public const string TripleProjectile = "Templates/Projectile3";
    public const string VisualPath = "Templates/VisualPath";
    public const string UICoin = "Templates/UICoin";
}
