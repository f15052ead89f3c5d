namespace Reelkeep.Game;

public class CastleAttack : SingletonBehaviour<CastleAttack>
{
    public void ResetTowers()
    {
    }

    public void SpawnCastleTowers()
    {
    }
}
