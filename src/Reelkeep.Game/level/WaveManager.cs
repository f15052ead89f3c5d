using Reelkeep.Engine;

namespace Reelkeep.Game;

public class WaveManager : SingletonBehaviour<WaveManager>
{
    public BezierPath? RandomDirectionPath;

    internal void StartWave(LevelSO levelSO)
    {
    }

    internal void StopAllWaves()
    {
    }

    public void RemoveUnitFromAliveList(EnemyUnit e)
    {
    }

    internal void DestroyAllEnemies()
    {
    }
}
