using Reelkeep.Engine;

namespace Reelkeep.Game;

public class EnemyUnit : Behaviour
{
    public EnemyClass EnemyClass = EnemyClass.Heavy;
    public int hp = 10;
    public float unitHeight = 1.6f;
    public int attack = 1;
    public float destroyTime = 0f;
    public bool IsDead;
    public bool IsAttacking;

    internal void GoOnPhysics()
    {
    }

    internal void OnHit(int v)
    {
    }

    public void Die()
    {
    }

    internal void StartAttacking() => IsAttacking = true;
}
