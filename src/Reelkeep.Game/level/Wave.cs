namespace Reelkeep.Game;

/// <summary>One wave of a level.</summary>
public class Wave
{
    public EnemyClass EnemyClass = EnemyClass.Heavy;
    public int WaveCount = 0;
    public float UnitDelay = 1f;
    public float EnemyPosOffset = 1f;
    public EnemyMovement EnemyMovement = EnemyMovement.RandomDirection;
    public EnemyMovementPattern EnemyPattern = EnemyMovementPattern.HaoticGroup;
    public float StartDelay = 0f;
}
