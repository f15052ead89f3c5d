namespace Reelkeep.Game;

public class WorldManager : SingletonBehaviour<WorldManager>
{
    public float moveAnimTime = 2.5f;
    public float sumAnimTime = 5f;

    public void ChangeWorld()
    {
    }
}
