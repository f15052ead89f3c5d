/*
 * Names three movement patterns; a field left unset reads as HaoticGroup, value 0.
 */
namespace Reelkeep.Game;

public enum EnemyMovementPattern
{
    HaoticGroup = 0,
    Triangle = 1,
    Square = 2,
}
