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

    /// <summary>
    /// For a <see cref="EnemyMovement.RandomPath"/> wave: the scene name of the <see cref="Path"/> whose path the
    /// spawn points are drawn from. Empty (or naming no path in the scene) keeps the wave on the wave
    /// manager's <c>RandomDirectionPath</c>.
    /// </summary>
    public string PathName = "";
}
