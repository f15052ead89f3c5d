namespace Reelkeep.Game;

public class LevelManager : SingletonBehaviour<LevelManager>
{
    public LevelSO? CurrentLevelSO;

    public void LoadLevel(LevelSO levelSO) => CurrentLevelSO = levelSO;

    public void StartLevel()
    {
    }

    public void ClearLevel()
    {
    }
}
