using Reelkeep.Engine;

namespace Reelkeep.Game;

public class UnitMovement : Behaviour
{
    public bool isEnemyUnit;
    public bool enableMovement;
    public bool autoStart;
    public float enableDelay;
    public float startDistance;
    public float speed = 2f;

    public void StartWalking()
    {
    }

    internal void StartPhysicsWalking()
    {
    }
}
