/*
 * Names two movement choices; a field left unset reads as RandomDirection, value 0.
 */
namespace Reelkeep.Game;

public enum EnemyMovement
{
    RandomDirection = 0,
    RandomPath = 1,
}
