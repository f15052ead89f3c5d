using Reelkeep.Engine;

namespace Reelkeep.Game;

public class TowerAttack : Behaviour
{
    public void ShootAt(EnemyUnit enemyUnit)
    {
    }

    public void UpdateSkillVisuals()
    {
    }
}
