/*
 * Sorts enemies into three classes; EnemyUnit passes its class to the death sound.
 */
namespace Reelkeep.Game;

public enum EnemyClass
{
    Heavy = 0,
    Medium = 1,
    Quick = 2,
}
