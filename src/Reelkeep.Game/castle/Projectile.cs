using Reelkeep.Engine;

namespace Reelkeep.Game;

public class Projectile : Behaviour
{
    public EnemyUnit? Target;
    public int Damage = 1;
    public float Speed = 20f;

    public void Shoot(EnemyUnit eu, float arc)
    {
    }
}
